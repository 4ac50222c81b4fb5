/*
 * Drives buttons on a headless canvas with simulated pointer input and checks the clicks they
 * report, the selection states they show and the tint of their graphic. The constructor builds two
 * buttons whose click streams append their names to the shared `_clicks`, so a test can read who
 * was clicked and in which order. Gestures are queued on `Sim`, one step for each `Then`, and are
 * played as `Host` runs frames, so a test must run enough frames for its steps before it asserts.
 */
using System.Numerics;
using R3;

namespace Engine.Tests.UI;

public sealed class ButtonTests : UiHost
{
    private readonly Canvas _canvas;
    private readonly Button _a;
    private readonly Button _b;
    private readonly List<string> _clicks = [];

    public ButtonTests()
    {
        _canvas = NewCanvas();
        // With a width of 300 the buttons span x 150 to 450 and 650 to 950 in canvas units, so
        // they do not overlap.
        _a = MakeButton("A", new Vector2(300, 960));
        _b = MakeButton("B", new Vector2(800, 960));
    }

    private static Vector2 OnA => Px(300, 960);

    private static Vector2 OnB => Px(800, 960);

    /// <summary>
    /// The buttons span y 860 to 1060, so y 300 misses both.
    /// </summary>
    private static Vector2 Outside => Px(540, 300);

    private Button MakeButton(string name, Vector2 centre)
    {
        var img = Add<RoundedImage>(_canvas.Transform, name, centre, new Vector2(300, 200));
        var b = img.AddScript<Button>();
        b.OnClick.Subscribe(_ => _clicks.Add(name));
        return b;
    }

    /// <summary>
    /// The text is the key of a `case` in the test below and must match it exactly; a row without a
    /// case queues no input.
    /// </summary>
    public static TheoryData<string, string[]> Gestures => new()
    {
        { "press A, release A", ["A"] },
        { "press A, release B", [] },
        { "press outside, release A", [] },
        { "press A, leave, come back, release A", ["A"] },
        { "press A, leave, release outside", [] },
        { "click within one frame on B", ["B"] },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_click_is_a_press_and_a_release_on_the_same_button(string gesture, string[] expected)
    {
        // Short moves (under the drag threshold would not matter: buttons do not drag).
        switch (gesture)
        {
            case "press A, release A": Sim.Then(s => s.PointerDown(OnA)).Then(s => s.PointerUp()); break;
            case "press A, release B": Sim.Then(s => s.PointerDown(OnA)).Then(s => s.MovePointer(OnB)).Then(s => s.PointerUp()); break;
            case "press outside, release A": Sim.Then(s => s.PointerDown(Outside)).Then(s => s.MovePointer(OnA)).Then(s => s.PointerUp()); break;
            // Leaving the button does not give up the press: what counts is where the pointer is
            // at the release.
            case "press A, leave, come back, release A":
                Sim.Then(s => s.PointerDown(OnA)).Then(s => s.MovePointer(Outside)).Then(s => s.MovePointer(OnA)).Then(s => s.PointerUp());
                break;
            case "press A, leave, release outside": Sim.Then(s => s.PointerDown(OnA)).Then(s => s.MovePointer(Outside)).Then(s => s.PointerUp()); break;
            case "click within one frame on B": Sim.Then(s => s.ClickWithinFrame(OnB)); break;
        }

        // The longest gesture has four steps, so six frames play all of them.
        Host.RunFrames(6);
        Assert.Equal(expected, _clicks);
    }

    [Fact]
    public void Visual_states_follow_hover_press_and_release_and_a_tap_leaves_no_selected_tint()
    {
        var states = new List<SelectionState>();
        // Moves the pointer off A first, so the Normal state does not depend on where the pointer
        // starts.
        Sim.MovePointer(Outside);
        Host.RunFrame();
        Assert.Equal(SelectionState.Normal, _a.CurrentState);

        Sim.Then(s => s.MovePointer(OnA)).Then(s => s.PointerDown(OnA)).Then(s => s.PointerUp()).Then(s => s.MovePointer(Outside))
            .Then(s => s.PointerDown(Outside)).Then(s => s.PointerUp());
        // Six queued steps, one frame each, with the state noted after each step. The third entry
        // is Highlighted and not Selected: after a tap the button shows hover only, and it returns
        // to Normal when the pointer leaves.
        for (var i = 0; i < 6; i++)
        {
            Host.RunFrame();
            states.Add(_a.CurrentState);
        }

        Assert.Equal(
            [SelectionState.Highlighted, SelectionState.Pressed, SelectionState.Highlighted, SelectionState.Normal, SelectionState.Normal, SelectionState.Normal],
            states);
        // Lets the colour fade finish, because the tint is compared exactly.
        Host.RunFrames(20);
        Assert.Equal(_a.Colors.Normal, ((Graphic)_a.TargetGraphic!).TintColor);
    }

    [Fact]
    public void A_selection_given_by_code_shows_until_something_else_is_pressed_and_a_tap_on_it_keeps_it()
    {
        Sim.MovePointer(Outside);
        Host.RunFrame();
        Host.Runtime.GetService<EventSystem>().SetSelected(_a.SceneObject);
        // No frame is run in between: selecting by code changes the state at once.
        Assert.Equal(SelectionState.Selected, _a.CurrentState);

        Sim.Then(s => s.MovePointer(OnA)).Then(s => s.PointerDown(OnA)).Then(s => s.PointerUp()).Then(s => s.MovePointer(Outside));
        Host.RunFrames(5);
        Assert.Equal(SelectionState.Selected, _a.CurrentState);

        Sim.Tap(OnB);
        Host.RunFrames(3);
        Assert.Equal(SelectionState.Normal, _a.CurrentState);
        // The tap does make B the current selection, as the next line shows, but B does not
        // display it: the Selected look is kept for a selection given by code.
        Assert.NotEqual(SelectionState.Selected, _b.CurrentState);
        Assert.Same(_b.SceneObject, Host.Runtime.GetService<EventSystem>().CurrentSelected);
    }

    [Fact]
    public void A_button_that_is_not_interactable_shows_disabled_and_does_not_click_also_through_a_canvas_group()
    {
        // The state changes without a frame, and both ways to click, the pointer and `Press`, must
        // stay silent.
        _a.Interactable = false;
        Assert.Equal(SelectionState.Disabled, _a.CurrentState);
        Sim.Tap(OnA);
        Host.RunFrames(3);
        _a.Press();
        Assert.Empty(_clicks);

        _a.Interactable = true;
        var group = _b.AddScript<CanvasGroup>();
        // B's own `Interactable` is not touched; the group alone disables it.
        group.Interactable = false;
        Assert.Equal(SelectionState.Disabled, _b.CurrentState);
        Sim.Tap(OnB);
        Host.RunFrames(3);
        Assert.Empty(_clicks);

        // Clicking both again shows that the silence before came from the disabled state and not
        // from input that missed.
        group.Interactable = true;
        _a.Press();
        Sim.Tap(OnB);
        Host.RunFrames(3);
        Assert.Equal(["A", "B"], _clicks);
    }

    [Fact]
    public void The_colour_tint_fades_on_unscaled_time_so_it_works_while_the_game_is_paused()
    {
        var face = (Graphic)_a.TargetGraphic!;
        Time.TimeScale = 0f;
        Sim.Then(s => s.PointerDown(OnA));
        Host.RunFrame();
        Assert.NotEqual(_a.Colors.Pressed, face.TintColor); // fading, not jumped
        // Nine frames in all, 0.15 s of unscaled time, complete the fade. On scaled time it would
        // stand still at a scale of 0.
        Host.RunFrames(8);
        Assert.Equal(_a.Colors.Pressed, face.TintColor);
        Assert.Equal(Color.White, face.Color); // the authored colour is untouched
    }

    [Fact]
    public void A_subclass_can_replace_the_state_transition()
    {
        var img = Add<Image>(_canvas.Transform, "Custom", new Vector2(540, 1500), new Vector2(300, 200));
        var custom = img.AddScript<RecordingButton>();
        var before = img.TintColor;
        Sim.Tap(Px(540, 1500));
        Host.RunFrames(3);
        // `Distinct` drops repeats, so the return to Highlighted after the release does not appear
        // in the list.
        Assert.Equal([SelectionState.Normal, SelectionState.Highlighted, SelectionState.Pressed], custom.States.Distinct());
        Assert.Equal(before, img.TintColor); // the built-in tint did not run
    }

    private sealed class RecordingButton : Button
    {
        public List<SelectionState> States { get; } = [];

        /// <summary>
        /// Does not call the base, which is what leaves the built-in tint out. `States` has an
        /// initializer, which C# runs before the base constructor, so the list exists even for a
        /// transition raised from there.
        /// </summary>
        protected override void DoStateTransition(SelectionState state, bool instant) => States.Add(state);
    }
}
