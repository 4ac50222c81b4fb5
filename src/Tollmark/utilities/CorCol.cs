using System.Collections;

namespace Tollmark.Utilities;

/// <summary>
/// Timed step routines for a scene script's <see cref="SceneScript.StartRoutine"/>: delays
/// and 0-to-1 progress callbacks on a chosen clock. Progress starts at 0 and each step adds
/// the last frame's (or physics step's) time over the duration, so the first callback comes
/// at once with one frame of progress, the last value may pass 1 (it is not clamped), and a
/// routine always takes at least one step.
/// </summary>
public static class CorCol
{
    public static IEnumerator Delay(float delay, TimeScaleType timeScaleType) => Run(delay, null, timeScaleType, null, null);

    public static IEnumerator DelayAction(float delay, Action? action) => Run(delay, null, TimeScaleType.NORMAL, null, action);

    public static IEnumerator LerpValue01(float duration, Action<float>? valueCallback, Action? onComplete = null) =>
        Run(duration, null, TimeScaleType.NORMAL, valueCallback, onComplete);

    public static IEnumerator LerpValue01(float duration, AnimationCurve curve, Action<float>? valueCallback, Action? onComplete = null) =>
        Run(duration, curve ?? throw new ArgumentNullException(nameof(curve)), TimeScaleType.NORMAL, valueCallback, onComplete);

    public static IEnumerator LerpValue01(float duration, TimeScaleType timeScaleType, Action<float>? valueCallback, Action? onComplete = null) =>
        Run(duration, null, timeScaleType, valueCallback, onComplete);

    public static IEnumerator LerpValue01(float duration, AnimationCurve curve, TimeScaleType timeScaleType, Action<float>? valueCallback, Action? onComplete = null) =>
        Run(duration, curve ?? throw new ArgumentNullException(nameof(curve)), timeScaleType, valueCallback, onComplete);

    private static IEnumerator Run(float duration, AnimationCurve? curve, TimeScaleType clock, Action<float>? valueCallback, Action? onComplete)
    {
        var t = 0f;
        var wait = clock is TimeScaleType.FIXED or TimeScaleType.FIXED_UNSCALED ? Wait.PhysicsStep : null;
        while (t < 1f)
        {
            // A zero or negative duration completes in its one step instead of producing an
            // infinite (or, with a paused clock, NaN) progress.
            t += duration > 0f ? StepTime(clock) / duration : 1f;
            valueCallback?.Invoke(curve != null ? curve.Evaluate(t) : t);
            yield return wait;
        }

        onComplete?.Invoke();
    }

    private static float StepTime(TimeScaleType clock)
    {
        var time = EngineRuntime.Current.Time;
        return clock switch
        {
            TimeScaleType.NORMAL => time.DeltaTime,
            TimeScaleType.UNSCALED => time.UnscaledDeltaTime,
            TimeScaleType.FIXED => time.FixedDeltaTime,
            _ => time.TimeScale > 0f ? time.FixedDeltaTime / time.TimeScale : 0f,
        };
    }
}
