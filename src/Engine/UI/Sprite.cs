using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Raylib_cs;

namespace Engine.UI;

/// <summary>
/// An image for UI elements: RGBA pixels kept on the CPU (so layouts and tests work without a
/// window) and uploaded as a texture the first time a window draws it. <see cref="Border"/>
/// (left, bottom, right, top, in pixels) marks the edges that sliced images keep unstretched.
/// </summary>
public sealed class Sprite
{
    private readonly byte[] _pixels;
    internal readonly UiTexture Texture;

    public Sprite(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Sprite '{name}' needs a positive size.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Sprite '{name}' expects {width * height * 4} bytes of RGBA, got {rgba.Length}.", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        _pixels = rgba;
        Texture = new SpriteTexture(this);
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Unstretched edges for sliced drawing: left, bottom, right, top in pixels.</summary>
    public Vector4 Border { get; set; }

    /// <summary>Pixels per canvas unit when a sliced image draws its borders.</summary>
    public float PixelsPerUnit { get; set; } = 1f;

    public Vector2 Size => new(Width, Height);

    /// <summary>The RGBA pixels, row 0 at the top.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>Reads a PNG (or another format Raylib decodes) from a file.</summary>
    public static Sprite Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Sprite file '{path}' does not exist.", path);
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Width <= 0 || image.Height <= 0) throw new InvalidDataException($"Sprite file '{path}' could not be decoded as an image.");
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            unsafe
            {
                Marshal.Copy((IntPtr)image.Data, bytes, 0, bytes.Length);
            }

            return new Sprite(Path.GetFileNameWithoutExtension(path), image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A filled disc with a soft one-pixel edge.</summary>
    public static Sprite Circle(int diameter, string name = "Circle") => Ring(diameter, diameter / 2f, name);

    /// <summary>A ring of the given thickness (pixels) with soft edges, for progress rings.</summary>
    public static Sprite Ring(int diameter, float thickness, string name = "Ring")
    {
        var px = new byte[diameter * diameter * 4];
        var r = diameter / 2f;
        var inner = r - thickness;
        for (var y = 0; y < diameter; y++)
        {
            for (var x = 0; x < diameter; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                var outside = Math.Clamp(d - (r - 1f), 0f, 1f);
                var inside = inner <= 0 ? 0f : Math.Clamp(inner + 1f - d, 0f, 1f);
                var a = (1f - outside) * (1f - inside);
                var i = (y * diameter + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(a * 255f);
            }
        }

        return new Sprite(name, diameter, diameter, px);
    }
}

/// <summary>
/// A GPU texture behind a sprite or a font, created lazily when a window exists and released
/// when the run that created it ends (a later run with a new window uploads it again).
/// </summary>
internal abstract class UiTexture
{
    /// <summary>The texture id for drawing in this run, uploading if needed; 0 when there is nothing to draw with.</summary>
    public abstract uint GetId(UiRenderer renderer);

    /// <summary>What mesh UVs are multiplied by to reach 0..1 (fonts keep atlas pixels).</summary>
    public abstract Vector2 UvScale { get; }

    public abstract void Release();
}

internal sealed class SpriteTexture : UiTexture
{
    private readonly Sprite _sprite;
    private EngineRuntime? _uploadedIn;
    private Raylib_cs.Texture2D _texture;

    public SpriteTexture(Sprite sprite) => _sprite = sprite;

    public override Vector2 UvScale => Vector2.One;

    public override uint GetId(UiRenderer renderer)
    {
        var run = renderer.Runtime;
        if (_uploadedIn == run && _texture.Id != 0) return _texture.Id;
        if (!run.HasGraphics) return 0;
        unsafe
        {
            fixed (byte* p = _sprite.Pixels)
            {
                var image = new Raylib_cs.Image { Data = p, Width = _sprite.Width, Height = _sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _texture = Raylib.LoadTextureFromImage(image);
            }
        }

        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        _uploadedIn = run;
        renderer.Track(this);
        return _texture.Id;
    }

    public override void Release()
    {
        if (_texture.Id != 0 && _uploadedIn?.HasGraphics == true) Raylib.UnloadTexture(_texture);
        _texture = default;
        _uploadedIn = null;
    }
}
