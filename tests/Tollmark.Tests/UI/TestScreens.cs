/*
 * Supplies screens for the UI tests: two recording base classes, for windows and for
 * window-dependent panels, and small concrete classes that give each screen a type of its own. The
 * recording hooks add lines to UIJournal as they run, so a test can check their order, and the
 * settable durations and frame counts stretch creation and animations. The two bases repeat the
 * same members because they extend different UI classes and C# allows one base class; a change to
 * one usually belongs in the other too.
 */
using Tollmark.Core.UI;

namespace Tollmark.Tests.UI;

/// <summary>A UIWindow that writes its hooks to <see cref="UIJournal"/> and exposes its bags.</summary>
public abstract class RecordingWindow : UIWindow
{
    /// <summary>Seconds (unscaled) of the screen's own show animation; 0 completes at once.</summary>
    public float ShowSeconds { get; set; }

    public float HideSeconds { get; set; }

    /// <summary>
    /// At 0 or below, creation skips the wait and finishes synchronously.
    /// </summary>
    public int CreationFrames { get; set; }

    public DisposableBag Showtime => ShowtimeDisposables;

    public DisposableBag ButtonBindings => ButtonsBindingsDisposables;

    public DisposableBag ShowAnimationBag => ShowAnimationDisposables;

    public DisposableBag HideAnimationBag => HideAnimationDisposables;

    protected override async Task OnCreation()
    {
        // The journal line comes after the wait, so "Creation" marks the end of creation and not
        // its start.
        if (CreationFrames > 0) await Frames.DelayFrames(CreationFrames);
        UIJournal.Add(this, "Creation");
    }

    protected override void OnShowBegin() => UIJournal.Add(this, "ShowBegin");

    protected override void OnShowEnd() => UIJournal.Add(this, "ShowEnd");

    protected override void OnHideBegin() => UIJournal.Add(this, "HideBegin");

    protected override void OnHideEnd() => UIJournal.Add(this, "HideEnd");

    /// <summary>
    /// Passes on the screen's own bag and the token, so the journalled animation works with the
    /// same cancellation and clean-up objects as the UI code.
    /// </summary>
    protected override Task ShowAnimation(CancellationToken token) => UIJournal.Animate(this, "ShowAnimation", ShowSeconds, ShowAnimationDisposables, token);

    protected override Task HideAnimation(CancellationToken token) => UIJournal.Animate(this, "HideAnimation", HideSeconds, HideAnimationDisposables, token);
}

/// <summary>A UIWindowDependentPanel that writes its hooks to <see cref="UIJournal"/> and exposes its bags.</summary>
public abstract class RecordingWindowPanel : UIWindowDependentPanel
{
    /// <summary>Seconds (unscaled) of the screen's own show animation; 0 completes at once.</summary>
    public float ShowSeconds { get; set; }

    public float HideSeconds { get; set; }

    public int CreationFrames { get; set; }

    public DisposableBag Showtime => ShowtimeDisposables;

    public DisposableBag ButtonBindings => ButtonsBindingsDisposables;

    public DisposableBag ShowAnimationBag => ShowAnimationDisposables;

    public DisposableBag HideAnimationBag => HideAnimationDisposables;

    protected override async Task OnCreation()
    {
        if (CreationFrames > 0) await Frames.DelayFrames(CreationFrames);
        UIJournal.Add(this, "Creation");
    }

    protected override void OnShowBegin() => UIJournal.Add(this, "ShowBegin");

    protected override void OnShowEnd() => UIJournal.Add(this, "ShowEnd");

    protected override void OnHideBegin() => UIJournal.Add(this, "HideBegin");

    protected override void OnHideEnd() => UIJournal.Add(this, "HideEnd");

    protected override Task ShowAnimation(CancellationToken token) => UIJournal.Animate(this, "ShowAnimation", ShowSeconds, ShowAnimationDisposables, token);

    protected override Task HideAnimation(CancellationToken token) => UIJournal.Animate(this, "HideAnimation", HideSeconds, HideAnimationDisposables, token);
}

/// <summary>
/// Entities are looked up by their type, as in ResolveUIEntity&lt;CycleWindowA&gt;, so a test that
/// needs several windows needs several classes, even empty ones.
/// </summary>
public sealed class WindowA : RecordingWindow
{
}

public sealed class WindowB : RecordingWindow
{
}

public sealed class WindowC : RecordingWindow
{
}

/// <summary>Registered only after five seconds of real time.</summary>
public sealed class LateWindow : RecordingWindow
{
    protected override async Task OnCreation()
    {
        // The wait precedes the base call, so any CreationFrames are added on top of the five
        // seconds and the "Creation" line is written last.
        await Frames.Delay(5f, TimeClock.Realtime);
        await base.OnCreation();
    }
}

/// <summary>Listed nowhere in any configuration.</summary>
public sealed class NeverWindow : RecordingWindow
{
}

public sealed class PanelP : RecordingWindowPanel
{
}

public sealed class PanelQ : RecordingWindowPanel
{
}

public sealed class PanelR : RecordingWindowPanel
{
}

/// <summary>
/// This class and those below extend the UI classes directly, so they bring no journalling hooks of
/// their own.
/// </summary>
public sealed class SelfPanelS : UISelfDependentPanel
{
}

public sealed class PopUpU : UIPopUpPanel
{
}

public sealed class PlainPanel : UIPanel
{
}

public sealed class PlainEntity : UIEntity
{
}
