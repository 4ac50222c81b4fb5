/*
 * Decodes a PNG file into one RGBA byte array that tests can sample by pixel. Load walks the
 * chunks, joins and inflates the compressed data, then passes it to Unfilter, which undoes the
 * row-by-row prediction and widens RGB to RGBA. The indexer reads that array, and At and IsNear go
 * through the indexer. Files of another format, bit depth or colour type end in
 * InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kestrow.WindowTests;

/// <summary>
/// Reads the PNGs the window host writes (8-bit RGB or RGBA, not interlaced), so tests check
/// the file on disk rather than what the engine believes it wrote.
/// </summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    /// <summary>
    /// Four bytes per pixel in R, G, B, A order, rows from the top with no padding between them.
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

    /// <summary>The pixel at (x, y), y measured from the top row of the file.</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // x must be below Width: x = Width would land on the first pixel of the next row
            // instead of throwing.
            var i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    /// <summary>The pixel at x from the left and y from the BOTTOM (the engine's screen convention), clamped to the image.</summary>
    public (byte R, byte G, byte B, byte A) At(float x, float y)
    {
        var px = Math.Clamp((int)x, 0, Width - 1);
        // With 960 rows, y = 0 gives row 959 and y = 959 gives row 0; y = 960 gives -1, which is
        // clamped to 0.
        var py = Math.Clamp(Height - 1 - (int)y, 0, Height - 1);
        return this[px, py];
    }

    public static PngImage Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException($"{path} is not a PNG");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        for (var at = 8; at + 8 <= bytes.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // In IHDR, byte 8 is the bit depth and byte 12 the interlace method.
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException($"{path}: only 8-bit, non-interlaced PNGs are read");
                channels = data[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException($"{path}: colour type {data[9]} is not read"),
                };
            }
            else if (type == "IDAT")
            {
                // A PNG may split its one zlib stream over several IDAT chunks, so they are joined
                // before inflating.
                idat.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }

            // The length counts only the data; 12 adds the length, type and checksum fields, so a
            // 13-byte IHDR at 8 leads to 33.
            at += 12 + length;
        }

        // Writing left the position at the end, where the inflater would find nothing to read.
        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(inflated);
        return new PngImage(width, height, Unfilter(inflated.ToArray(), width, height, channels));
    }

    /// <summary>
    /// Each raw row is one filter byte followed by stride bytes, hence the steps of stride + 1.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        var rows = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = rows.AsSpan(y * stride, stride);
            var up = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                // Left, above and above-left are the same channel of neighbouring pixels, already
                // restored, or 0 outside the image.
                int a = i >= channels ? row[i - channels] : 0, b = up[i], c = i >= channels ? up[i - channels] : 0;
                // The cast keeps the low byte, as PNG filters add modulo 256: 200 + 100 gives 44.
                row[i] = (byte)(src[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
                });
            }
        }

        if (channels == 4) return rows;
        var rgba = new byte[width * height * 4];
        for (int p = 0, q = 0; p < rows.Length; p += 3, q += 4)
        {
            rgba[q] = rows[p];
            rgba[q + 1] = rows[p + 1];
            rgba[q + 2] = rows[p + 2];
            rgba[q + 3] = 255;
        }

        return rgba;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b: 10, 20, 12 predicts 18
    /// and returns 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>True when the pixel is within <paramref name="tolerance"/> of the colour on every channel.</summary>
    public bool IsNear(int x, int y, Color color, int tolerance)
    {
        var (r, g, b, _) = this[x, y];
        var (cr, cg, cb, _) = color.ToBytes();
        return Math.Abs(r - cr) <= tolerance && Math.Abs(g - cg) <= tolerance && Math.Abs(b - cb) <= tolerance;
    }
}
