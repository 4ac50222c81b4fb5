/*
 * Plays screen transitions around window changes and checks what is drawn, current and stacked
 * along the way. A test first calls StartScreens, which registers the windows, panels and two
 * transitions, stores the ScriptedTransition in _transition and empties the shared journal. It
 * then drives the manager by transition key, while the scripted steps fire the close and open
 * signals and run the passed work. Results are read from the transition's own records, from
 * UIJournal and from the manager's stack and panel list. The theory at the end builds its panels
 * from class names through TypeOf and NewPanel.
 */
using Tollmark.Core.UI;

namespace Tollmark.Tests.UI;

/// <summary>Windows changed behind transitions, transitions without a change, the fallback for a missing key, and the panel lists.</summary>
public sealed class UITransitionTests : UITest
{
    /// <summary>
    /// Null until StartScreens has run, so a test must call that before it touches this field.
    /// </summary>
    private ScriptedTransition _transition = null!;

    /// <summary>
    /// Null steps leave the transition's own default script in place, which the first test shows to
    /// be wait, close, task, open, wait. The callbacks a and b receive their window while it is
    /// being configured, so a test can attach accompanying panels there.
    /// </summary>
    private void StartScreens(string[]? steps = null, Action<RecordingWindow>? a = null, Action<RecordingWindow>? b = null)
    {
        StartUI(Config(
                Entry(Screen<WindowA>((w, _) => a?.Invoke(w))),
                Entry(Screen<WindowB>((w, _) => b?.Invoke(w))),
                Entry(Screen<PanelP>()),
                Entry(Screen<PanelQ>()),
                Entry(Screen<PanelR>()),
                Entry(Screen<SelfPanelS>()),
                Entry(Screen<PopUpU>())),
            configure: m =>
            {
                m.UIConfig!.Transitions.Add("CrossFade", Screen<ScriptedTransition>(ConfigureSteps(steps)));
                m.UIConfig.Transitions.Add("Silent", Screen<SilentTransition>());
            });
        _transition = Transition<ScriptedTransition>();
        // Drops what startup wrote to the journal, so the counts in a test cover just its own
        // actions.
        UIJournal.Clear();
    }

    private static Action<ScriptedTransition, SceneObject> ConfigureSteps(string[]? steps) => (t, _) =>
    {
        if (steps != null) t.Steps = steps;
    };

    /// <summary>
    /// Keeps the order of ShowedPanels, so the comparisons on this text check order as well as
    /// membership.
    /// </summary>
    private string Shown() => string.Join(",", Manager.ShowedPanels.Select(p => p.GetType().Name));

    [Fact]
    public void The_current_window_and_its_leaving_panels_close_at_the_close_signal_and_the_next_window_opens_at_the_open_signal()
    {
        StartScreens(
            null,
            Lists(typeof(PanelP), typeof(PanelR)),
            Lists(typeof(PanelP), typeof(PanelQ)));
        var a = Get<WindowA>();
        var b = Get<WindowB>();
        // A hide time of one second makes a played hide animation noticeable: the expected log has
        // both A and R gone right at the close step, and the journal must hold no animation start
        // for either.
        Get<WindowA>().HideSeconds = 1f;
        Get<PanelR>().HideSeconds = 1f;
        Await(Manager.ShowWindow<WindowA>(true));
        Host.RunFrames(2);
        var seen = new List<string>();
        // Takes a snapshot after each scripted step. It is set once WindowA is already open, and
        // the strings collected here are the whole evidence for the order of events.
        _transition.AfterStep = step => seen.Add($"{step}: A drawn {a.IsDrawn}, R drawn {Get<PanelR>().IsDrawn}, B drawn {b.IsDrawn}, current {Manager.CurrentWindow.CurrentValue?.GetType().Name}, stack {Manager.WindowsStack.Count}, panels {Shown()}, transition drawn {_transition.IsDrawn}");
        var workDone = false;

        var play = Manager.ShowWindowWithTransition<WindowB>("CrossFade", async () =>
        {
            await Frames.Delay(0.1f);
            workDone = true;
        });
        Await(play);

        Assert.True(workDone);
        // Between close and open, WindowA is no longer drawn yet is still the current window, with
        // a stack of 1. WindowB becomes current and the stack grows to 2 at the open signal.
        // PanelP is on both windows' lists and stays throughout, while PanelR leaves at close and
        // PanelQ arrives at open.
        Assert.Equal(
            [
                "wait: A drawn True, R drawn True, B drawn False, current WindowA, stack 1, panels PanelP,PanelR, transition drawn True",
                "close: A drawn False, R drawn False, B drawn False, current WindowA, stack 1, panels PanelP, transition drawn True",
                "task: A drawn False, R drawn False, B drawn False, current WindowA, stack 1, panels PanelP, transition drawn True",
                "open: A drawn False, R drawn False, B drawn True, current WindowB, stack 2, panels PanelP,PanelQ, transition drawn True",
                "wait: A drawn False, R drawn False, B drawn True, current WindowB, stack 2, panels PanelP,PanelQ, transition drawn True",
            ],
            seen);
        Assert.False(_transition.IsDrawn);
        Assert.Equal([(a, b)], _transition.Plays);
        Assert.DoesNotContain("HideAnimation start", UIJournal.Of<WindowA>().Concat(UIJournal.Of<PanelR>()));
        // PanelP was shown once together with WindowA; a second ShowBegin would mean it had been
        // reopened for WindowB.
        Assert.Equal(1, UIJournal.Count<PanelP>("ShowBegin"));
    }

    [Fact]
    public void The_transition_is_drawn_and_takes_touches_only_while_it_plays()
    {
        StartScreens();
        var canvas = _transition.GetScript<Canvas>()!;
        var raycaster = _transition.GetScript<GraphicRaycaster>()!;
        Assert.False(canvas.Enabled || raycaster.Enabled);

        var play = Manager.ShowWindowWithTransition<WindowA>("CrossFade", null);
        // Checked before any frame is run, so the transition has to cover the screen within the
        // call itself.
        Assert.True(canvas.Enabled && raycaster.Enabled);
        Await(play);

        Assert.False(canvas.Enabled || raycaster.Enabled);
        Assert.Same(Get<WindowA>(), Manager.CurrentWindow.CurrentValue);
        // No window was open before, so the leaving side of the recorded pair is null.
        Assert.Equal([(null, Get<WindowA>())], _transition.Plays);
        Assert.Equal(1, UIJournal.Count<ScriptedTransition>("BeforeStart"));
    }

    [Fact]
    public void A_key_missing_from_the_configuration_still_shows_the_window_without_a_transition()
    {
        StartScreens();
        Await(Manager.ShowWindowWithTransition<WindowA>("Nope", null));

        // The missing key is reported as one error, but the awaited call still succeeds and opens
        // the window.
        Assert.Equal([Prefixed("Transition with key=\"Nope\" not found in UIConfig!")], Errors);
        Assert.Same(Get<WindowA>(), Manager.CurrentWindow.CurrentValue);
        Assert.Empty(_transition.Plays);
    }

    [Fact]
    public void ShowTransition_plays_over_the_current_window_without_changing_anything_and_a_missing_key_does_nothing()
    {
        // Both signals are fired here although no window changes, which proves that ShowTransition
        // does not react to them.
        StartScreens(steps: ["close", "task", "open"]);
        Await(Manager.ShowWindow<WindowA>(true));
        // Forgets the opening of WindowA, so the empty journal checked below speaks for the
        // transition alone.
        UIJournal.Clear();
        var worked = false;

        Await(Manager.ShowTransition("CrossFade", () =>
        {
            worked = true;
            return Task.CompletedTask;
        }));
        Await(Manager.ShowTransition("Missing", null));

        Assert.True(worked);
        // With no next window, the current one stands on both sides of the pair. The call with the
        // missing key adds no second play.
        Assert.Equal([(Get<WindowA>(), Get<WindowA>())], _transition.Plays);
        Assert.Empty(UIJournal.Of<WindowA>());
        Assert.Equal([Get<WindowA>()], Manager.WindowsStack);
        Assert.Equal([Prefixed("Transition with key=\"Missing\" not found in UIConfig!")], Errors);
    }

    [Fact]
    public void A_transition_that_never_fires_its_signals_leaves_the_next_window_unopened_and_does_not_call_the_work()
    {
        StartScreens();
        Await(Manager.ShowWindow<WindowA>(true));
        var called = false;

        // The work is handed to the transition and not run by the manager, so a transition that
        // skips it leaves called false. The call still completes, and WindowA stays open because
        // no close signal came.
        Await(Manager.ShowWindowWithTransition<WindowB>("Silent", () =>
        {
            called = true;
            return Task.CompletedTask;
        }));

        Assert.False(called);
        Assert.Same(Get<WindowA>(), Manager.CurrentWindow.CurrentValue);
        Assert.True(Get<WindowA>().IsDrawn);
        Assert.False(Get<WindowB>().IsDrawn);
    }

    [Fact]
    public void Only_the_first_firing_of_each_signal_counts_during_one_play()
    {
        StartScreens(steps: ["close", "close", "open", "open"]);
        Await(Manager.ShowWindow<WindowA>(true));
        Await(Manager.ShowWindowWithTransition<WindowB>("CrossFade", null));

        // The stack enumerates the newest window first.
        Assert.Equal([Get<WindowB>(), Get<WindowA>()], Manager.WindowsStack);
        Assert.Equal(1, UIJournal.Count<WindowA>("HideBegin"));
        Assert.Equal(1, UIJournal.Count<WindowB>("ShowBegin"));

        // The subscriptions of a finished play are gone: firing again opens nothing.
        _transition.OpenNextWindow.Fire();
        _transition.CloseCurrentWindow.Fire();
        // Two frames give a wrongly started change time to show up before the checks.
        Host.RunFrames(2);
        Assert.Equal(2, Manager.WindowsStack.Count);
        Assert.True(Get<WindowB>().IsDrawn);
    }

    [Fact]
    public void A_failing_transition_fails_the_call_but_does_not_leave_the_screen_covered()
    {
        // The script fails after the close signal and before the open signal, so the play breaks
        // off halfway through the change.
        StartScreens(steps: ["close", "fail"]);
        Await(Manager.ShowWindow<WindowA>(true));

        var play = Manager.ShowWindowWithTransition<WindowB>("CrossFade", null);
        // Runs until the task has ended, for one second at most, and leaves the failure in the
        // task so that IsFaulted can be checked.
        Host.RunUntil(() => play.IsCompleted, 1f);

        Assert.True(play.IsFaulted);
        Assert.False(_transition.IsDrawn);
        Assert.False(_transition.GetScript<GraphicRaycaster>()!.Enabled);

        // The close signal of the failed play is no longer listened to.
        Await(Manager.ShowWindow<WindowB>(true));
        _transition.CloseCurrentWindow.Fire();
        Assert.True(Get<WindowB>().IsDrawn);
    }

    [Fact]
    public void A_second_play_keeps_the_transition_drawn_until_it_ends_too()
    {
        StartScreens(steps: ["wait"]);
        // A script of just "wait" makes the length of a play depend on its start. The second play
        // begins three frames later and so outlasts the first, whose end must not hide the
        // transition they share.
        var first = Manager.ShowTransition("CrossFade", null);
        Host.RunFrames(3);
        var second = Manager.ShowTransition("CrossFade", null);

        Await(first);
        Assert.True(_transition.IsDrawn);
        Await(second);
        Assert.False(_transition.IsDrawn);
    }

    /// <summary>
    /// In the "keeps one, adds one" row, P and R are shown and the next window lists P and Q, so R
    /// closes, P stays and Q opens. Closing and staying follow the order in which panels were
    /// shown, opening follows the next window's list: R,P listed against P,R shown still gives
    /// "PanelP,PanelR" as staying.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string> PanelListCases => new()
    {
        // shown panels (in order), next window's panels, closing, staying, opening
        { "lists nothing", "PanelP,PanelR", "", "PanelP,PanelR", "", "" },
        { "lists what is shown", "PanelP,PanelR", "PanelR,PanelP", "", "PanelP,PanelR", "" },
        { "keeps one, adds one", "PanelP,PanelR", "PanelP,PanelQ", "PanelR", "PanelP", "PanelQ" },
        { "shown self and pop-up are in neither list but open when listed", "SelfPanelS,PopUpU,PanelP", "PopUpU,SelfPanelS", "PanelP", "", "PopUpU,SelfPanelS" },
        { "a listed class with no registered panel is skipped", "", "PanelQ,NotRegisteredPanel", "", "", "PanelQ" },
    };

    [Theory]
    [MemberData(nameof(PanelListCases))]
    public void The_panel_lists_compare_shown_window_dependent_panels_with_the_next_windows_classes(string _, string shown, string listed, string closing, string staying, string opening)
    {
        StartScreens(["close", "open"], b: b =>
        {
            // An empty column must give no names at all. Without RemoveEmptyEntries, Split would
            // return one empty name, for which no type can be found. The panels added are fresh
            // instances, so a match with the shown ones can rest on the class alone.
            foreach (var name in listed.Split(',', StringSplitOptions.RemoveEmptyEntries)) b.AddAccompanyingPanel(NewPanel(name));
        });
        // Shows the registered instances one after another, since their order decides the expected
        // text. A name in this column must therefore belong to a panel set up in StartScreens.
        foreach (var name in shown.Split(',', StringSplitOptions.RemoveEmptyEntries))
            Await(Manager.ShowPanel((UIPanel)Manager.ResolveUIEntity(TypeOf(name))!, false));
        _transition.RecordPanelLists = true;

        Await(Manager.ShowWindowWithTransition<WindowB>("CrossFade", null));

        // An empty list leaves the label with its trailing space, as in "closing ".
        Assert.Equal(["closing " + closing, "staying " + staying, "opening " + opening], _transition.PanelLists);
    }

    /// <summary>
    /// GetType returns null for an unknown name, so a class named in the cases must be a top-level
    /// type of this namespace and assembly. A rename is not caught by the compiler.
    /// </summary>
    private static Type TypeOf(string name) => typeof(UITransitionTests).Assembly.GetType("Tollmark.Tests.UI." + name)!;

    private static UIPanel NewPanel(string name) => (UIPanel)Activator.CreateInstance(TypeOf(name))!;
}

/// <summary>
/// Left out of the configuration in StartScreens on purpose of the last case, which names it by
/// string: the next window lists it, yet it must not appear among the opening panels.
/// </summary>
public sealed class NotRegisteredPanel : RecordingWindowPanel
{
}
