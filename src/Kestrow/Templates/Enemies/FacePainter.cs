using System.Numerics;

namespace Kestrow.Templates;

/// <summary>
/// Paints a face's features (eyes, brows, mouth) into RGBA pixels with soft edges, on a clear
/// background, so the head's own colour shows around them. Coordinates are 0..1 across the
/// image, x to the right and y downwards (sprites keep their top row first).
/// </summary>
internal sealed class FacePainter
{
    private readonly int _size;
    private readonly byte[] _pixels;

    public FacePainter(int size)
    {
        _size = size;
        _pixels = new byte[size * size * 4];
    }

    public Sprite ToSprite(string name) => new(name, _size, _size, _pixels);

    public FacePainter Disc(float cx, float cy, float r, Color color) =>
        Paint(color, cx - r, cy - r, cx + r, cy + r, p => Vector2.Distance(p, new Vector2(cx, cy)) - r);

    /// <summary>A ring of thickness <paramref name="thickness"/> centred on radius <paramref name="r"/>.</summary>
    public FacePainter Ring(float cx, float cy, float r, float thickness, Color color) =>
        Paint(color, cx - r - thickness, cy - r - thickness, cx + r + thickness, cy + r + thickness,
            p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - thickness * 0.5f);

    /// <summary>A stroke with round ends.</summary>
    public FacePainter Line(float x0, float y0, float x1, float y1, float thickness, Color color)
    {
        var a = new Vector2(x0, y0);
        var b = new Vector2(x1, y1);
        var h = thickness * 0.5f;
        return Paint(color, MathF.Min(x0, x1) - h, MathF.Min(y0, y1) - h, MathF.Max(x0, x1) + h, MathF.Max(y0, y1) + h, p =>
        {
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
            return Vector2.Distance(p, a + ab * t) - h;
        });
    }

    /// <summary>A curve through three points (a quadratic Bézier), drawn as short strokes.</summary>
    public FacePainter Curve(Vector2 from, Vector2 control, Vector2 to, float thickness, Color color, int steps = 12)
    {
        var last = from;
        for (var i = 1; i <= steps; i++)
        {
            var t = (float)i / steps;
            var p = (1 - t) * (1 - t) * from + 2 * (1 - t) * t * control + t * t * to;
            Line(last.X, last.Y, p.X, p.Y, thickness, color);
            last = p;
        }

        return this;
    }

    /// <summary>A filled ellipse.</summary>
    public FacePainter Oval(float cx, float cy, float rx, float ry, Color color) =>
        Paint(color, cx - rx, cy - ry, cx + rx, cy + ry, p =>
        {
            var q = new Vector2((p.X - cx) / rx, (p.Y - cy) / ry);
            return (q.Length() - 1f) * MathF.Min(rx, ry);
        });

    /// <summary>Covers, over what is painted, every pixel whose signed distance (in image units) is negative, anti-aliased over one pixel.</summary>
    private FacePainter Paint(Color color, float minX, float minY, float maxX, float maxY, Func<Vector2, float> distance)
    {
        var px = 1f / _size;
        var x0 = Math.Max(0, (int)((minX - px) * _size));
        var y0 = Math.Max(0, (int)((minY - px) * _size));
        var x1 = Math.Min(_size - 1, (int)((maxX + px) * _size) + 1);
        var y1 = Math.Min(_size - 1, (int)((maxY + px) * _size) + 1);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var d = distance(new Vector2((x + 0.5f) * px, (y + 0.5f) * px));
                var cover = Math.Clamp(0.5f - d / px, 0f, 1f) * color.A;
                if (cover <= 0f) continue;
                var i = (y * _size + x) * 4;
                var dstA = _pixels[i + 3] / 255f;
                var outA = cover + dstA * (1f - cover);
                for (var c = 0; c < 3; c++)
                {
                    var src = c == 0 ? color.R : c == 1 ? color.G : color.B;
                    var dst = _pixels[i + c] / 255f;
                    var v = outA > 0f ? (src * cover + dst * dstA * (1f - cover)) / outA : 0f;
                    _pixels[i + c] = (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
                }

                _pixels[i + 3] = (byte)MathF.Round(outA * 255f);
            }
        }

        return this;
    }
}
