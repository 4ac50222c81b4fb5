using Engine.Core;

namespace Engine.UI;

/// <summary>What the UI draws for a graphic that carries a material.</summary>
public enum UiMaterialEffect
{
    /// <summary>Drawn like a graphic without a material; the properties are only kept.</summary>
    None,

    /// <summary>
    /// The graphic's shape shows a blurred copy of everything drawn behind it (the 3D scene and
    /// earlier UI), tinted by its colour. "_Size" is the blur radius in canvas units.
    /// </summary>
    BackdropBlur,
}

/// <summary>
/// Named shader properties carried by a UI graphic (for example a blur strength "_Size"),
/// which tweens and screens read and write, and the <see cref="Effect"/> the UI draws with
/// them. Other effects (the rendering layer's shaders) are not run by the UI.
/// </summary>
public sealed class UiMaterial
{
    /// <summary>The blur radius property of <see cref="UiMaterialEffect.BackdropBlur"/>.</summary>
    public const string BlurSizeProperty = "_Size";

    /// <summary>The colour saturation of <see cref="UiMaterialEffect.BackdropBlur"/>'s copy (1: unchanged, 0: grey).</summary>
    public const string SaturationProperty = "_Saturation";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public UiMaterial(string name = "UI Material") => Name = name;

    public string Name { get; set; }

    public UiMaterialEffect Effect { get; set; }

    /// <summary>A material that blurs what lies behind its graphic by <paramref name="size"/> canvas units.</summary>
    public static UiMaterial BackdropBlur(float size, string name = "UI Backdrop Blur")
    {
        var m = new UiMaterial(name) { Effect = UiMaterialEffect.BackdropBlur };
        m.SetFloat(BlurSizeProperty, size);
        return m;
    }

    /// <summary>A float property, or <paramref name="fallback"/> when the material has none.</summary>
    public float GetFloat(string name, float fallback) => _floats.GetValueOrDefault(name, fallback);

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
        var m = new UiMaterial(Name) { Effect = Effect };
        foreach (var (k, v) in _floats) m._floats[k] = v;
        foreach (var (k, v) in _colors) m._colors[k] = v;
        return m;
    }
}
