using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A shader with named property values ("_Color", "_EmissionColor", floats, vectors, textures).
/// Materials are shared by every renderer that uses them: change a copy (<c>new Material(m)</c>)
/// for one object. Properties not set here fall back to the global values
/// (<see cref="Graphics.SetGlobalTexture(string, Texture)"/>) and then to the shader's defaults.
/// </summary>
public sealed class Material
{
    public static readonly int ColorId = Shader.PropertyToId("_Color");
    public static readonly int EmissionColorId = Shader.PropertyToId("_EmissionColor");
    public static readonly int MainTexId = Shader.PropertyToId("_MainTex");

    private readonly Dictionary<int, MaterialValue> _values = [];
    private Shader _shader;

    public Material(Shader shader, string name = "")
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = name.Length > 0 ? name : shader.Name;
    }

    /// <summary>Finds the shader by name; throws naming it when it is not registered.</summary>
    public Material(string shaderName, string name = "")
        : this(Shader.Get(shaderName), name)
    {
    }

    /// <summary>A copy: same shader and property values, independent from then on.</summary>
    public Material(Material source)
    {
        _shader = source._shader;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        foreach (var kv in source._values) _values[kv.Key] = kv.Value;
    }

    public string Name { get; set; }

    /// <summary>Changing the shader keeps the property values (a property the new shader lacks is ignored while drawing).</summary>
    public Shader Shader
    {
        get => _shader;
        set
        {
            _shader = value ?? throw new ArgumentNullException(nameof(value));
            Version++;
        }
    }

    /// <summary>Draw order bucket: below 2500 opaque (front to back), from 2500 transparent (after opaque, back to front).</summary>
    public int RenderQueue { get; set; } = 2000;

    /// <summary>Bumped on every change.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTexId);
        set => SetTexture(MainTexId, value);
    }

    public int PropertyCount => _values.Count;

    /// <summary>True if the value is set here or the shader declares the property.</summary>
    public bool HasProperty(string name) => HasProperty(Shader.PropertyToId(name));

    public bool HasProperty(int id) => _values.ContainsKey(id) || _shader.HasProperty(id);

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToId(name), value);
    public void SetColor(int id, Color value) => Set(id, new MaterialValue(ShaderPropertyType.Color, new Vector4(value.R, value.G, value.B, value.A), null));

    public Color GetColor(string name) => GetColor(Shader.PropertyToId(name));

    public Color GetColor(int id)
    {
        var v = GetVector(id);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToId(name), value);
    public void SetFloat(int id, float value) => Set(id, new MaterialValue(ShaderPropertyType.Float, new Vector4(value, 0, 0, 0), null));
    public float GetFloat(string name) => GetFloat(Shader.PropertyToId(name));
    public float GetFloat(int id) => GetVector(id).X;

    public void SetInt(string name, int value) => SetFloat(name, value);
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToId(name), value);
    public void SetVector(int id, Vector4 value) => Set(id, new MaterialValue(ShaderPropertyType.Vector, value, null));
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToId(name));

    public Vector4 GetVector(int id)
    {
        if (_values.TryGetValue(id, out var v)) return v.Value;
        return _shader.TryGetProperty(id, out var p) ? p.Default : Vector4.Zero;
    }

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToId(name), value);
    public void SetTexture(int id, Texture? value) => Set(id, new MaterialValue(ShaderPropertyType.Texture, Vector4.Zero, value));
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToId(name));
    public Texture? GetTexture(int id) => _values.TryGetValue(id, out var v) ? v.Texture : null;

    /// <summary>True if this material itself holds a value for the property (not a default).</summary>
    internal bool TryGetValue(int id, out MaterialValue value) => _values.TryGetValue(id, out value);

    /// <summary>Takes every property value of <paramref name="other"/> (values it lacks are kept); the shader stays.</summary>
    public void CopyPropertiesFromMaterial(Material other)
    {
        foreach (var kv in other._values) _values[kv.Key] = kv.Value;
        RenderQueue = other.RenderQueue;
        Version++;
    }

    /// <summary>
    /// Makes this material the same as <paramref name="other"/>: its shader, render queue and
    /// exactly its property values (a value this material holds and <paramref name="other"/>
    /// does not is removed). What restoring a saved copy needs, where
    /// <see cref="CopyPropertiesFromMaterial"/> would keep values set since.
    /// </summary>
    public void RestoreFrom(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Shader = other.Shader;
        _values.Clear();
        foreach (var kv in other._values) _values[kv.Key] = kv.Value;
        RenderQueue = other.RenderQueue;
        Version++;
    }

    /// <summary>The names of the properties set on this material.</summary>
    public IEnumerable<string> PropertyNames
    {
        get
        {
            foreach (var id in _values.Keys) yield return Shader.PropertyName(id);
        }
    }

    private int _lookVersion = -1;
    private int _lookHash;

    /// <summary>
    /// True when <paramref name="other"/> draws exactly like this material (same shader, queue and
    /// values): copies made per object that still hold the original values may then share a batch.
    /// </summary>
    internal bool LooksLike(Material other)
    {
        if (ReferenceEquals(this, other)) return true;
        if (_shader != other._shader || RenderQueue != other.RenderQueue || _values.Count != other._values.Count || LookHash != other.LookHash) return false;
        foreach (var kv in _values)
            if (!other._values.TryGetValue(kv.Key, out var v) || v != kv.Value) return false;
        return true;
    }

    private int LookHash
    {
        get
        {
            if (_lookVersion == Version) return _lookHash;
            // Order-free: two materials given the same values in another order hash alike.
            var h = 0;
            foreach (var kv in _values) h += HashCode.Combine(kv.Key, kv.Value.Type, kv.Value.Value, kv.Value.Texture is { } t ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(t) : 0);
            _lookHash = h;
            _lookVersion = Version;
            return h;
        }
    }

    private void Set(int id, MaterialValue value)
    {
        _values[id] = value;
        Version++;
    }

    public override string ToString() => $"{Name} ({_shader.Name})";
}

/// <summary>One property value: vectors, colours and floats share the vector slot.</summary>
internal readonly record struct MaterialValue(ShaderPropertyType Type, Vector4 Value, Texture? Texture);
