using System.Numerics;

namespace Kestrow.UI;

/// <summary>One coloured layer of an icon: a shape by its signed distance, painted over the layers before it.</summary>
internal readonly record struct IconLayer(Func<Vector2, float> Shape, Color Color);

/// <summary>Turns an icon's layers into RGBA pixels at a chosen size.</summary>
internal static class IconRaster
{
    /// <summary>
    /// Rasterises <paramref name="layers"/> into a square sprite of <paramref name="size"/>
    /// pixels. Coverage comes from the distance at the pixel centre over one pixel, so edges are
    /// antialiased without supersampling; colours are composited "over", straight alpha.
    /// </summary>
    public static Sprite Draw(string name, int size, IReadOnlyList<IconLayer> layers)
    {
        var px = new byte[size * size * 4];
        var pixel = 1f / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Row 0 of a sprite is its top: the icon's y runs up.
                var p = new Vector2((x + 0.5f) * pixel, 1f - (y + 0.5f) * pixel);
                float r = 0, g = 0, b = 0, a = 0;
                for (var i = 0; i < layers.Count; i++)
                {
                    var coverage = Math.Clamp(0.5f - layers[i].Shape(p) / pixel, 0f, 1f);
                    if (coverage <= 0f) continue;
                    var c = layers[i].Color;
                    var la = c.A * coverage;
                    var na = la + a * (1f - la);
                    if (na <= 0f) continue;
                    r = (c.R * la + r * a * (1f - la)) / na;
                    g = (c.G * la + g * a * (1f - la)) / na;
                    b = (c.B * la + b * a * (1f - la)) / na;
                    a = na;
                }

                var o = (y * size + x) * 4;
                px[o] = ToByte(r);
                px[o + 1] = ToByte(g);
                px[o + 2] = ToByte(b);
                px[o + 3] = ToByte(a);
            }
        }

        return new Sprite(name, size, size, px);
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
