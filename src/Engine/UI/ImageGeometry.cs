/*
 * Builds the triangles for an image's sliced and filled modes and appends them to the caller's
 * mesh, keeping no state between calls. Image.PopulateMesh picks Sliced or Filled after dropping
 * empty rectangles, which matters because Uv divides by width and height. Filled goes on to
 * AddRect for straight fills or Radial for sweeps. Vertices are white, and positions have y
 * growing upwards.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>Triangles for sliced and filled images. UVs: u left to right, v top (0) to bottom (1).</summary>
internal static class ImageGeometry
{
    /// <summary>
    /// The subtraction flips v because y grows upwards: the bottom edge gets v = 1, the top edge 0.
    /// </summary>
    public static Vector2 Uv(Rect r, Vector2 p) => new((p.X - r.X) / r.Width, 1f - (p.Y - r.Y) / r.Height);

    public static void Sliced(UiMesh mesh, Rect r, Sprite sprite, float pixelsPerUnitMultiplier, bool fillCenter)
    {
        var b = sprite.Border;
        // Converts sprite pixels to rectangle units: a 20 pixel border at 100 pixels per unit and
        // multiplier 2 becomes 0.1.
        var units = 1f / (sprite.PixelsPerUnit * pixelsPerUnitMultiplier);
        float left = b.X * units, bottom = b.Y * units, right = b.Z * units, top = b.W * units;

        // Borders wider than the rectangle shrink together rather than overlap.
        var sx = left + right > r.Width && left + right > 0 ? r.Width / (left + right) : 1f;
        // For example, bottom 80 and top 120 in a height of 100 scale by 0.5 to 40 and 60, leaving
        // no middle row.
        var sy = bottom + top > r.Height && bottom + top > 0 ? r.Height / (bottom + top) : 1f;
        left *= sx;
        right *= sx;
        bottom *= sy;
        top *= sy;

        Span<float> xs = [r.X, r.X + left, r.XMax - right, r.XMax];
        Span<float> ys = [r.Y, r.Y + bottom, r.YMax - top, r.YMax];
        // UVs use the unscaled border, so a shrunken border squeezes its texels instead of
        // cropping them.
        Span<float> us = [0f, b.X / sprite.Width, 1f - b.Z / sprite.Width, 1f];
        Span<float> vs = [1f, 1f - b.Y / sprite.Height, b.W / sprite.Height, 0f];
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !fillCenter) continue;
                // A zero border gives an empty row or column, so a borderless sprite ends up as
                // the centre quad alone.
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
                mesh.Quad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), Color.White);
            }
        }
    }

    public static void Filled(UiMesh mesh, Rect r, FillMethod method, FillOrigin origin, bool clockwise, float amount)
    {
        if (amount <= 0f) return;
        switch (method)
        {
            case FillMethod.Horizontal:
                {
                    var w = r.Width * amount;
                    // Any origin except Right fills from the left, including Image's default,
                    // Bottom.
                    var x0 = origin == FillOrigin.Right ? r.XMax - w : r.X;
                    AddRect(mesh, r, new Vector2(x0, r.Y), new Vector2(x0 + w, r.YMax));
                    break;
                }

            case FillMethod.Vertical:
                {
                    var h = r.Height * amount;
                    var y0 = origin == FillOrigin.Top ? r.YMax - h : r.Y;
                    AddRect(mesh, r, new Vector2(r.X, y0), new Vector2(r.XMax, y0 + h));
                    break;
                }

            default:
                Radial(mesh, r, origin, clockwise, amount);
                break;
        }
    }

    private static void AddRect(UiMesh mesh, Rect full, Vector2 min, Vector2 max)
    {
        // UVs are measured against the full rectangle, so a partial fill crops the picture rather
        // than squashing it.
        var uvMin = Uv(full, min);
        var uvMax = Uv(full, max);
        mesh.Quad(min, max, uvMin, uvMax, Color.White);
    }

    /// <summary>
    /// A sweep of <paramref name="amount"/> × 360° from the origin side, as a fan from the centre
    /// whose rim follows the rectangle's edge (so a ring sprite is revealed exactly along its arc).
    /// </summary>
    private static void Radial(UiMesh mesh, Rect r, FillOrigin origin, bool clockwise, float amount)
    {
        var c = r.Center;
        var startAngle = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI / 2f,
            FillOrigin.Left => MathF.PI,
            _ => -MathF.PI / 2f,
        };
        // Angles grow counter-clockwise with y up, so a clockwise sweep subtracts.
        var dir = clockwise ? -1f : 1f;
        var sweep = amount * MathF.Tau;

        // Rim: the start ray, every corner passed by the sweep in order, the end ray.
        Span<float> rel = stackalloc float[4];
        var count = 0;
        Span<Vector2> corners = [new(r.XMax, r.YMax), new(r.X, r.YMax), new(r.X, r.Y), new(r.XMax, r.Y)];
        foreach (var k in corners)
        {
            var a = MathF.Atan2(k.Y - c.Y, k.X - c.X);
            // Angular distance from the start ray in sweep direction. On a square, from Bottom,
            // clockwise at 0.5 (180°), bottom left is at 45° and top left at 135°, both kept; top
            // right at 225° is not.
            var d = Wrap((a - startAngle) * dir);
            if (d > 0f && d < sweep) rel[count++] = d;
        }

        // Corners are visited in a fixed order, but the fan needs them in sweep order, which
        // depends on origin and direction.
        rel[..count].Sort();
        // Room for four corners plus the start and end rays.
        Span<UiVertex> rim = stackalloc UiVertex[6];
        var n = 0;
        rim[n++] = RimVertex(r, c, startAngle);
        for (var i = 0; i < count; i++) rim[n++] = RimVertex(r, c, startAngle + dir * rel[i]);
        rim[n++] = RimVertex(r, c, startAngle + dir * sweep);
        mesh.Fan(new UiVertex(c, Uv(r, c), Color.White), rim[..n], closed: false);
    }

    private static float Wrap(float a)
    {
        // The remainder keeps the sign of its dividend, so -135° stays negative and needs a full
        // turn added to become 225°.
        a %= MathF.Tau;
        return a < 0 ? a + MathF.Tau : a;
    }

    private static UiVertex RimVertex(Rect r, Vector2 c, float angle)
    {
        var p = UiMath.EdgeFromCentre(r, c, new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        return new UiVertex(p, Uv(r, p), Color.White);
    }
}
