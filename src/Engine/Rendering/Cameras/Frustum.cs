/*
 * Turns a view-projection matrix into six inward-facing planes and tests a box against each, so a
 * box is rejected only when it lies wholly outside a single plane.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>The six planes of a view-projection, for culling boxes.</summary>
internal struct Frustum
{
    private Vector4 _left, _right, _bottom, _top, _near, _far;

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // Row-vector convention: clip = v * M, so the planes come from M's columns.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = c4 + c1,
            _right = c4 - c1,
            _bottom = c4 + c2,
            _top = c4 - c2,
            _near = c4 + c3,
            _far = c4 - c3,
        };
    }

    public readonly bool Intersects(in Bounds b)
    {
        var c = b.Center;
        var e = b.Extents;
        return Inside(_left, c, e) && Inside(_right, c, e) && Inside(_bottom, c, e) && Inside(_top, c, e) && Inside(_near, c, e) && Inside(_far, c, e);
    }

    private static bool Inside(Vector4 p, Vector3 c, Vector3 e)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        // The planes are not normalised; both sides of the test scale with the length of n, so the
        // result holds anyway. With n = (2, 0, 0) and e = (1, 1, 1), r is 2, and the box passes
        // while 2 * c.X + p.W >= -2.
        var r = Vector3.Dot(e, Vector3.Abs(n));
        return Vector3.Dot(n, c) + p.W >= -r;
    }
}
