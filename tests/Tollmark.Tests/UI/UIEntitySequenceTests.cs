/*
 * Checks what an entity does while it shows and hides, by comparing the lines its hooks,
 * animations and bags write to the static UIJournal. A test builds a template, starts a manager
 * over it with StartUI, calls the entity and steps frames until the returned task ends. Many
 * checks are exact lists, so the journal must be cleared after set-up or it would also hold the
 * creation lines. Overlaps are made by stepping a few frames into a longer animation before the
 * second call. Two small panels at the end supply a failing animation and a destruction counter.
 */
using R3;
using Tollmark.Core.UI;

namespace Tollmark.Tests.UI;

/// <summary>How an entity shows and hides itself: hooks, animations, bags, drawing, and what overlapping calls cancel.</summary>
public sealed class UIEntitySequenceTests : UITest
{
    /// <summary>
    /// Puts one open and one close animation on child objects of the panel. Both use unscaled time,
    /// the same clock that UIJournal.Animate waits on, so these lengths can be compared with the
    /// panel's own ShowSeconds and HideSeconds when the order of the end lines is worked out.
    /// </summary>
    private static ObjectTemplate PanelWithAnimations(float open = 0.3f, float close = 0.3f) => Screen<PanelP>((p, root) =>
    {
        var a = new SceneObject("Open", root.Transform).AddScript<TestAnimation>();
        a.Seconds = open;
        a.Clock = TimeClock.Unscaled;
        var c = new SceneObject("Close", root.Transform).AddScript<TestAnimation>();
        c.Seconds = close;
        c.Clock = TimeClock.Unscaled;
        p.OpenAnimations.Add(new UIEntity.AnimationData { Animation = a });
        p.CloseAnimations.Add(new UIEntity.AnimationData { Animation = c });
    });

    /// <summary>
    /// The own value sets the length of the panel's own show and hide animation, apart from the
    /// listed ones. UIJournal.Animate writes nothing for a length of zero, so tests that expect
    /// ShowAnimation or HideAnimation lines must pass a positive value. The journal is cleared
    /// last, to drop what creation wrote.
    /// </summary>
    private PanelP StartPanel(float open = 0.3f, float close = 0.3f, float own = 0f)
    {
        StartUI(Config(Entry(PanelWithAnimations(open, close))));
        var panel = Get<PanelP>();
        panel.ShowSeconds = own;
        panel.HideSeconds = own;
        UIJournal.Clear();
        return panel;
    }

    [Fact]
    public void Show_and_hide_with_animation_run_hooks_animations_bags_and_drawing_in_order()
    {
        var panel = StartPanel(own: 0.2f);
        var canvas = panel.GetScript<Canvas>()!;
        var raycaster = panel.GetScript<GraphicRaycaster>()!;
        Assert.False(canvas.Enabled);
        Assert.False(raycaster.Enabled);

        var show = panel.ShowInternal(true);
        // No frame has run since the call, so drawing and touch handling must be switched on
        // inside ShowInternal itself, before its first wait.
        Assert.True(canvas.Enabled);
        Assert.True(raycaster.Enabled);
        Assert.False(show.IsCompleted);
        Await(show);
        // Both lists are reset before ShowBegin, so an entity starts from its default state. The
        // panel's own part takes 0.2 s and the listed one 0.3 s, which puts "ShowAnimation end"
        // before "Open.Done". The show bag is cleared only when both are over, and ShowEnd comes
        // last.
        Assert.Equal(
            ["Open.Reset", "Close.Reset", "PanelP.ShowBegin", "Open.BeforeStart", "Open.Play", "PanelP.ShowAnimation start",
             "PanelP.ShowAnimation end", "Open.Done", "PanelP.ShowAnimation bag cleared", "PanelP.ShowEnd"],
            UIJournal.Lines);

        UIJournal.Clear();
        // These two markers show when the bags filled during the shown period are emptied: at the
        // start of the hide, before HideBegin, and not after its animations.
        panel.Showtime.Add(new ActionDisposable(() => UIJournal.Add("showtime cleared")));
        panel.ButtonBindings.Add(new ActionDisposable(() => UIJournal.Add("bindings cleared")));
        var hide = panel.HideInternal(true);
        Assert.True(canvas.Enabled, "still drawn while the close animations run");
        Await(hide);
        // The reset lines come after the close animations and before HideEnd, so the entity is
        // back in its default state by the time its end hook runs.
        Assert.Equal(
            ["showtime cleared", "bindings cleared", "PanelP.HideBegin", "Close.BeforeStart", "Close.Play", "PanelP.HideAnimation start",
             "PanelP.HideAnimation end", "Close.Done", "PanelP.HideAnimation bag cleared", "Open.Reset", "Close.Reset", "PanelP.HideEnd"],
            UIJournal.Lines);
        Assert.False(canvas.Enabled);
        Assert.False(raycaster.Enabled);
    }

    [Fact]
    public void A_hide_with_animation_during_an_animated_show_cancels_the_show_which_ends_without_its_end_hook()
    {
        var panel = StartPanel(own: 0.5f);
        var show = panel.ShowInternal(true);
        // Six frames at 60 per second are 0.1 s, well inside both the 0.3 s listed animation and
        // the 0.5 s own one, so the show is interrupted with both still running.
        Host.RunFrames(6);
        UIJournal.Clear();

        var hide = panel.HideInternal(true);
        // Read before any further frame runs: the cancellation has to travel through the show
        // within the HideInternal call, and must end as success rather than as a cancelled task.
        Assert.True(show.IsCompletedSuccessfully, "a cancelled show ends quietly");
        Await(hide);

        // HideBegin is written before the show is cancelled, and the show's bag is emptied before
        // the close animations play. The own part now lasts 0.5 s against 0.3 s for the listed
        // one, so "Close.Done" comes before "HideAnimation end", the reverse of the 0.2 s case.
        // BeforeStart lines are filtered out, so their place is not checked here.
        Assert.Equal(
            ["PanelP.HideBegin", "PanelP.ShowAnimation cancelled", "Open.Cancelled", "PanelP.ShowAnimation bag cleared",
             "Close.Play", "PanelP.HideAnimation start", "Close.Done", "PanelP.HideAnimation end", "PanelP.HideAnimation bag cleared",
             "Open.Reset", "Close.Reset", "PanelP.HideEnd"],
            UIJournal.Lines.Where(l => !l.EndsWith("BeforeStart", StringComparison.Ordinal)));
        Assert.DoesNotContain("ShowEnd", UIJournal.Of<PanelP>());
        Assert.False(panel.IsDrawn);
    }

    [Fact]
    public void A_show_with_animation_during_an_animated_hide_keeps_the_entity_drawn_and_does_not_reset_the_default_state()
    {
        var panel = StartPanel(own: 0.5f);
        // Shown without animation first, so that the hide which follows is the only thing in
        // progress when it is interrupted.
        Await(panel.ShowInternal(false));
        var hide = panel.HideInternal(true);
        Host.RunFrames(6);
        UIJournal.Clear();

        var show = panel.ShowInternal(true);
        Assert.True(hide.IsCompletedSuccessfully);
        Assert.True(panel.IsDrawn, "the cancelled hide did not switch the canvas off");
        Await(show);

        var lines = UIJournal.Lines;
        // A show from the hidden state writes this reset line before ShowBegin. Here the entity is
        // still drawn, so a reset would make it jump back to its default state in the middle of
        // the hide.
        Assert.DoesNotContain("Open.Reset", lines);
        Assert.DoesNotContain("PanelP.HideEnd", lines);
        // Of drops the class name and leaves out the Open and Close lines, so only the panel's own
        // sequence is compared: the cancelled hide finishes its clean-up before the new show
        // animates.
        Assert.Equal(["ShowBegin", "HideAnimation cancelled", "HideAnimation bag cleared", "ShowAnimation start", "ShowAnimation end", "ShowAnimation bag cleared", "ShowEnd"], UIJournal.Of<PanelP>());
        Assert.Contains("Open.BeforeStart", lines);
        Assert.True(panel.IsDrawn);
    }

    [Fact]
    public void A_hide_without_animation_leaves_a_running_show_animation_alone_and_its_end_hook_still_runs()
    {
        var panel = StartPanel(own: 0.5f);
        var show = panel.ShowInternal(true);
        Host.RunFrames(6);

        // Hiding without animation finishes and stops the drawing, yet does not cancel the show.
        // About 0.4 s of the panel's own animation is left, which the later Await runs out.
        Await(panel.HideInternal(false));
        Assert.False(panel.IsDrawn);
        Assert.False(show.IsCompleted, "the show's animations go on");
        Await(show);

        // The two sequences interleave: the whole hide falls between the start and end of the show
        // animation, and ShowEnd is written although the entity is already hidden.
        Assert.Equal(["ShowBegin", "ShowAnimation start", "HideBegin", "HideEnd", "ShowAnimation end", "ShowAnimation bag cleared", "ShowEnd"], UIJournal.Of<PanelP>());
        Assert.False(panel.IsDrawn, "the late end of the show does not draw the hidden entity again");
    }

    [Fact]
    public void A_second_animated_show_cancels_the_first_whose_animation_bag_is_cleared_before_the_second_animates()
    {
        var panel = StartPanel(own: 0.5f);
        var first = panel.ShowInternal(true);
        Host.RunFrames(6);
        var second = panel.ShowInternal(true);
        Assert.True(first.IsCompletedSuccessfully);
        Await(second);

        // The second ShowBegin comes before the first show's cancellation, but the first bag is
        // cleared before the second animation starts, so the new animation never adds to a bag
        // still waiting to be emptied. ShowEnd appears once, for the second call.
        Assert.Equal(
            ["ShowBegin", "ShowAnimation start", "ShowBegin", "ShowAnimation cancelled", "ShowAnimation bag cleared", "ShowAnimation start",
             "ShowAnimation end", "ShowAnimation bag cleared", "ShowEnd"],
            UIJournal.Of<PanelP>());
    }

    [Fact]
    public void The_open_list_starts_its_entries_together_each_after_its_own_real_time_delay_even_with_the_game_paused()
    {
        StartUI(Config(Entry(Screen<PanelP>((p, root) =>
        {
            // Early runs from 0.2 s to 0.5 s and Late from 0.5 s to 0.8 s, so the show lasts 0.8 s
            // when the delays are counted from a common start. Run one after another, they would
            // need 0.2 + 0.3 + 0.5 + 0.3 = 1.3 s.
            foreach (var (name, delay) in new[] { ("Early", 0.2f), ("Late", 0.5f) })
            {
                var a = new SceneObject(name, root.Transform).AddScript<TestAnimation>();
                a.Seconds = 0.3f;
                p.OpenAnimations.Add(new UIEntity.AnimationData { Animation = a, StartWithDelay = true, Delay = delay });
            }

            // An entry without an animation must be skipped along with its delay. Waiting for its
            // 5 s would exceed the 3 s limit given to Await below.
            p.OpenAnimations.Add(new UIEntity.AnimationData { Animation = null, StartWithDelay = true, Delay = 5f });
        }))));
        // With game time stopped, a delay counted in scaled time would never run out.
        Time.TimeScale = 0f;
        var start = Time.RealtimeSinceStartup;

        var show = Get<PanelP>().ShowInternal(true);
        Await(show, 3f);

        var elapsed = Time.RealtimeSinceStartup - start;
        Assert.InRange(elapsed, 0.8f - 0.05f, 0.8f + 0.05f);
        var early = UIJournal.FrameOf("Early.Play");
        var late = UIJournal.FrameOf("Late.Play");
        // Converts a frame distance to seconds at 60 frames per second: the expected 0.3 s is 18
        // frames, and the tolerance of 0.04 s allows 16 to 20.
        Assert.InRange((late - early) / 60f, 0.3f - 0.04f, 0.3f + 0.04f);
        Assert.Equal(1, UIJournal.Count<PanelP>("ShowEnd"));
    }

    [Fact]
    public void The_creation_step_awaits_the_screen_then_each_listed_animation_one_after_another_before_registration()
    {
        StartUI(Config(Entry(Screen<PanelP>((p, root) =>
        {
            // Two frames for the panel and three for each animation make creation outlast the two
            // frames StartUI runs, so the panel is still unregistered at the first check.
            p.CreationFrames = 2;
            foreach (var (name, open) in new[] { ("A", true), ("B", true), ("C", false) })
            {
                var a = new SceneObject(name, root.Transform).AddScript<TestAnimation>();
                a.CreationFrames = 3;
                (open ? p.OpenAnimations : p.CloseAnimations).Add(new UIEntity.AnimationData { Animation = a });
            }

            // An empty entry at the head of the close list: creation has to pass over it and still
            // reach C.
            p.CloseAnimations.Insert(0, new UIEntity.AnimationData());
        }))));

        Assert.Null(Manager.ResolveUIEntity<PanelP>());
        Host.RunUntil(() => Manager.ResolveUIEntity<PanelP>() != null, 2f);

        Assert.Equal(
            ["PanelP.Creation", "A.Creation start", "A.Creation end", "B.Creation start", "B.Creation end", "C.Creation start", "C.Creation end"],
            UIJournal.Lines);
        Assert.True(UIJournal.FrameOf("B.Creation start") >= UIJournal.FrameOf("A.Creation end"));
    }

    [Fact]
    public void Buttons_active_when_the_entity_is_created_click_through_to_the_manager_and_inactive_ones_never_do()
    {
        // Assigned inside the template callback, which runs when the manager instantiates the
        // screen, so they are set only once StartUI has returned.
        Button live = null!, hidden = null!, lateActivated = null!;
        StartUI(Config(Entry(Screen<PanelP>((_, root) =>
        {
            live = UiObjects.CreateStretched(root.Transform, "Live").With<Button>();
            hidden = UiObjects.CreateStretched(root.Transform, "Hidden").With<Button>();
            hidden.SceneObject.SetActive(false);
            // Nested is itself active but sits under an inactive parent, so this covers inactivity
            // inherited from the hierarchy as well as the button's own switch.
            var holder = new SceneObject("Off", root.Transform);
            holder.SetActive(false);
            lateActivated = UiObjects.CreateStretched(holder.Transform, "Nested").With<Button>();
        }))));
        var clicks = 0;
        using var subscription = Manager.UiButtonClicked.Subscribe(_ => clicks++);

        live.Press();
        hidden.SceneObject.SetActive(true);
        hidden.Press();
        lateActivated.SceneObject.Transform.Parent!.SceneObject.SetActive(true);
        lateActivated.Press();

        // Three presses give one click. The other two buttons are active when pressed, so what
        // counts is their state at creation: Buttons is not extended when a button becomes active
        // later.
        Assert.Equal(1, clicks);
        Assert.Equal([live], Get<PanelP>().Buttons);
    }

    [Fact]
    public void Destroying_an_entity_ends_its_button_forwarding_and_runs_its_destruction_step()
    {
        Button live = null!;
        StartUI(Config(Entry(Screen<DestructionPanel>((_, root) => live = UiObjects.CreateStretched(root.Transform, "Live").With<Button>()))));
        var panel = Get<DestructionPanel>();
        var clicks = 0;
        using var subscription = Manager.UiButtonClicked.Subscribe(_ => clicks++);
        live.Press();

        // The button outlives the entity's script: only the sealed hook can stop the forwarding.
        live.SceneObject.Transform.SetParent(null, keepWorldPose: false);
        SceneObject.Destroy(panel.SceneObject);
        Host.RunFrame();
        live.Press();

        // The press before destruction is counted and the one after it is not.
        Assert.Equal(1, clicks);
        Assert.Equal(1, panel.Destructions);
    }

    [Fact]
    public void Disabling_the_entity_clears_all_four_bags()
    {
        var panel = StartPanel();
        var cleared = new List<string>();
        foreach (var (name, bag) in new[] { ("showtime", panel.Showtime), ("bindings", panel.ButtonBindings), ("show", panel.ShowAnimationBag), ("hide", panel.HideAnimationBag) })
            bag.Add(new ActionDisposable(() => cleared.Add(name)));

        panel.Enabled = false;

        // Nothing was shown or hidden beforehand, so the clearing comes from disabling alone. The
        // list also fixes the order and that each marker fires once.
        Assert.Equal(["showtime", "bindings", "show", "hide"], cleared);
    }

    [Fact]
    public void A_failure_in_an_animation_ends_the_show_with_that_failure()
    {
        StartUI(Config(Entry(Screen<FailingPanel>())));
        var show = Get<FailingPanel>().ShowInternal(true);
        // Waits on a condition instead of using Await, which would rethrow the failure before it
        // could be examined.
        Host.RunUntil(() => show.IsCompleted, 1f);
        Assert.True(show.IsFaulted);
        // A task wraps its failure in an AggregateException, so the thrown type is found one level
        // down.
        Assert.IsType<InvalidOperationException>(show.Exception!.InnerException);
        Assert.DoesNotContain("ShowEnd", UIJournal.Of<FailingPanel>());
    }
}

/// <summary>
/// Its show animation waits one frame before throwing, so the failure arises after ShowInternal has
/// handed back its task and must be carried by that task.
/// </summary>
public sealed class FailingPanel : RecordingWindowPanel
{
    protected override async Task ShowAnimation(CancellationToken token)
    {
        await Frames.NextFrame(token);
        throw new InvalidOperationException("broken animation");
    }
}

/// <summary>
/// Counts runs of the destruction hook, so a test can tell that it ran exactly once.
/// </summary>
public sealed class DestructionPanel : UIWindowDependentPanel
{
    public int Destructions { get; private set; }

    protected override void OnDestruction() => Destructions++;
}
