/*
 * Starts tweens on UI objects by handing the engine's tween factories a start value, an end value
 * and a callback that writes each new value back to the target. The start is read while the
 * extension method runs, before any delay has passed, so a change made to the target during the
 * delay does not move the starting point. Easing, clock, delay and cancellation token are
 * forwarded unchanged, and the returned tween is the caller's handle. The target is also passed as
 * the last argument, except for materials, which pass none and start from 0 when the property is
 * missing.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tween;

namespace Engine.UI;

/// <summary>Tweens of the common UI targets, read from and written to the target itself.</summary>
public static class TweenExtensions
{
    /// <summary>A canvas group's alpha.</summary>
    public static ValueTween<float> TweenAlpha(this CanvasGroup group, float to, float duration, Ease ease = Easing.Default,
        TimeClock clock = TimeClock.Scaled, float delay = 0f, CancellationToken ct = default) =>
        Tweens.Float(group.Alpha, to, duration, a => group.Alpha = a, ease, clock, delay, ct, group);

    /// <summary>The alpha of a graphic's colour.</summary>
    public static ValueTween<float> TweenAlpha(this Graphic graphic, float to, float duration, Ease ease = Easing.Default,
        TimeClock clock = TimeClock.Scaled, float delay = 0f, CancellationToken ct = default) =>
        Tweens.Float(graphic.Color.A, to, duration, a => graphic.Color = graphic.Color with { A = a }, ease, clock, delay, ct, graphic);

    /// <summary>
    /// Interpolates the whole colour, alpha included, and replaces it on every write. Run beside
    /// TweenAlpha on the same graphic, it overwrites the alpha that tween has set, whereas
    /// TweenAlpha changes only A and keeps the current red, green and blue.
    /// </summary>
    public static ValueTween<Color> TweenColor(this Graphic graphic, Color to, float duration, Ease ease = Easing.Default,
        TimeClock clock = TimeClock.Scaled, float delay = 0f, CancellationToken ct = default) =>
        Tweens.Color(graphic.Color, to, duration, c => graphic.Color = c, ease, clock, delay, ct, graphic);

    /// <summary>
    /// Starts from the current fill, so going from 0.25 to 1 passes 0.625 at the eased halfway
    /// point. The end value is not clamped here.
    /// </summary>
    public static ValueTween<float> TweenFillAmount(this Image image, float to, float duration, Ease ease = Easing.Default,
        TimeClock clock = TimeClock.Scaled, float delay = 0f, CancellationToken ct = default) =>
        Tweens.Float(image.FillAmount, to, duration, f => image.FillAmount = f, ease, clock, delay, ct, image);

    /// <summary>A rectangle's anchored position.</summary>
    public static ValueTween<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 to, float duration, Ease ease = Easing.Default,
        TimeClock clock = TimeClock.Scaled, float delay = 0f, CancellationToken ct = default) =>
        Tweens.Vector2(rect.AnchoredPosition, to, duration, p => rect.AnchoredPosition = p, ease, clock, delay, ct, rect);

    /// <summary>A rectangle's scale, uniform on all three axes (starting from the current x scale).</summary>
    public static ValueTween<float> TweenScale(this RectTransform rect, float to, float duration, Ease ease = Easing.Default,
        TimeClock clock = TimeClock.Scaled, float delay = 0f, CancellationToken ct = default) =>
        Tweens.Float(rect.Transform.LocalScale.X, to, duration, s => rect.Transform.LocalScale = new Vector3(s), ease, clock, delay, ct, rect);

    /// <summary>
    /// Starts from the full current scale, so the axes move independently. From (1, 2, 1) to (2, 2,
    /// 2), y stays at 2, while the float overload would start all three axes from x and pull y down
    /// to about 1 first.
    /// </summary>
    public static ValueTween<Vector3> TweenScale(this RectTransform rect, Vector3 to, float duration, Ease ease = Easing.Default,
        TimeClock clock = TimeClock.Scaled, float delay = 0f, CancellationToken ct = default) =>
        Tweens.Vector3(rect.Transform.LocalScale, to, duration, s => rect.Transform.LocalScale = s, ease, clock, delay, ct, rect);

    /// <summary>A float property of a material (for example a blur's "_Size").</summary>
    public static ValueTween<float> TweenFloat(this UiMaterial material, string property, float to, float duration, Ease ease = Easing.Default,
        TimeClock clock = TimeClock.Scaled, float delay = 0f, CancellationToken ct = default) =>
        Tweens.Float(material.HasProperty(property) ? material.GetFloat(property) : 0f, to, duration, v => material.SetFloat(property, v), ease, clock, delay, ct);

    /// <summary>A transition effect's factor (0 uncovered, 1 covered).</summary>
    public static ValueTween<float> TweenFactor(this TransitionEffect effect, float to, float duration, Ease ease = Easing.Default,
        TimeClock clock = TimeClock.Scaled, float delay = 0f, CancellationToken ct = default) =>
        Tweens.Float(effect.EffectFactor, to, duration, f => effect.EffectFactor = f, ease, clock, delay, ct, effect);
}
