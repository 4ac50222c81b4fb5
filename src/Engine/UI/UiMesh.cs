using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>One corner of a UI triangle: local position (canvas units), texture coordinate and colour.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>
/// The triangles an element draws, in its rectangle's local space. Built only when the element's
/// geometry changes (size, fill, text...), then transformed to the screen every frame.
/// </summary>
public sealed class UiMesh
{
    private UiVertex[] _vertices = new UiVertex[64];

    public int Count { get; private set; }

    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(UiVertex v)
    {
        if (Count == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[Count++] = v;
    }

    public void Triangle(UiVertex a, UiVertex b, UiVertex c)
    {
        Add(a);
        Add(b);
        Add(c);
    }

    /// <summary>An axis-aligned quad from <paramref name="min"/> to <paramref name="max"/> with UVs from <paramref name="uvMin"/> to <paramref name="uvMax"/>.</summary>
    public void Quad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var a = new UiVertex(min, uvMin, color);
        var b = new UiVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color);
        var c = new UiVertex(max, uvMax, color);
        var d = new UiVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color);
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A fan around <paramref name="center"/> over consecutive <paramref name="rim"/> points.</summary>
    public void Fan(UiVertex center, ReadOnlySpan<UiVertex> rim, bool closed)
    {
        for (var i = 0; i + 1 < rim.Length; i++) Triangle(center, rim[i], rim[i + 1]);
        if (closed && rim.Length > 2) Triangle(center, rim[^1], rim[0]);
    }
}
