/*
 * Pins down how showing and hiding windows changes the stack, the current window and the list of
 * shown panels. StartScreens registers three windows and five panels of different families and
 * clears the journal, so what a test reads there stems from its own calls. Tests await a manager
 * call, often run a few more frames for follow-up work, then compare the manager's state with the
 * recorded show and hide steps. Durations are set on the live entities after start-up, to make an
 * animation visible in the journal or to prove that it was skipped.
 */
using Tollmark.Core.UI;

namespace Tollmark.Tests.UI;

/// <summary>The window stack, the current window, and how panels follow window changes.</summary>
public sealed class UIManagerWindowTests : UITest
{
    /// <summary>
    /// The callbacks run while a window is being built from its template, which lets a test attach
    /// panel lists before the manager registers the window. All entities load at start-up, so Get
    /// works as soon as this returns.
    /// </summary>
    private void StartScreens(Action<RecordingWindow>? a = null, Action<RecordingWindow>? b = null)
    {
        StartUI(Config(
            Entry(Screen<WindowA>((w, _) => a?.Invoke(w))),
            Entry(Screen<WindowB>((w, _) => b?.Invoke(w))),
            Entry(Screen<WindowC>()),
            Entry(Screen<PanelP>()),
            Entry(Screen<PanelQ>()),
            Entry(Screen<PanelR>()),
            Entry(Screen<SelfPanelS>()),
            Entry(Screen<PopUpU>())));
        // Drops the creation entries, so exact comparisons of the journal hold just show and hide
        // steps.
        UIJournal.Clear();
    }

    /// <summary>
    /// Keeps the order of ShowedPanels, so the tests that compare this text also check the order in
    /// which panels were opened. No shown panels give an empty text.
    /// </summary>
    private string Shown() => string.Join(",", Manager.ShowedPanels.Select(p => p.GetType().Name));

    /// <summary>
    /// The stack is listed from the top, so [b, a] means that B was opened over A. A is hidden at
    /// that point but keeps its place, which is what lets it come back when B closes.
    /// </summary>
    [Fact]
    public void The_stack_and_the_current_window_follow_show_hide_and_reopen()
    {
        StartScreens();
        var a = Get<WindowA>();
        var b = Get<WindowB>();
        Assert.Null(Manager.CurrentWindow.CurrentValue);

        Await(Manager.ShowWindow<WindowA>(true));
        Await(Manager.ShowWindow<WindowB>(true));
        Assert.Same(b, Manager.CurrentWindow.CurrentValue);
        Assert.Equal([b, a], Manager.WindowsStack);
        Assert.False(a.IsDrawn);
        Assert.True(b.IsDrawn);

        // A window that is opened but not on top cannot be hidden.
        Await(Manager.HideWindow(a, true));
        Assert.Equal([Prefixed($"Couldn't hide {typeof(WindowA).FullName} window. It is not opened.")], Warnings);
        Assert.Equal([b, a], Manager.WindowsStack);
        Assert.Same(b, Manager.CurrentWindow.CurrentValue);

        // Closing the top window re-opens the one below without pushing it again.
        Await(Manager.HideWindow(b, true));
        // Awaiting the hide is followed by two frames, so that the window underneath can finish
        // opening before its state is read.
        Host.RunFrames(2);
        Assert.Same(a, Manager.CurrentWindow.CurrentValue);
        Assert.Equal([a], Manager.WindowsStack);
        Assert.True(a.IsDrawn);
        // One opening comes from the first ShowWindow call and one from B closing. The stack still
        // holds A once, so reopening does not push.
        Assert.Equal(2, UIJournal.Count<WindowA>("ShowBegin"));
        Assert.Equal(2, UIJournal.Count<WindowA>("ShowEnd"));

        Await(Manager.HideCurrentWindow(false));
        Assert.Null(Manager.CurrentWindow.CurrentValue);
        Assert.Empty(Manager.WindowsStack);
        Assert.False(a.IsDrawn);

        Await(Manager.HideCurrentWindow(false));
        Assert.Equal(Prefixed("Nothing to hide. There is no open window."), Warnings[^1]);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// A window that is already in the stack is pushed again, not moved: A, B, A, B leaves four
    /// entries, read from the top as B, A, B, A. WindowA is therefore shown by calls one and three
    /// and hidden by calls two and four.
    /// </summary>
    [Fact]
    public void Showing_windows_one_after_another_grows_the_stack_as_a_history()
    {
        StartScreens();
        Await(UIM.ShowWindow<WindowA>(true));
        Await(UIM.ShowWindow<WindowB>(true));
        Await(UIM.ShowWindow<WindowA>(false));
        Await(UIM.ShowWindow<WindowB>(true));

        Assert.Equal([Get<WindowB>(), Get<WindowA>(), Get<WindowB>(), Get<WindowA>()], Manager.WindowsStack);
        Assert.Equal(["ShowBegin", "ShowEnd", "HideBegin", "HideEnd", "ShowBegin", "ShowEnd", "HideBegin", "HideEnd"], UIJournal.Of<WindowA>());
    }

    /// <summary>
    /// Call one opens A with animation despite false. Call two opens B with animation and hides A
    /// without. Call three passes true, so B hides with animation while A opens again. That makes
    /// two animated openings for A, one for B, and one animated hide, which belongs to B.
    /// </summary>
    [Fact]
    public void The_new_window_always_opens_with_animation_and_the_flag_governs_only_the_previous_windows_hide()
    {
        StartScreens();
        foreach (var w in new RecordingWindow[] { Get<WindowA>(), Get<WindowB>() })
        {
            w.ShowSeconds = 0.3f;
            w.HideSeconds = 0.3f;
        }

        Await(Manager.ShowWindow<WindowA>(false));
        Await(Manager.ShowWindow<WindowB>(false));
        Await(Manager.ShowWindow<WindowA>(true));

        Assert.Equal(2, UIJournal.Count<WindowA>("ShowAnimation end"));
        Assert.Equal(1, UIJournal.Count<WindowB>("ShowAnimation end"));
        Assert.DoesNotContain("HideAnimation start", UIJournal.Of<WindowA>());
        Assert.Equal(1, UIJournal.Count<WindowB>("HideAnimation end"));
    }

    /// <summary>
    /// A lists P and R, B lists P and Q. On the change R closes, P is left untouched and Q is added
    /// at the end, so "PanelP,PanelR" becomes "PanelP,PanelQ". R has a hide time of 0.2 seconds but
    /// must close without playing it, while Q does play its opening.
    /// </summary>
    [Fact]
    public void Window_dependent_panels_follow_the_window_change_listed_ones_stay_and_new_ones_open()
    {
        StartScreens(
            Lists(typeof(PanelP), typeof(PanelR)),
            Lists(typeof(PanelP), typeof(PanelQ)));
        Get<PanelQ>().ShowSeconds = 0.2f;
        Get<PanelR>().HideSeconds = 0.2f;
        Await(Manager.ShowWindow<WindowA>(true));
        Host.RunFrames(2);
        Assert.Equal("PanelP,PanelR", Shown());

        Await(Manager.ShowWindow<WindowB>(true));
        // Q takes 0.2 seconds to open, and these frames let that animation reach its end before
        // the journal is read.
        Host.RunFrames(20);

        Assert.Equal("PanelP,PanelQ", Shown());
        Assert.Same(Get<WindowB>(), Manager.CurrentWindow.CurrentValue);
        Assert.Equal(1, UIJournal.Count<PanelP>("ShowBegin"));
        Assert.DoesNotContain(UIJournal.Of<PanelP>(), l => l.StartsWith("Hide", StringComparison.Ordinal));
        Assert.DoesNotContain("HideAnimation start", UIJournal.Of<PanelR>());
        Assert.Equal(["ShowBegin", "ShowEnd", "HideBegin", "HideEnd"], UIJournal.Of<PanelR>());
        Assert.Contains("ShowAnimation end", UIJournal.Of<PanelQ>());
        Assert.False(Get<PanelR>().IsDrawn);
    }

    /// <summary>
    /// WindowB lists nothing, so just the window-dependent PanelP closes when it opens. Closing B
    /// reopens A, whose list brings PanelP back at the end; the other two are still shown and are
    /// not added twice.
    /// </summary>
    [Fact]
    public void Self_dependent_and_pop_up_panels_open_with_a_window_that_lists_them_and_outlive_it()
    {
        StartScreens(Lists(typeof(SelfPanelS), typeof(PopUpU), typeof(PanelP)));
        Await(Manager.ShowWindow<WindowA>(true));
        Host.RunFrames(2);
        Assert.Equal("SelfPanelS,PopUpU,PanelP", Shown());

        Await(Manager.ShowWindow<WindowB>(true));
        Host.RunFrames(2);
        Assert.Equal("SelfPanelS,PopUpU", Shown());

        Await(Manager.HideCurrentWindow(true));
        Host.RunFrames(2);
        Assert.Equal("SelfPanelS,PopUpU,PanelP", Shown());
        Await(Manager.HideCurrentWindow(true));
        Host.RunFrames(2);

        Assert.Null(Manager.CurrentWindow.CurrentValue);
        Assert.Equal("SelfPanelS,PopUpU", Shown());
        Assert.True(Get<SelfPanelS>().IsDrawn);
        Assert.True(Get<PopUpU>().IsDrawn);
        Assert.False(Get<PanelP>().IsDrawn);
    }

    /// <summary>
    /// None of these panels is listed by WindowA, so belonging to the window-dependent family is
    /// enough to be closed with it. They open as Q, P, U and close as P, Q, after the window
    /// itself, while the pop-up stays.
    /// </summary>
    [Fact]
    public void Closing_the_only_window_hides_every_window_dependent_panel_without_animation_last_shown_first()
    {
        StartScreens();
        Await(Manager.ShowWindow<WindowA>(true));
        foreach (var p in new UIPanel[] { Get<PanelQ>(), Get<PanelP>(), Get<PopUpU>() }) Await(Manager.ShowPanel(p, false));
        // With a hide time of 1 second an animated close would leave animation entries in the
        // journal, so their absence proves that the true passed below does not reach the panels.
        Get<PanelP>().HideSeconds = 1f;
        UIJournal.Clear();

        Await(Manager.HideCurrentWindow(true));

        Assert.Equal("PopUpU", Shown());
        Assert.Equal(["WindowA.HideBegin", "WindowA.HideEnd", "PanelP.HideBegin", "PanelP.HideEnd", "PanelQ.HideBegin", "PanelQ.HideEnd"], UIJournal.Lines);
    }

    /// <summary>
    /// The second call arrives three frames into a 0.5-second opening. It must neither restart nor
    /// cut short the running animation, so the journal holds one unbroken sequence. Hiding PanelQ,
    /// which was not shown, leaves no entry at all.
    /// </summary>
    [Fact]
    public void Showing_a_shown_panel_or_hiding_a_hidden_one_does_nothing()
    {
        StartScreens();
        var p = Get<PanelP>();
        p.ShowSeconds = 0.5f;
        var first = Manager.ShowPanel(p, true);
        Host.RunFrames(3);
        Await(Manager.ShowPanel<PanelP>(true));
        Await(first);
        Await(Manager.HidePanel(Get<PanelQ>(), true));

        Assert.Equal(["ShowBegin", "ShowAnimation start", "ShowAnimation end", "ShowAnimation bag cleared", "ShowEnd"], UIJournal.Of<PanelP>());
        Assert.Empty(UIJournal.Of<PanelQ>());
        Assert.Equal("PanelP", Shown());
    }

    /// <summary>
    /// No frame runs between the call and the asserts, so everything has to be closed by the time
    /// HideAllUI returns, even though the window has a hide time of 1 second. One panel was opened
    /// by the window and the other by hand.
    /// </summary>
    [Fact]
    public void HideAllUI_closes_the_top_window_and_every_panel_without_animation()
    {
        StartScreens(a => a.AddAccompanyingPanel<PanelP>());
        Get<WindowA>().HideSeconds = 1f;
        Await(Manager.ShowWindow<WindowA>(true));
        Await(Manager.ShowPanel<PopUpU>(false));
        Host.RunFrames(2);

        Manager.HideAllUI();

        Assert.Empty(Manager.ShowedPanels);
        Assert.Null(Manager.CurrentWindow.CurrentValue);
        Assert.False(Get<WindowA>().IsDrawn);
        Assert.False(Get<PopUpU>().IsDrawn);
    }

    /// <summary>
    /// The panel is hidden before the window on purpose of isolation: closing the last window also
    /// closes window-dependent panels, which would hide a panel Hide that does nothing.
    /// </summary>
    [Fact]
    public void Entity_show_and_hide_go_through_the_manager()
    {
        StartScreens();
        Await(Get<WindowA>().Show(true));
        Await(Get<PanelP>().Show(true));
        Assert.Same(Get<WindowA>(), Manager.CurrentWindow.CurrentValue);
        Assert.Equal("PanelP", Shown());

        Await(Get<PanelP>().Hide(true));
        Await(Get<WindowA>().Hide(true));
        Assert.Empty(Manager.ShowedPanels);
        Assert.Empty(Manager.WindowsStack);
    }
}
