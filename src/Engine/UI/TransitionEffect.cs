using System.Numerics;

namespace Engine;

public enum TransitionEffectMode
{
    /// <summary>The colour fades in over the whole screen.</summary>
    Fade,

    /// <summary>A closing circle: the screen shows through a hole that shrinks to nothing.</summary>
    Iris,

    /// <summary>The colour sweeps in from the left edge.</summary>
    Wipe,
}

/// <summary>
/// A full-rectangle cover whose <see cref="EffectFactor"/> runs from 0 (uncovered: nothing is
/// drawn) to 1 (covered). Stretch it over the canvas for a screen transition. It takes pointer
/// hits only where it covers, and only while <see cref="Graphic.RaycastTarget"/> is on.
/// </summary>
public sealed class TransitionEffect : Graphic
{
    private float _factor;
    private TransitionEffectMode _mode = TransitionEffectMode.Fade;

    public float EffectFactor
    {
        get => _factor;
        set
        {
            var v = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (v == _factor) return;
            _factor = v;
            SetGeometryDirty();
        }
    }

    public TransitionEffectMode Mode
    {
        get => _mode;
        set
        {
            if (_mode == value) return;
            _mode = value;
            SetGeometryDirty();
        }
    }

    public override bool HitTest(Vector2 local)
    {
        var r = RectTransform.LocalRect;
        if (_factor <= 0f || !r.Contains(local)) return false;
        return _mode switch
        {
            TransitionEffectMode.Iris => Vector2.Distance(local, r.Center) >= IrisRadius(r),
            TransitionEffectMode.Wipe => local.X <= r.X + r.Width * _factor,
            _ => true,
        };
    }

    protected override void PopulateMesh(UiMesh mesh, Rect rect)
    {
        if (_factor <= 0f || rect.Width <= 0 || rect.Height <= 0) return;
        var uv = new Vector2(0.5f, 0.5f);
        switch (_mode)
        {
            case TransitionEffectMode.Wipe:
                mesh.Quad(rect.Min, new Vector2(rect.X + rect.Width * _factor, rect.YMax), uv, uv, Color.White);
                break;
            case TransitionEffectMode.Iris:
                Iris(mesh, rect);
                break;
            default:
                mesh.Quad(rect.Min, rect.Max, uv, uv, Color.White.WithAlpha(_factor));
                break;
        }
    }

    private float IrisRadius(Rect r) => (1f - _factor) * r.Size.Length() * 0.5f;

    /// <summary>The band between the hole's circle and the rectangle's edge, as quads of a ring.</summary>
    private void Iris(UiMesh mesh, Rect r)
    {
        const int segments = 64;
        var c = r.Center;
        var radius = IrisRadius(r);
        var uv = new Vector2(0.5f, 0.5f);
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments;
            var a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            var inner0 = Clamp(r, c + d0 * radius);
            var inner1 = Clamp(r, c + d1 * radius);
            var outer0 = Edge(r, c, d0);
            var outer1 = Edge(r, c, d1);
            mesh.Triangle(new UiVertex(inner0, uv, Color.White), new UiVertex(outer0, uv, Color.White), new UiVertex(outer1, uv, Color.White));
            mesh.Triangle(new UiVertex(inner0, uv, Color.White), new UiVertex(outer1, uv, Color.White), new UiVertex(inner1, uv, Color.White));
        }
    }

    private static Vector2 Clamp(Rect r, Vector2 p) => Vector2.Clamp(p, r.Min, r.Max);

    // The ray from the centre meets the rectangle's edge; pushing the rim out to the corners
    // (the ray hits the bounding circle) keeps a fully covered screen free of gaps.
    private static Vector2 Edge(Rect r, Vector2 c, Vector2 d) => c + d * (r.Size.Length() * 0.5f + 1f);
}
