using Tollmark.Core.UI;

namespace Kestrow.UI;

/// <summary>
/// The game's screen change ("CrossFade"): the old window and the panels leaving with it fade
/// out while the new window and its new panels fade in. The old window closes when its
/// fade-out ends; the caller's work runs from the fade-in's start, and the new window opens
/// when the work is done. The transition draws nothing itself but takes every touch while it
/// plays, so nobody presses a half-faded button.
/// </summary>
public sealed class UITCrossFade : UITransition
{
    /// <summary>Seconds of game time of the whole cross-fade (D).</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>When, as a fraction of D, the fade-out of the old screen ends.</summary>
    public float ClosingWindowFadeEnd { get; set; } = 1f;

    /// <summary>When, as a fraction of D, the fade-in of the new screen starts.</summary>
    public float OpeningWindowFadeStart { get; set; }

    protected override async Task Transition(UIWindow? currentWindow, UIWindow? nextWindow, Func<Task> taskToAwait)
    {
        var closing = GetClosingPanels();
        var opening = GetOpeningPanels();
        var d = Duration;
        var fadeOut = ClosingWindowFadeEnd * d;
        var fadeIn = d - d * OpeningWindowFadeStart;
        var fadeInStart = d - fadeIn;

        var outGroup = new List<Task>(closing.Count + 1);
        // From where each one is: a screen already fading away (the HUD after a lost round) never flashes back.
        foreach (var panel in closing) outGroup.Add(Fade(panel.CG, panel.CG.Alpha, 0f, fadeOut));
        if (currentWindow != null) outGroup.Add(Fade(currentWindow.CG, currentWindow.CG.Alpha, 0f, fadeOut));
        var outFinished = CloseWhenDone(outGroup);

        await Frames.Delay(fadeInStart, TimeClock.Scaled);
        await taskToAwait();
        OpenNextWindow.Fire();

        var inGroup = new List<Task>(opening.Count + 1);
        foreach (var panel in opening) inGroup.Add(Fade(panel.CG, 0f, 1f, fadeIn));
        if (nextWindow != null) inGroup.Add(Fade(nextWindow.CG, 0f, 1f, fadeIn));
        var inFinished = Task.WhenAll(inGroup);

        await Frames.Delay(d - fadeInStart, TimeClock.Scaled);
        if (currentWindow != null && !ReferenceEquals(currentWindow, nextWindow)) currentWindow.CG.Alpha = 1f;
        foreach (var panel in closing) panel.CG.Alpha = 1f;
        await outFinished;
        await inFinished;
    }

    private async Task CloseWhenDone(List<Task> group)
    {
        await Task.WhenAll(group);
        CloseCurrentWindow.Fire();
    }

    private static Task Fade(CanvasGroup group, float from, float to, float seconds)
    {
        group.Alpha = from;
        if (seconds <= 0f)
        {
            group.Alpha = to;
            return Task.CompletedTask;
        }

        return Tweens.Float(from, to, seconds, a => group.Alpha = a, Ease.Linear, TimeClock.Scaled, owner: group).Task;
    }
}
