namespace Engine;

/// <summary>
/// Named shader properties carried by a UI image (for example a blur strength "_Size").
/// Tweens and screens read and write them. The UI drawing does not run custom shaders yet:
/// an image with a material is drawn like one without, and the properties are kept for the
/// rendering layer's materials to consume.
/// </summary>
public sealed class UiMaterial
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public UiMaterial(string name = "UI Material") => Name = name;

    public string Name { get; set; }

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _colors.ContainsKey(name);

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The property's value; an unknown name is an error that names it and the material.</summary>
    public float GetFloat(string name) =>
        _floats.TryGetValue(name, out var v) ? v : throw new KeyNotFoundException($"Material '{Name}' has no float property '{name}'.");

    public void SetColor(string name, Color value) => _colors[name] = value;

    public Color GetColor(string name) =>
        _colors.TryGetValue(name, out var v) ? v : throw new KeyNotFoundException($"Material '{Name}' has no colour property '{name}'.");

    /// <summary>An independent copy (an image's own instance of a shared material).</summary>
    public UiMaterial Copy()
    {
        var m = new UiMaterial(Name);
        foreach (var (k, v) in _floats) m._floats[k] = v;
        foreach (var (k, v) in _colors) m._colors[k] = v;
        return m;
    }
}
