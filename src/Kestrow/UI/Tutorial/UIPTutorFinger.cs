using System.Collections;
using System.Numerics;
using Kestrow.Utilities.AnimationCurves;
using Tollmark.Core.UI;

namespace Kestrow.UI;

/// <summary>
/// A pointing finger that a tutorial script animates step by step: fades, presses, moves to a
/// point of the panel, by an offset, to a world position or onto a scene object, and follows an
/// object. Every step runs on the unscaled clock with the ease-in-out curve. World positions
/// are converted through the main camera (the camera the player sees the level with).
/// </summary>
public sealed class UIPTutorFinger : UISelfDependentPanel
{
    public DisposableBag FingerDisposables { get; } = new();

    public RectTransform? FingerRT { get; set; }

    public Image? FingerImage1 { get; set; }

    public Image? FingerImage2 { get; set; }

    public float DefaultFadeDuration { get; set; } = 0.5f;

    /// <summary>The camera converting world positions; the main camera when not set.</summary>
    public Camera? Camera { get; set; }

    public void HideFinger()
    {
        FingerDisposables.Clear();
        FingerSteps.SetAlpha(FingerImage1, FingerImage2, 0f);
    }

    /// <summary>A duration of exactly −1 means <see cref="DefaultFadeDuration"/>.</summary>
    public IEnumerator Fade(float targetAlpha, float duration)
    {
        // Exactly −1 is the authored "default" marker; any other value is a duration.
#pragma warning disable S1244
        var d = duration == -1f ? DefaultFadeDuration : duration;
#pragma warning restore S1244
        return FingerSteps.Fade(FingerImage1, FingerImage2, targetAlpha, d);
    }

    public IEnumerator Scale(float targetScale, float duration) => FingerSteps.Scale(FingerRT, targetScale, duration);

    public IEnumerator Move(Vector2 targetPosition, float duration) => FingerSteps.Move(FingerRT, targetPosition, duration, Curves.EaseInOut);

    public IEnumerator MoveByOffset(Vector2 offset, float duration) => FingerSteps.MoveBy(FingerRT, offset, duration, Curves.EaseInOut);

    public IEnumerator MoveToWorldPos(Vector3 targetWorldPos, float duration)
    {
        var target = ToPanel(targetWorldPos);
        if (duration == 0f)
        {
            // A jump lands in the frame the routine runs, without waiting for the next one.
            if (FingerRT != null) FingerRT.AnchoredPosition = target;
            yield break;
        }

        yield return Move(target, duration);
    }

    /// <summary>Moves onto a scene object; with <paramref name="movingTarget"/> its position is converted again at every step.</summary>
    public IEnumerator Move(Transform targetT, float duration, bool movingTarget)
    {
        ArgumentNullException.ThrowIfNull(targetT);
        if (!movingTarget || duration == 0f) return MoveToWorldPos(targetT.Position, duration);
        return MoveOnto(targetT, duration);
    }

    /// <summary>Puts the finger on the object from now on, every frame, until hidden or shown again.</summary>
    public void AttachTo(Transform targetT)
    {
        ArgumentNullException.ThrowIfNull(targetT);
        FingerDisposables.Clear();
        Follow(targetT);
        StartRoutine(Following(targetT)).AddTo(FingerDisposables);
    }

    public IEnumerator Delay(float duration) => UIRoutines.RealtimeDelay(duration);

    protected override void OnShowBegin() => FingerDisposables.Clear();

    protected override void OnHideEnd() => FingerDisposables.Clear();

    private IEnumerator MoveOnto(Transform targetT, float duration)
    {
        if (FingerRT == null) yield break;
        var start = FingerRT.AnchoredPosition;
        var target = ToPanel(targetT.Position);
        var t = 0f;
        while (t < 1f)
        {
            t += duration > 0f ? Time.UnscaledDeltaTime / duration : 1f;
            target = ToPanel(targetT.Position);
            FingerRT.AnchoredPosition = start + (target - start) * Math.Clamp(Curves.EaseInOut.Evaluate(t), 0f, 1f);
            yield return null;
        }

        FingerRT.AnchoredPosition = target;
    }

    private IEnumerator Following(Transform targetT)
    {
        while (true)
        {
            yield return null;
            Follow(targetT);
        }
    }

    private void Follow(Transform targetT)
    {
        if (FingerRT != null) FingerRT.AnchoredPosition = ToPanel(targetT.Position);
    }

    /// <summary>Viewport position of the world point across the finger's parent (the finger is anchored at the parent's lower-left corner).</summary>
    private Vector2 ToPanel(Vector3 world)
    {
        var camera = Camera ?? Engine.Rendering.Camera.Main;
        var parent = FingerRT?.ParentRect;
        if (camera == null || parent == null) return FingerRT?.AnchoredPosition ?? Vector2.Zero;
        var v = camera.WorldToViewportPoint(world);
        var size = parent.Rect.Size;
        return new Vector2(v.X * size.X, v.Y * size.Y);
    }

}
