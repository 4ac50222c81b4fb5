using System.Collections;
using Tollmark.Utilities;

namespace Kestrow.UI;

/// <summary>
/// Shows a press and hold, endlessly while enabled: the finger fades in, presses, holds, lifts,
/// fades out and waits half a second. Linear on real time, so it plays also while paused.
/// </summary>
public sealed class UIElementTutorHoldTo : MBWithLog
{
    private readonly DisposableBag _tutorDisposables = new();

    public RectTransform? FingerRT { get; set; }

    public Image? FingerImage1 { get; set; }

    public Image? FingerImage2 { get; set; }

    public float FingerPushedScale { get; set; } = 0.7f;

    public float FingerFadeDuration { get; set; } = 0.5f;

    public float FingerPushedTime { get; set; } = 1f;

    public float FingerScaleDownDuration { get; set; } = 0.2f;

    public float FingerScaleUpDuration { get; set; } = 0.1f;

    protected override void OnEnabled()
    {
        FingerSteps.SetAlpha(FingerImage1, FingerImage2, 0f);
        StartRoutine(Loop()).AddTo(_tutorDisposables);
    }

    protected override void OnDisabled() => _tutorDisposables.Clear();

    private IEnumerator Loop()
    {
        while (true)
        {
            yield return FingerFade(1f, FingerFadeDuration);
            yield return FingerScale(FingerPushedScale, FingerScaleDownDuration);
            yield return UIRoutines.RealtimeDelay(FingerPushedTime);
            yield return FingerScale(1f, FingerScaleUpDuration);
            yield return FingerFade(0f, FingerFadeDuration);
            FingerSteps.SetAlpha(FingerImage1, FingerImage2, 0f);
            yield return UIRoutines.RealtimeDelay(0.5f);
        }
    }

    private IEnumerator FingerFade(float target, float duration)
    {
        var start = FingerSteps.AlphaOf(FingerImage1);
        return Linear(duration, t => FingerSteps.SetAlpha(FingerImage1, FingerImage2, start + (target - start) * t));
    }

    private IEnumerator FingerScale(float target, float duration)
    {
        if (FingerRT == null) return Linear(duration, static _ => { });
        var finger = FingerRT;
        var start = finger.LocalScale.X;
        return Linear(duration, t => FingerSteps.SetScale(finger, start + (target - start) * t));
    }

    /// <summary>Writes the value at each frame up to the end time; ends at the first frame past it without writing again.</summary>
    private static IEnumerator Linear(float duration, Action<float> apply)
    {
        var start = Time.RealtimeSinceStartup;
        var end = start + duration;
        while (Time.RealtimeSinceStartup <= end)
        {
            apply(duration > 0f ? (Time.RealtimeSinceStartup - start) / duration : 1f);
            yield return null;
        }
    }

}
