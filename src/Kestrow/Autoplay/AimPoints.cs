using System.Numerics;
using Kestrow.Components;

namespace Kestrow.Autoplay;

/// <summary>
/// Where on a body the aim can go: its middle first, then its upper and lower part and its
/// sides. A player puts the thumb on whatever part of a body shows; when something stands in
/// front of its middle (another body, a piece of cover), the head or a shoulder may still be
/// in sight, and the aim ray that meets it grabs the body all the same.
/// </summary>
internal static class AimPoints
{
    /// <summary>Up and sideways shares of the body's half height and half width, in the order they are tried.</summary>
    private static readonly Vector2[] Offsets =
    [
        new(0f, 0f),
        new(0.55f, 0f),
        new(-0.55f, 0f),
        new(0f, 0.6f),
        new(0f, -0.6f),
        new(0.55f, 0.5f),
        new(0.55f, -0.5f),
        new(-0.55f, 0.5f),
        new(-0.55f, -0.5f),
    ];

    /// <summary>The number of points tried on a body.</summary>
    public static int Count => Offsets.Length;

    /// <summary>The world point of part <paramref name="index"/> of the body, as seen from <paramref name="camera"/>.</summary>
    public static Vector3 World(CGravitatable g, Camera camera, int index)
    {
        var centre = BodyPoints.Centre(g);
        if (index == 0) return centre;
        var (halfHeight, halfWidth) = HalfSize(g, camera.Transform.Right);
        var offset = Offsets[Math.Clamp(index, 0, Offsets.Length - 1)];
        var side = camera.Transform.Right;
        side = MathUtil.NormalizedOrZero(new Vector3(side.X, 0f, side.Z));
        return centre + (Vector3.UnitY * (offset.X * halfHeight)) + (side * (offset.Y * halfWidth));
    }

    /// <summary>Whether part <paramref name="index"/> is on screen and the aim ray through it meets the body first; its viewport point either way.</summary>
    public static bool Visible(CGravitatable g, Camera camera, int aimMask, int index, out Vector2 viewport)
    {
        var v = camera.WorldToViewportPoint(World(g, camera, index));
        viewport = new Vector2(v.X, v.Y);
        if (v.Z <= 0f || !TargetChooser.OnScreen(viewport)) return false;
        var ray = camera.ViewportPointToRay(viewport);
        return Physics.Raycast(ray, Physics.Infinity, new LayerMask(aimMask), out var hit)
            && ReferenceEquals(hit.Transform.SceneObject.GetScript<CGravitatable>(), g);
    }

    /// <summary>The first part of the body in sight, <paramref name="preferred"/> tried first; -1 when none is.</summary>
    public static int FirstVisible(CGravitatable g, Camera camera, int aimMask, int preferred, out Vector2 viewport)
    {
        if (preferred >= 0 && preferred < Offsets.Length && Visible(g, camera, aimMask, preferred, out viewport)) return preferred;
        for (var i = 0; i < Offsets.Length; i++)
            if (i != preferred && Visible(g, camera, aimMask, i, out viewport)) return i;
        viewport = default;
        return -1;
    }

    /// <summary>The next part after <paramref name="after"/> (round the list) that is in sight, other than it; -1 when none is.</summary>
    public static int NextVisible(CGravitatable g, Camera camera, int aimMask, int after, out Vector2 viewport)
    {
        for (var k = 1; k < Offsets.Length; k++)
        {
            var i = (after + k) % Offsets.Length;
            if (Visible(g, camera, aimMask, i, out viewport)) return i;
        }

        viewport = default;
        return -1;
    }

    /// <summary>Half the body's height and half its width across the view, from its collider's box in the world.</summary>
    private static (float Height, float Width) HalfSize(CGravitatable g, Vector3 right)
    {
        var col = g.Col;
        if (col == null || col.IsDestroyed) return (0.25f, 0.25f);
        var half = AppManagers.ScreenOutline.HalfExtents(col);
        var t = col.Transform;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var p = t.TransformPoint(col.Center + corner);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var size = (max - min) / 2f;
        return (size.Y, (MathF.Abs(right.X) * size.X) + (MathF.Abs(right.Z) * size.Z));
    }
}
