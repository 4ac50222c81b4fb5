/*
 * Holds a box as two opposite corners and derives the rest from them on each call, so a box built
 * with Min above Max on an axis is kept as given and yields negative sizes.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>An axis-aligned box.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;

    public static Bounds FromPoints(ReadOnlySpan<Vector3> points)
    {
        // No points give a zero-size box at the origin, which Overlaps still treats as a point
        // there.
        if (points.Length == 0) return default;
        var min = points[0];
        var max = points[0];
        for (var i = 1; i < points.Length; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }

        return new Bounds(min, max);
    }

    /// <summary>True when the two boxes share any point (touching counts).</summary>
    public bool Overlaps(in Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    /// <summary>The world box around this local box moved by <paramref name="m"/>.</summary>
    public Bounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = Extents;
        // Each matrix row is where a local axis lands; absolute values stop negative terms
        // cancelling. A quarter turn about Z takes half-sizes (1, 2, 3) to (2, 1, 3).
        var x = Vector3.Abs(new Vector3(m.M11, m.M12, m.M13)) * e.X;
        var y = Vector3.Abs(new Vector3(m.M21, m.M22, m.M23)) * e.Y;
        var z = Vector3.Abs(new Vector3(m.M31, m.M32, m.M33)) * e.Z;
        var h = x + y + z;
        return new Bounds(c - h, c + h);
    }
}
