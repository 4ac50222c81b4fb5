using System.Numerics;

namespace Engine.Rendering;

/// <summary>Shader values every material sees unless it sets its own (one set per run).</summary>
internal sealed class GlobalShaderValues
{
    private readonly Dictionary<int, MaterialValue> _values = [];

    public void Set(int id, MaterialValue v) => _values[id] = v;

    public bool TryGet(int id, out MaterialValue v) => _values.TryGetValue(id, out v);

    public Texture? GetTexture(int id) => _values.TryGetValue(id, out var v) ? v.Texture : null;

    public Vector4 GetVector(int id) => _values.TryGetValue(id, out var v) ? v.Value : Vector4.Zero;

    public void Clear() => _values.Clear();
}
