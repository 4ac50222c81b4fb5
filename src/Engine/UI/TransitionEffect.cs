using System.Numerics;
using Engine.Core;

namespace Engine.UI;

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

    /// <summary>
    /// The band between the hole's circle and the rectangle's edge. Rays from the centre at even
    /// angles plus the four corners split it into quads whose outer side lies on one edge, so
    /// the cover fills the rectangle exactly and never spills out of it.
    /// </summary>
    private void Iris(UiMesh mesh, Rect r)
    {
        const int segments = 64;
        var c = r.Center;
        var radius = IrisRadius(r);
        var uv = new Vector2(0.5f, 0.5f);
        Span<float> angles = stackalloc float[segments + 5];
        for (var i = 0; i < segments; i++) angles[i] = i * MathF.Tau / segments;
        angles[segments] = Angle(r.Max - c);
        angles[segments + 1] = Angle(new Vector2(r.X, r.YMax) - c);
        angles[segments + 2] = Angle(r.Min - c);
        angles[segments + 3] = Angle(new Vector2(r.XMax, r.Y) - c);
        angles[..(segments + 4)].Sort();
        angles[segments + 4] = angles[0] + MathF.Tau;
        for (var i = 0; i < segments + 4; i++)
        {
            var d0 = new Vector2(MathF.Cos(angles[i]), MathF.Sin(angles[i]));
            var d1 = new Vector2(MathF.Cos(angles[i + 1]), MathF.Sin(angles[i + 1]));
            var outer0 = UiMath.EdgeFromCentre(r, c, d0);
            var outer1 = UiMath.EdgeFromCentre(r, c, d1);
            var inner0 = Inner(c, d0, radius, outer0);
            var inner1 = Inner(c, d1, radius, outer1);
            mesh.Triangle(new UiVertex(inner0, uv, Color.White), new UiVertex(outer0, uv, Color.White), new UiVertex(outer1, uv, Color.White));
            mesh.Triangle(new UiVertex(inner0, uv, Color.White), new UiVertex(outer1, uv, Color.White), new UiVertex(inner1, uv, Color.White));
        }
    }

    private static float Angle(Vector2 d)
    {
        var a = MathF.Atan2(d.Y, d.X);
        return a < 0 ? a + MathF.Tau : a;
    }

    /// <summary>The circle's point on the ray, or the edge point when the circle lies beyond it.</summary>
    private static Vector2 Inner(Vector2 c, Vector2 d, float radius, Vector2 edge) =>
        radius >= Vector2.Distance(c, edge) ? edge : c + d * radius;
}
