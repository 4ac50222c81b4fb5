using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a sprite as a world-space quad in the object's XY plane (facing +Z), sized by the
/// sprite's pixels per unit and the object's scale, tinted by <see cref="Color"/>; with
/// <see cref="Billboard"/> the quad turns to face the camera. Drawn after opaque objects, back to front.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public SpriteRenderer()
    {
        CastShadows = false;
        ReceiveShadows = false;
    }

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool Billboard { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    public override Bounds WorldBounds
    {
        get
        {
            var p = Transform.Position;
            var size = Sprite?.Size ?? Vector2.One;
            var s = Transform.LossyScale;
            var r = MathF.Max(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y));
            return new Bounds(p - new Vector3(r), p + new Vector3(r));
        }
    }
}
