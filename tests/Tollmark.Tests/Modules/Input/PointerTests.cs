/*
 * Checks what the input module reports for a simulated pointer: the order of its raw events, which
 * finger it follows, and how it behaves when disabled, enabled again or left without an image.
 * PointerTests shares one kind of run at the default frame time. PointerMovementTests depends on
 * the frame length, so it builds its own run for each case through Clocked.
 */
using System.Numerics;
using R3;

namespace Tollmark.Tests.Modules.Input;

public sealed class PointerTests : InputTest
{
    [Fact]
    public void The_raw_events_come_in_order_with_positions_and_drag_movement_is_per_drag_event()
    {
        var input = AddInput();
        var log = new List<string>();
        input.OnPointerDown.Subscribe(p => log.Add($"down {p.X},{p.Y}")).AddTo(Bag);
        input.OnDragBegin.Subscribe(p => log.Add($"begin {p.X},{p.Y}")).AddTo(Bag);
        input.OnDrag.Subscribe(p => log.Add($"drag {p.X},{p.Y}")).AddTo(Bag);
        input.DragMovement.Subscribe(m => log.Add($"moved {m.X},{m.Y}")).AddTo(Bag);
        input.OnPointerUp.Subscribe(p => log.Add($"up {p.X},{p.Y}")).AddTo(Bag);
        input.OnDragEnd.Subscribe(p => log.Add($"end {p.X},{p.Y}")).AddTo(Bag);

        // The drag begins at 130, where the threshold is passed, and not at the press. The first
        // drag event reports no movement because no drag event came before it; the second reports
        // the step from (130, 100) to (150, 120). Pointer up comes before drag end.
        Press(100f, 100f);
        MoveTo(104f, 100f); // within the drag threshold: no drag yet
        MoveTo(130f, 100f);
        MoveTo(150f, 120f);
        Release();

        Assert.Equal(
        [
            "down 100,100",
            "begin 130,100", "drag 130,100", "moved 0,0",
            "drag 150,120", "moved 20,20",
            "up 150,120", "end 150,120",
        ], log);
    }

    /// <summary>
    /// The counter covers the current thread only, so the frames measured have to run on the test's
    /// own thread.
    /// </summary>
    [Fact]
    public void A_steady_drag_allocates_nothing_per_frame()
    {
        var input = AddInput();
        var moved = 0f;
        input.DragMovement.Subscribe(m => moved += m.X).AddTo(Bag);
        Press(100f, 500f);
        // Warm up: every path of a drag frame has run, the look-back queue is at its length.
        for (var i = 1; i <= 60; i++) MoveTo(100f + 4f * i, 500f + (i % 2));

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 61; i <= 180; i++) MoveTo(100f + 4f * i, 500f + (i % 2));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The warm-up can add at most 240 to the sum, so passing 600 proves that drags were still
        // being delivered during the measured frames.
        Assert.True(moved > 600f);
    }

    [Fact]
    public void A_second_finger_is_ignored_while_the_first_is_down()
    {
        var input = AddInput();
        Engine.Input.Input.MultiTouchEnabled = true;
        var downs = Record(input.OnPointerDown);
        var ups = Record(input.OnPointerUp);

        Press(100f, 100f);
        Sim.FingerDown(1, new Vector2(800f, 800f));
        Host.RunFrame();
        // Finger 1 goes down again elsewhere without having been lifted, and this must neither
        // count as a press nor move the anchor.
        Sim.FingerDown(1, new Vector2(700f, 600f));
        Host.RunFrame();
        Sim.FingerUp(1);
        Host.RunFrame();

        Assert.Single(downs);
        Assert.Empty(ups);
        Assert.True(input.IsPressed.Value);
        Assert.Equal(new Vector2(100f, 100f), input.DynamicJoystickInputStartPoint.Value);

        // The first finger's release is still reported once, so lifting the second one did not end
        // the press.
        Release();
        Assert.Single(ups);
        Assert.False(input.IsPressed.Value);
        // And the next press is followed again.
        Press(300f, 300f);
        Assert.Equal(2, downs.Count);
    }

    [Fact]
    public void A_disabled_module_reports_nothing_and_an_enabled_one_binds_again()
    {
        var input = AddInput();
        var downs = Record(input.OnPointerDown);
        Press(100f, 100f);
        MoveTo(200f, 100f);

        // The module is disabled in the middle of a drag. The release and the whole press that
        // follow go unreported, and the lost release logs no error.
        input.Enabled = false;
        MoveTo(300f, 100f);
        Release();
        Press(400f, 400f);
        Release();
        Assert.Single(downs);
        Assert.Empty(Errors);

        input.Enabled = true;
        Press(500f, 500f);
        // The same list receives the new press, so subscriptions made before disabling survive it.
        Assert.Equal(2, downs.Count);
        Assert.True(input.IsPressed.Value);
    }

    [Fact]
    public void A_press_held_while_the_module_is_enabled_again_still_ends_with_its_release()
    {
        var input = AddInput();
        var ups = Record(input.OnPointerUp);
        Press(100f, 100f);

        input.Enabled = false;
        Host.RunFrame();
        input.Enabled = true;
        Release();

        // A single entry means that disabling did not report a release of its own; the one seen
        // comes from the real release.
        Assert.Equal([new Vector2(100f, 100f)], ups);
        Assert.False(input.IsPressed.Value);
    }

    [Fact]
    public void Without_an_input_image_the_module_reports_it_and_does_not_register()
    {
        // AddInput is not used here because it assigns an image and expects the module to be
        // registered.
        var input = new SceneObject("MInput").AddScript<Tollmark.Modules.Input.MInput>();

        Assert.Null(Tollmark.Core.ManagersCore.Managers.Resolve<Tollmark.Modules.Input.MInput>());
        Assert.Equal(["<b>[MInput]:</b> The input image is not assigned!"], Errors);
        Assert.False(input.IsPressed.Value);
    }
}

/// <summary>The pointer movement's drop to zero, at two frame rates (so each case needs its own run).</summary>
public sealed class PointerMovementTests
{
    /// <summary>
    /// One frame at 60 per second lasts 16.7 ms, already past the 10 ms. At 256 per second two
    /// frames last 7.8 ms and three 11.7 ms, so the third one clears the value.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1)]
    [InlineData(1f / 256f, 3)] // 10 ms is two and a half of these frames
    public void The_pointer_movement_is_the_step_of_the_latest_drag_and_drops_to_zero_ten_milliseconds_later(float frameTime, int framesUntilZero)
    {
        using var test = new Clocked(frameTime);
        var input = test.Input();

        test.Press(100f, 100f);
        test.MoveTo(130f, 100f);
        // The first drag counts from the press here, giving 30, whereas DragMovement reports zero
        // for the same step.
        Assert.Equal(new Vector2(30f, 0f), input.CurrentPointerMovement.Value);
        test.MoveTo(150f, 120f);
        Assert.Equal(new Vector2(20f, 20f), input.CurrentPointerMovement.Value);

        test.Frames(framesUntilZero - 1);
        Assert.Equal(new Vector2(20f, 20f), input.CurrentPointerMovement.Value);
        test.Frames(1);
        Assert.Equal(Vector2.Zero, input.CurrentPointerMovement.Value);

        // Pointer up sets it to zero at once.
        test.MoveTo(170f, 120f);
        // Release runs a single frame. At 256 per second that is too short for the 10 ms to pass,
        // so the zero must come from the release itself.
        test.Release();
        Assert.Equal(Vector2.Zero, input.CurrentPointerMovement.Value);
    }

    /// <summary>
    /// InputTest fixes the frame time in its constructor, while a theory gets its value only in the
    /// test method, so the run is created there. The new members make the protected steps callable
    /// from outside.
    /// </summary>
    private sealed class Clocked(float frameTime) : InputTest(1080, 1920, frameTime)
    {
        public Tollmark.Modules.Input.MInput Input() => AddInput();

        public new void Press(float x, float y) => base.Press(x, y);

        public new void MoveTo(float x, float y) => base.MoveTo(x, y);

        public new void Release() => base.Release();

        public void Frames(int count) => Host.RunFrames(count);
    }
}
