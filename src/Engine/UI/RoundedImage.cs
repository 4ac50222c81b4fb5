using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// An image with uniformly rounded corners (radius in canvas units, clamped to half the shorter
/// side, so a large radius gives a pill or a disc). The sprite, if any, is mapped over the
/// rounded shape; the image type and fill do not apply.
/// </summary>
public sealed class RoundedImage : Image
{
    private float _cornerRadius = 20f;

    public float CornerRadius
    {
        get => _cornerRadius;
        set => Set(ref _cornerRadius, MathF.Max(0f, value));
    }

    public override bool HitTest(Vector2 local)
    {
        var r = DrawingRect(RectTransform.LocalRect);
        if (!r.Contains(local)) return false;
        var radius = MathF.Min(_cornerRadius, MathF.Min(r.Width, r.Height) * 0.5f);
        var inner = new Vector2(Math.Clamp(local.X, r.X + radius, r.XMax - radius), Math.Clamp(local.Y, r.Y + radius, r.YMax - radius));
        return Vector2.DistanceSquared(local, inner) <= radius * radius;
    }

    protected override void PopulateMesh(UiMesh mesh, Rect rect)
    {
        var r = DrawingRect(rect);
        if (r.Width <= 0 || r.Height <= 0) return;
        var radius = MathF.Min(_cornerRadius, MathF.Min(r.Width, r.Height) * 0.5f);
        if (radius <= 0.01f)
        {
            mesh.Quad(r.Min, r.Max, new Vector2(0, 1), new Vector2(1, 0), Color.White);
            return;
        }

        // Enough segments that a phone-sized corner looks round (under a fifth of a pixel of
        // chord error at 75 units), few enough to keep a screen of buttons cheap.
        var segments = Math.Clamp((int)(radius * 0.15f) + 3, 3, 12);
        Span<UiVertex> rim = stackalloc UiVertex[4 * (segments + 1)];
        var n = 0;
        Span<Vector2> centres = [new(r.XMax - radius, r.YMax - radius), new(r.X + radius, r.YMax - radius), new(r.X + radius, r.Y + radius), new(r.XMax - radius, r.Y + radius)];
        for (var corner = 0; corner < 4; corner++)
        {
            for (var s = 0; s <= segments; s++)
            {
                var a = (corner + s / (float)segments) * MathF.PI * 0.5f;
                var p = centres[corner] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
                rim[n++] = new UiVertex(p, ImageGeometry.Uv(r, p), Color.White);
            }
        }

        var c = r.Center;
        mesh.Fan(new UiVertex(c, ImageGeometry.Uv(r, c), Color.White), rim[..n], closed: true);
    }
}
