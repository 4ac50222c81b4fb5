using System.Collections;
using System.Numerics;

namespace Kestrow.UI;

// The finger's moves for each step of the guide, looped until the player does the step.
public sealed partial class UIGuidedRound
{
    private IEnumerator FingerLoop(GuideProgress.Step step, UIPTutorFinger finger)
    {
        // Let the panel's show step run first: it clears the finger's follow bag.
        yield return null;
        while (true)
        {
            switch (step)
            {
                case GuideProgress.Step.Aim when Progress.TapScheme:
                    yield return TapOnto(finger, Target());
                    break;
                case GuideProgress.Step.Aim:
                    yield return DragOnto(finger, Target());
                    break;
                case GuideProgress.Step.Hold:
                    yield return HoldOnAim(finger);
                    break;
                case GuideProgress.Step.Throw when Progress.TapScheme:
                    yield return TapOnto(finger, Target());
                    break;
                case GuideProgress.Step.Throw:
                    yield return LetGo(finger);
                    break;
                default:
                    yield break;
            }
        }
    }

    /// <summary>Press at the aim marker, drag onto the enemy (following it as it moves), lift, and again.</summary>
    private IEnumerator DragOnto(UIPTutorFinger finger, Transform? target)
    {
        if (target == null)
        {
            yield return finger.Delay(0.3f);
            yield break;
        }

        PlaceAtAim(finger);
        yield return finger.Fade(1f, 0.25f);
        yield return finger.Scale(FingerPressedScale, 0.15f);
        yield return finger.Move(target, 0.9f, true);
        yield return finger.Delay(0.35f);
        yield return finger.Scale(1f, 0.12f);
        yield return finger.Fade(0f, 0.25f);
        yield return finger.Delay(0.35f);
    }

    /// <summary>The finger stays pressed on the aim marker while the ring fills.</summary>
    private IEnumerator HoldOnAim(UIPTutorFinger finger)
    {
        PlaceAtAim(finger);
        if (finger.FingerRT != null) FingerSteps.SetScale(finger.FingerRT, FingerPressedScale);
        FingerSteps.SetAlpha(finger.FingerImage1, finger.FingerImage2, 1f);
        while (true)
        {
            yield return null;
            PlaceAtAim(finger);
        }
    }

    /// <summary>The finger lifts off the aim marker and fades, and again.</summary>
    private IEnumerator LetGo(UIPTutorFinger finger)
    {
        PlaceAtAim(finger);
        if (finger.FingerRT != null) FingerSteps.SetScale(finger.FingerRT, FingerPressedScale);
        yield return finger.Fade(1f, 0.2f);
        yield return finger.Delay(0.3f);
        yield return finger.Scale(1.15f, 0.25f);
        yield return finger.Fade(0f, 0.3f);
        yield return finger.Delay(0.4f);
    }

    /// <summary>The finger comes onto the enemy from below and taps it.</summary>
    private IEnumerator TapOnto(UIPTutorFinger finger, Transform? target)
    {
        if (target == null)
        {
            yield return finger.Delay(0.3f);
            yield break;
        }

        PlaceAtAim(finger);
        if (finger.FingerRT != null) FingerSteps.SetScale(finger.FingerRT, 1f);
        yield return finger.Fade(1f, 0.25f);
        yield return finger.Move(target, 0.7f, true);
        yield return finger.Scale(FingerPressedScale, 0.12f);
        yield return finger.Scale(1f, 0.12f);
        yield return finger.Delay(0.5f);
        yield return finger.Fade(0f, 0.25f);
        yield return finger.Delay(0.3f);
    }

    private void PlaceAtAim(UIPTutorFinger finger)
    {
        var rect = finger.FingerRT;
        var parent = rect?.ParentRect;
        if (rect == null || parent == null || _aim == null) return;
        var size = parent.Rect.Size;
        var coord = _aim.CurrentAimCoord.Value;
        rect.AnchoredPosition = new Vector2(coord.X * size.X, coord.Y * size.Y);
    }
}
