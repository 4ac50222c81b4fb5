using System.Collections;
using System.Numerics;
using Kestrow.Utilities.AnimationCurves;
using Tollmark.Utilities;

namespace Kestrow.UI;

/// <summary>
/// The step routines a tutorial finger is animated with: fades (both of its images together),
/// presses (uniform scale) and moves of its anchored position, eased, on the unscaled clock so
/// the finger moves also while the game is paused. Each ends exactly on its target.
/// </summary>
internal static class FingerSteps
{
    public static float AlphaOf(Image? image) => image?.Color.A ?? 0f;

    public static void SetAlpha(Image? a, Image? b, float alpha)
    {
        if (a != null) a.Color = a.Color with { A = alpha };
        if (b != null) b.Color = b.Color with { A = alpha };
    }

    public static IEnumerator Fade(Image? a, Image? b, float target, float duration, float startDelay = -1f)
    {
        if (startDelay >= 0f) yield return CorCol.Delay(startDelay, TimeScaleType.UNSCALED);
        var start = AlphaOf(a);
        yield return CorCol.LerpValue01(duration, Curves.EaseInOut, TimeScaleType.UNSCALED, e => SetAlpha(a, b, start + (target - start) * e));
        SetAlpha(a, b, target);
    }

    public static IEnumerator Scale(RectTransform? finger, float target, float duration, float startDelay = -1f)
    {
        if (finger == null) yield break;
        if (startDelay >= 0f) yield return CorCol.Delay(startDelay, TimeScaleType.UNSCALED);
        var start = finger.LocalScale.X;
        yield return CorCol.LerpValue01(duration, Curves.EaseInOut, TimeScaleType.UNSCALED, e => SetScale(finger, start + (target - start) * e));
        SetScale(finger, target);
    }

    public static IEnumerator Move(RectTransform? finger, Vector2 target, float duration, AnimationCurve curve)
    {
        if (finger == null) yield break;
        var start = finger.AnchoredPosition;
        yield return CorCol.LerpValue01(duration, curve, TimeScaleType.UNSCALED, e => finger.AnchoredPosition = start + (target - start) * Math.Clamp(e, 0f, 1f));
        finger.AnchoredPosition = target;
    }

    public static IEnumerator MoveBy(RectTransform? finger, Vector2 offset, float duration, AnimationCurve curve)
    {
        if (finger == null) yield break;
        yield return Move(finger, finger.AnchoredPosition + offset, duration, curve);
    }

    public static void SetScale(RectTransform finger, float s) => finger.LocalScale = new Vector2(s, s);

    /// <summary>Runs routines side by side and ends when all have.</summary>
    public static IEnumerator Together(SceneScript owner, params IEnumerator[] routines)
    {
        var handles = new RoutineHandle[routines.Length];
        for (var i = 0; i < routines.Length; i++) handles[i] = owner.StartRoutine(routines[i]);
        try
        {
            foreach (var h in handles)
                while (h.IsRunning) yield return null;
        }
        finally
        {
            foreach (var h in handles) h.Stop();
        }
    }
}
