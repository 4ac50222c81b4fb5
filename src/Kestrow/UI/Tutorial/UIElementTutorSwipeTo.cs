using System.Collections;
using System.Numerics;
using Kestrow.Utilities.AnimationCurves;
using Tollmark.Utilities;

namespace Kestrow.UI;

/// <summary>
/// Shows a swipe, endlessly while enabled: the finger fades in at its start, presses, swipes in
/// the next direction of its list (used in turn), releases and vanishes, and waits half a second.
/// </summary>
public sealed class UIElementTutorSwipeTo : MBWithLog
{
    private readonly DisposableBag _tutorDisposables = new();
    private Vector2? _fingerStartPos;
    private int _currentDirectionIndex;

    public RectTransform? FingerRT { get; set; }

    public Image? FingerImage1 { get; set; }

    public Image? FingerImage2 { get; set; }

    public float FingerPushedScale { get; set; } = 0.7f;

    public float FingerFadeDuration { get; set; } = 0.5f;

    public float FingerScaleDownDuration { get; set; } = 0.2f;

    public float SwipeDistance { get; set; } = 300f;

    public float SwipeDuration { get; set; } = 0.5f;

    public float DisappearDelay { get; set; } = 0.3f;

    public float DisappearDuration { get; set; } = 0.3f;

    public List<Vector2> SwipeDirections { get; } = [];

    protected override void OnCreated()
    {
        if (FingerRT != null) _fingerStartPos = FingerRT.AnchoredPosition;
    }

    protected override void OnEnabled()
    {
        // A finger given after creation (built in code) is taken the first time the loop starts.
        if (_fingerStartPos == null && FingerRT != null) _fingerStartPos = FingerRT.AnchoredPosition;
        FingerSteps.SetAlpha(FingerImage1, FingerImage2, 0f);
        _currentDirectionIndex = 0;
        if (SwipeDirections.Count == 0)
        {
            LogError("Cannot show a swipe: no swipe direction is set.");
            return;
        }

        StartRoutine(Loop()).AddTo(_tutorDisposables);
    }

    protected override void OnDisabled() => _tutorDisposables.Clear();

    /// <summary>The next swipe: the next direction (from the first again after the last), normalised, times the distance.</summary>
    public Vector2 GetNextMovementOffset()
    {
        if (_currentDirectionIndex >= SwipeDirections.Count) _currentDirectionIndex = 0;
        var d = SwipeDirections[_currentDirectionIndex++];
        return d == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(d) * SwipeDistance;
    }

    private IEnumerator Loop()
    {
        while (true)
        {
            yield return FingerSteps.Move(FingerRT, _fingerStartPos ?? Vector2.Zero, 0f, Curves.EaseInOut);
            yield return FingerSteps.Fade(FingerImage1, FingerImage2, 1f, FingerFadeDuration, 0f);
            yield return FingerSteps.Scale(FingerRT, FingerPushedScale, FingerScaleDownDuration, 0f);
            yield return FingerSteps.Together(
                this,
                FingerSteps.MoveBy(FingerRT, GetNextMovementOffset(), SwipeDuration, Curves.FastIn),
                FingerSteps.Scale(FingerRT, 1f, DisappearDuration, DisappearDelay),
                FingerSteps.Fade(FingerImage1, FingerImage2, 0f, DisappearDuration, DisappearDelay));
            FingerSteps.SetAlpha(FingerImage1, FingerImage2, 0f);
            yield return UIRoutines.RealtimeDelay(0.5f);
        }
    }
}
