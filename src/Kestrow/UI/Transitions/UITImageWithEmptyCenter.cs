using System.Numerics;
using Tollmark.Core.UI;

namespace Kestrow.UI;

/// <summary>
/// Covers the screen by shrinking an image with a hole in its middle until the hole has closed,
/// switches windows under a solid cover, holds the cover while the work runs (and at least a
/// minimum time), then opens the hole again.
/// </summary>
public sealed class UITImageWithEmptyCenter : UITransition
{
    /// <summary>Scale at which the hole shows the whole screen.</summary>
    public float NotFilledScale { get; set; } = 12f;

    /// <summary>Scale at which the image covers the screen.</summary>
    public float FilledScale { get; set; } = 0.9f;

    public float OneWayDuration { get; set; } = 0.4f;

    public float HiddenDuration { get; set; } = 0.2f;

    public RectTransform? ScaledRT { get; set; }

    public SceneObject? FilledO { get; set; }

    protected override void BeforeStart()
    {
        SetScale(NotFilledScale);
        FilledO?.SetActive(false);
    }

    protected override async Task Transition(UIWindow? currentWindow, UIWindow? nextWindow, Func<Task> taskToAwait)
    {
        await Scale(NotFilledScale, FilledScale);
        FilledO?.SetActive(true);
        CloseCurrentWindow.Fire();
        OpenNextWindow.Fire();
        await Task.WhenAll(taskToAwait(), Frames.Delay(HiddenDuration, TimeClock.Scaled));
        FilledO?.SetActive(false);
        await Scale(FilledScale, NotFilledScale);
    }

    private Task Scale(float from, float to)
    {
        if (ScaledRT == null) return Frames.Delay(OneWayDuration, TimeClock.Scaled);
        return Tweens.Float(from, to, OneWayDuration, SetScale, Ease.Linear, TimeClock.Scaled, owner: ScaledRT).Task;
    }

    private void SetScale(float s)
    {
        if (ScaledRT != null) ScaledRT.LocalScale = new Vector2(s, s);
    }
}
