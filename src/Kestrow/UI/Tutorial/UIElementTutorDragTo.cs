using System.Collections;
using Tollmark.Utilities;

namespace Kestrow.UI;

/// <summary>
/// Shows a drag left and right across the parent, endlessly while enabled: to the right edge,
/// to the left edge, back to the centre, on game time (it stands still while paused).
/// </summary>
public sealed class UIElementTutorDragTo : MBWithLog
{
    private readonly DisposableBag _tutorDisposables = new();
    private RectTransform? _tutorFingerParent;

    public RectTransform? FingerRT { get; set; }

    public float FingerHalfCycleTime { get; set; } = 0.75f;

    protected override void OnCreated() => _tutorFingerParent = FingerRT?.ParentRect;

    protected override void OnEnabled() => StartRoutine(Loop()).AddTo(_tutorDisposables);

    protected override void OnDisabled() => _tutorDisposables.Clear();

    private IEnumerator Loop()
    {
        while (true)
        {
            yield return MoveFinger(1f, FingerHalfCycleTime * 0.5f);
            yield return MoveFinger(0f, FingerHalfCycleTime);
            yield return MoveFinger(0.5f, FingerHalfCycleTime * 0.5f);
        }
    }

    /// <summary>
    /// The span is the parent's width: its size delta when the parent is not stretched, else its
    /// laid-out width (a stretched parent's size delta is 0, which would stop the finger).
    /// </summary>
    private float Span()
    {
        _tutorFingerParent ??= FingerRT?.ParentRect;
        if (_tutorFingerParent == null) return 0f;
        var delta = _tutorFingerParent.SizeDelta.X;
        return delta > 0f ? delta : _tutorFingerParent.Rect.Width;
    }

    private IEnumerator MoveFinger(float targetPosCoef, float duration)
    {
        var finger = FingerRT;
        var length = Span();
        if (finger == null || length <= 0f)
        {
            yield return null;
            yield break;
        }

        var from = finger.AnchoredPosition.X / length;
        var start = Time.TimeSinceStart;
        var t = 0f;
        while (t <= 1f)
        {
            yield return null;
            t = duration > 0f ? (Time.TimeSinceStart - start) / duration : 2f;
            var x = (from + (targetPosCoef - from) * Math.Clamp(t, 0f, 1f)) * length;
            finger.AnchoredPosition = finger.AnchoredPosition with { X = x };
        }
    }
}
