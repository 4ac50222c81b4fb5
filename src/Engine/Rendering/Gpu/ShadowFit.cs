using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Where the sun's shadow map lies: a square in the light's view that covers what the camera
/// sees within the shadow distance, where shadows can fall — the camera's frustum cut to that
/// distance and to the band of heights receivers stand in (the ground to the tops of walls), so
/// the sky above the horizon and the ground far below the floor take no texels. The square's
/// side is rounded up to whole steps and its centre to whole texels, both in the light's frame,
/// so while the camera moves or turns a little the texels stay where they were and shadow
/// edges hold still instead of crawling.
/// </summary>
internal static class ShadowFit
{
    /// <summary>The map's side is a whole number of these metres, so small turns of the view keep its size.</summary>
    public const float SideStep = 2f;

    /// <summary>The least side, in metres: a view of almost nothing still has a sensible map.</summary>
    public const float MinSide = 4f;

    /// <summary>
    /// The centre (world space, on the light's axis through the middle of the covered points)
    /// and the side in metres of the square to cover; false when the cut frustum holds nothing
    /// (a camera looking only at the sky), and the caller keeps a fixed square round the view.
    /// </summary>
    public static bool TryFit(in CameraLens lens, Quaternion lightRotation, float shadowDistance, float receiversFromY, float receiversToY, int texels, out Vector3 centre, out float side)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        var far = MathF.Min(lens.Far, shadowDistance);
        var near = MathF.Min(lens.Near, far);
        var forward = Vector3.Transform(Rotations.Forward, lens.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, lens.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, lens.Rotation);
        var tan = MathF.Tan(lens.VerticalFov * MathUtil.Deg2Rad * 0.5f);
        for (var i = 0; i < 8; i++)
        {
            var d = (i & 4) == 0 ? near : far;
            var h = d * tan;
            var w = h * lens.Aspect;
            corners[i] = lens.Position + forward * d + right * ((i & 1) == 0 ? -w : w) + up * ((i & 2) == 0 ? -h : h);
        }

        // The cut frustum's corners: the frustum's own inside the band, and where its edges cross the band's planes.
        Span<Vector3> points = stackalloc Vector3[32];
        var count = 0;
        for (var i = 0; i < 8; i++)
            if (corners[i].Y >= receiversFromY && corners[i].Y <= receiversToY) points[count++] = corners[i];
        for (var i = 0; i < 8; i++)
        {
            for (var bit = 1; bit <= 4; bit <<= 1)
            {
                if ((i & bit) != 0) continue;
                var a = corners[i];
                var b = corners[i | bit];
                if (Crosses(a, b, receiversFromY, out var p)) points[count++] = p;
                if (Crosses(a, b, receiversToY, out p)) points[count++] = p;
            }
        }

        centre = lens.Position;
        side = 0f;
        if (count == 0) return false;

        var inverse = Quaternion.Inverse(lightRotation);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < count; i++)
        {
            var l = Vector3.Transform(points[i], inverse);
            min = Vector3.Min(min, l);
            max = Vector3.Max(max, l);
        }

        var extent = MathF.Max(max.X - min.X, max.Y - min.Y);
        side = MathF.Max(MathF.Ceiling(extent / SideStep) * SideStep, MinSide);
        var texel = side / Math.Max(texels, 1);
        var mid = (min + max) * 0.5f;
        mid = new Vector3(MathF.Round(mid.X / texel) * texel, MathF.Round(mid.Y / texel) * texel, mid.Z);
        centre = Vector3.Transform(mid, lightRotation);
        return true;
    }

    private static bool Crosses(Vector3 a, Vector3 b, float y, out Vector3 point)
    {
        point = default;
        if ((a.Y - y) * (b.Y - y) >= 0f) return false;
        point = Vector3.Lerp(a, b, (y - a.Y) / (b.Y - a.Y));
        return true;
    }
}

/// <summary>What the shadow fit needs of a camera: its pose and lens.</summary>
internal readonly record struct CameraLens(Vector3 Position, Quaternion Rotation, float VerticalFov, float Aspect, float Near, float Far);
