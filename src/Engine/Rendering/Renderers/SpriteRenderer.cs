using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// Draws a <see cref="Engine.UI.Sprite"/> (the same image type UI images use) as a world-space quad
/// in the object's XY plane (facing +Z), or, with <see cref="Billboard"/>, turned to face the
/// camera. <see cref="SourceRect"/> picks a region of the image (pixels from the bottom-left,
/// whole image when null); the quad is the region's size over <see cref="PixelsPerUnit"/> times
/// the object's scale, placed by <see cref="Pivot"/>, tinted by <see cref="Color"/>. Drawn after
/// opaque objects, back to front.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    // One world texture per sprite image, made on first draw (sprites keep their pixels top row first).
    private static readonly ConditionalWeakTable<Sprite, Texture2D> Textures = [];

    public SpriteRenderer()
    {
        CastShadows = false;
        ReceiveShadows = false;
    }

    public Sprite? Sprite { get; set; }
    public Rect? SourceRect { get; set; }
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public float PixelsPerUnit { get; set; } = 100f;
    public Color Color { get; set; } = Color.White;
    public bool Billboard { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>World size of the drawn region at scale 1.</summary>
    public Vector2 Size
    {
        get
        {
            if (Sprite == null) return Vector2.Zero;
            var r = Region;
            return new Vector2(r.Width, r.Height) / MathF.Max(PixelsPerUnit, 1e-4f);
        }
    }

    /// <summary>The region's texture coordinates: min (bottom-left) and max (top-right).</summary>
    public (Vector2 Min, Vector2 Max) UvRect
    {
        get
        {
            if (Sprite == null) return (Vector2.Zero, Vector2.One);
            var r = Region;
            var size = new Vector2(Sprite.Width, Sprite.Height);
            return (new Vector2(r.X, r.Y) / size, new Vector2(r.XMax, r.YMax) / size);
        }
    }

    private Rect Region => SourceRect ?? new Rect(0, 0, Sprite!.Width, Sprite.Height);

    public override Bounds WorldBounds
    {
        get
        {
            var p = Transform.Position;
            var size = Size;
            var s = Transform.LossyScale;
            var r = MathF.Max(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y));
            return new Bounds(p - new Vector3(r), p + new Vector3(r));
        }
    }

    internal static Texture2D TextureOf(Sprite sprite) => Textures.GetValue(sprite, static s =>
    {
        var t = new Texture2D(s.Width, s.Height, s.Name);
        var row = s.Width * 4;
        var pixels = s.Pixels;
        var target = t.WritableRgba;
        for (var y = 0; y < s.Height; y++)
            pixels.Slice((s.Height - 1 - y) * row, row).CopyTo(target.Slice(y * row, row));
        t.Apply();
        return t;
    });
}
