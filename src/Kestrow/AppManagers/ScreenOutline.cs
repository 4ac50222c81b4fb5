using System.Numerics;
using Kestrow.Components;

namespace Kestrow.AppManagers;

/// <summary>The rectangle a grabbable body covers on the screen: its collider's box, corner by corner, through the camera.</summary>
public static class ScreenOutline
{
    /// <summary>
    /// The body's outline in pixels from the bottom left (<paramref name="screen"/> is the
    /// screen's size); false when any of it lies behind the camera. A body without a collider
    /// is the point of its origin.
    /// </summary>
    public static bool TryGet(Camera camera, CGravitatable g, Vector2 screen, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        var col = g.Col;
        if (col == null || col.IsDestroyed) return Add(camera, g.Transform.Position, screen, ref min, ref max);
        var half = HalfExtents(col);
        var t = col.Transform;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            if (!Add(camera, t.TransformPoint(col.Center + corner), screen, ref min, ref max)) return false;
        }

        return true;
    }

    /// <summary>Half the size of the collider's box in its own space (before the object's scale).</summary>
    public static Vector3 HalfExtents(Collider col) => col switch
    {
        BoxCollider b => b.Size / 2f,
        SphereCollider s => new Vector3(s.Radius),
        CapsuleCollider c => Along(c.Direction, MathF.Max(c.Height / 2f, c.Radius), c.Radius),
        CylinderCollider c => Along(c.Direction, c.Height / 2f, c.Radius),
        _ => new Vector3(0.5f),
    };

    private static Vector3 Along(CapsuleDirection direction, float along, float across) => direction switch
    {
        CapsuleDirection.X => new Vector3(along, across, across),
        CapsuleDirection.Z => new Vector3(across, across, along),
        _ => new Vector3(across, along, across),
    };

    private static bool Add(Camera camera, Vector3 world, Vector2 screen, ref Vector2 min, ref Vector2 max)
    {
        var v = camera.WorldToViewportPoint(world);
        if (v.Z <= 0f) return false;
        var p = new Vector2(v.X, v.Y) * screen;
        min = Vector2.Min(min, p);
        max = Vector2.Max(max, p);
        return true;
    }
}
