/*
 * Decodes a PNG file into one RGBA byte array, so that tests can compare pixels. Load walks the
 * file's chunks, joins the compressed data, inflates it, undoes the filter of each row and widens
 * RGB to RGBA. The private constructor stores the finished buffer, which At reads with the y axis
 * flipped.
 */
using System.IO.Compression;

namespace Kestrow.WindowTests.UI;

/// <summary>A small PNG reader for screenshots: 8-bit RGB or RGBA, not interlaced. Rows from the top.</summary>
public sealed class PngImage
{
    /// <summary>
    /// Four bytes a pixel with no row padding, top row first.
    /// </summary>
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at (x, y) with y measured from the BOTTOM, like the engine's screen space.</summary>
    public (byte R, byte G, byte B, byte A) At(int x, int yFromBottom)
    {
        // In an image 960 high, yFromBottom 0 reads stored row 959 and 959 reads row 0. Keep x
        // below Width, since the index runs straight on into the next row.
        var i = ((Height - 1 - yFromBottom) * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        // Skips the 8-byte PNG signature without checking it.
        var pos = 8;
        int width = 0, height = 0, colorType = 0;
        // One zlib stream may be split over several IDAT chunks, so they are joined before
        // anything is inflated.
        using var idat = new MemoryStream();
        while (pos < data.Length)
        {
            // A chunk is a big-endian length, a four-letter type, the body and a four-byte
            // checksum; the length counts only the body.
            var length = (data[pos] << 24) | (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = pos + 8;
            if (type == "IHDR")
            {
                width = BigEndian(data, body);
                height = BigEndian(data, body + 4);
                // Within the IHDR body, byte 8 is the bit depth, 9 the colour type and 12 the
                // interlace method.
                if (data[body + 8] != 8 || data[body + 12] != 0) throw new NotSupportedException("Only 8-bit, non-interlaced PNGs are read.");
                colorType = data[body + 9];
            }
            else if (type == "IDAT")
            {
                idat.Write(data, body, length);
            }
            else if (type == "IEND")
            {
                break;
            }

            // Steps over the body and its checksum, which is not verified. Chunks of other types
            // are passed over the same way.
            pos = body + length + 4;
        }

        var channels = colorType switch
        {
            6 => 4,
            2 => 3,
            _ => throw new NotSupportedException($"PNG colour type {colorType} is not read."),
        };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        var stride = width * channels;
        // PNG filters treat the row above the first one as zeros, which a new array already holds.
        var prev = new byte[stride];
        var line = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // Each row has one filter byte before its pixels: at 540 RGB pixels the stride is
            // 1620, so row y starts at y * 1621.
            var filter = bytes[y * (stride + 1)];
            Array.Copy(bytes, y * (stride + 1) + 1, line, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // The neighbours to the left, above and above left must be restored values, not
                // filtered ones. That is why the row is decoded in place from left to right and
                // kept as prev for the next row.
                int a = i >= channels ? line[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The cast wraps the sum modulo 256, as the filters require: 250 + 10 becomes 4.
                line[i] = (byte)(line[i] + filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                });
            }

            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                rgba[o] = line[x * channels];
                rgba[o + 1] = line[x * channels + 1];
                rgba[o + 2] = line[x * channels + 2];
                rgba[o + 3] = channels == 4 ? line[x * channels + 3] : (byte)255;
            }

            (prev, line) = (line, prev);
        }

        return new PngImage(width, height, rgba);
    }

    private static int BigEndian(byte[] d, int i) => (d[i] << 24) | (d[i + 1] << 16) | (d[i + 2] << 8) | d[i + 3];

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
