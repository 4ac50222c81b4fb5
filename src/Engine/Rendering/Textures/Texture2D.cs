using Engine.Core;
using Raylib_cs;
using Color = Engine.Core.Color;

namespace Engine.Rendering;

/// <summary>
/// An RGBA image kept on the CPU (row 0 is the bottom row), from code or from a PNG file, and
/// uploaded to the GPU when first drawn in a window or after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly byte[] _rgba;
    private int _version;
    private GpuTexture? _gpu;

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        Width = width;
        Height = height;
        Name = name;
        _rgba = new byte[width * height * 4];
    }

    public override int Width { get; }
    public override int Height { get; }

    public void SetPixel(int x, int y, Color c)
    {
        ThrowIfReadOnly();
        var i = Index(x, y);
        var (r, g, b, a) = c.ToBytes();
        _rgba[i] = r;
        _rgba[i + 1] = g;
        _rgba[i + 2] = b;
        _rgba[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return Color.FromBytes(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    /// <summary>Fills every pixel from a function of its coordinates (x, y from the bottom-left).</summary>
    public void Fill(Func<int, int, Color> pixel)
    {
        ThrowIfReadOnly();
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                SetPixel(x, y, pixel(x, y));
        Apply();
    }

    /// <summary>Sends the pixel changes to the GPU at the next draw.</summary>
    public void Apply()
    {
        ThrowIfReadOnly();
        _version++;
    }

    public ReadOnlySpan<byte> RawRgba => _rgba;

    /// <summary>The pixel bytes to fill in place (call <see cref="Apply"/> after).</summary>
    internal Span<byte> WritableRgba
    {
        get
        {
            ThrowIfReadOnly();
            return _rgba;
        }
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width}x{Height}.");
        return (y * Width + x) * 4;
    }

    /// <summary>Loads a PNG (or any image Raylib reads) on the CPU; works without a window.</summary>
    public static unsafe Texture2D Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Texture file '{path}' does not exist.", path);
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Data == null || image.Width <= 0) throw new InvalidDataException($"'{path}' is not an image Raylib can read.");
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var t = new Texture2D(image.Width, image.Height, Path.GetFileNameWithoutExtension(path));
            var src = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            var row = image.Width * 4;
            // Files store the top row first; this texture stores the bottom row first.
            for (var y = 0; y < image.Height; y++)
                src.Slice((image.Height - 1 - y) * row, row).CopyTo(t._rgba.AsSpan(y * row, row));
            t.Apply();
            return t;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Writes the texture as a PNG on the CPU (works without a window).</summary>
    public unsafe void SavePng(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var flipped = new byte[_rgba.Length];
        var row = Width * 4;
        for (var y = 0; y < Height; y++)
            _rgba.AsSpan(y * row, row).CopyTo(flipped.AsSpan((Height - 1 - y) * row, row));
        fixed (byte* p = flipped)
        {
            var image = new Raylib_cs.Image { Data = p, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!Raylib.ExportImage(image, path)) throw new IOException($"Could not write the texture to '{path}'.");
        }
    }

    /// <summary>A white disc fading to transparent at its rim (the default particle).</summary>
    public static Texture2D SoftCircle(int size = 64)
    {
        var t = new Texture2D(size, size, "SoftCircle");
        var c = (size - 1) * 0.5f;
        t.Fill((x, y) =>
        {
            var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
            var a = MathUtil.Clamp01(1f - d);
            return new Color(1, 1, 1, a * a * (3 - 2 * a));
        });
        return t;
    }

    private static readonly Lazy<Texture2D> SharedWhite = new(static () =>
    {
        var t = new Texture2D(4, 4, "White");
        Array.Fill(t._rgba, (byte)255);
        t.IsReadOnly = true;
        return t;
    });

    /// <summary>A shared 4×4 white texture (what an unset texture property samples); read-only, so no caller can change it for the others.</summary>
    public static Texture2D White => SharedWhite.Value;

    internal override uint BindableId()
    {
        if (!GpuContext.IsActive) return 0;
        if (_gpu == null || !_gpu.IsCurrent || _gpu.Version != _version)
        {
            _gpu?.Release();
            _gpu = GpuTexture.Upload(_rgba, Width, Height, this);
            _gpu.Version = _version;
        }

        _gpu.ApplySampler(this);
        return _gpu.Id;
    }
}
