/*
 * Plays pointer and finger input on headless canvases and checks which handlers the event system
 * calls, in which order and with what data. Many tests use `Target` to place an image with a
 * `PointerRecorder`, which writes entries such as "A.Down" to the shared `_log`; one list for all
 * targets makes the order between them testable. Others attach an `EventTrigger`, a `Button` or
 * the `ClickCounter` declared here. Input is queued on `Sim` first, then frames are run to play
 * it, and only then are the results read.
 */
using System.Numerics;
using R3;

namespace Engine.Tests.UI;

public sealed class EventSystemTests : UiHost
{
    private readonly List<string> _log = [];
    private readonly Canvas _canvas;

    public EventSystemTests() => _canvas = NewCanvas();

    /// <summary>
    /// With a parent, `centre` counts from the parent's lower-left corner and not from the canvas.
    /// A child at (250, 200) in a 1000 × 400 parent centred at (540, 960) thus lies at 540 - 500 +
    /// 250 = 290 and 960 - 200 + 200 = 960.
    /// </summary>
    private PointerRecorder Target(string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        var img = Add<Image>(parent ?? _canvas.Transform, name, centre, size);
        var r = img.AddScript<PointerRecorder>();
        r.Log = _log;
        return r;
    }

    [Fact]
    public void A_tap_enters_presses_releases_and_clicks_in_that_order()
    {
        Target("A", new Vector2(540, 960), new Vector2(300, 300));
        Sim.Tap(Px(540, 960));
        Host.RunFrames(3);
        // InitDrag belongs to the press and not to a movement, so a plain tap gets it too.
        Assert.Equal(["A.Enter", "A.Down", "A.InitDrag", "A.Up", "A.Click"], _log);
    }

    [Fact]
    public void A_press_dragged_beyond_the_threshold_begins_a_drag_and_ends_it_after_release()
    {
        var a = Target("A", new Vector2(540, 960), new Vector2(800, 800));
        var start = Px(540, 960);
        Sim.Then(s => s.PointerDown(start))
            .Then(s => s.MovePointer(start + new Vector2(6, 0)))   // under the 10 px threshold
            .Then(s => s.MovePointer(start + new Vector2(12, 0)))  // beyond it
            .Then(s => s.MovePointer(start + new Vector2(20, 5)))
            .Then(s => s.PointerUp());
        Host.RunFrames(6);

        // The move to 6 px leaves no entry. The move to 12 px gives BeginDrag and the first Drag
        // together, and the move to 20 px the second. The click still comes, between Up and
        // EndDrag, because the same object took both the press and the drag.
        Assert.Equal(
            ["A.Enter", "A.Down", "A.InitDrag", "A.BeginDrag", "A.Drag", "A.Drag", "A.Up", "A.Click", "A.EndDrag"],
            _log);

        var drags = a.Data.Where(d => d.Event == "Drag").ToList();
        Assert.Equal(start + new Vector2(12, 0), drags[0].Position);
        // A delta covers one move, not the way from the press: 12 - 6 = 6, then (20, 5) - (12, 0)
        // = (8, 5). The press position stays at the start throughout.
        Assert.Equal(new Vector2(6, 0), drags[0].Delta);
        Assert.Equal(new Vector2(8, 5), drags[1].Delta);
        Assert.All(drags, d => Assert.Equal(start, d.Press));
    }

    [Fact]
    public void The_drag_threshold_is_a_setting()
    {
        Target("A", new Vector2(540, 960), new Vector2(800, 800));
        EventSystem.Current.DragThreshold = 30;
        var start = Px(540, 960);
        // 25 px would pass the default threshold of 10 but stays under 30, so the gesture remains
        // a click.
        Sim.Drag(start, start + new Vector2(25, 0), frames: 5);
        Host.RunFrames(8);
        Assert.DoesNotContain("A.BeginDrag", _log);
        Assert.Contains("A.Click", _log);
    }

    [Fact]
    public void Dragging_a_container_cancels_the_press_of_the_button_inside_it()
    {
        var list = UiObjects.CreateChild(_canvas.Transform, "List", Vector2.Zero, new Vector2(540, 960), new Vector2(800, 800));
        var scroller = list.With<DragOnlyRecorder>();
        scroller.Log = _log;
        // (400, 400) is the middle of the 800 × 800 list, so the drag below starts on the button.
        // The button does not drag, so the drag goes up to the list.
        var item = Add<Image>(list.Transform, "Item", new Vector2(400, 400), new Vector2(200, 200));
        var button = item.AddScript<Button>();
        var clicks = 0;
        button.OnClick.Subscribe(_ => clicks++);
        var start = list.LocalToScreen(Vector2.Zero);

        Sim.Drag(start, start + new Vector2(0, 60), frames: 4);
        Host.RunFrames(6);
        Assert.Equal(0, clicks);
        // The list's first entry is the begin of the drag, as the press itself went to the button.
        // That press must be gone afterwards: no click, and the button no longer counts as held.
        Assert.Equal("List.BeginDrag", _log[0]);
        Assert.Equal("List.EndDrag", _log[^1]);
        Assert.False(button.IsPointerDown);
    }

    [Fact]
    public void Events_go_up_to_the_first_ancestor_that_handles_them()
    {
        var parent = Target("Parent", new Vector2(540, 960), new Vector2(400, 400));
        // The label covers the centre of its parent and has no handler of its own, so the tap hits
        // the label while the click is handled by the parent.
        var label = Add<Text>(parent.Transform, "Label", new Vector2(200, 200), new Vector2(300, 100));
        label.Value = "OK";
        Sim.Tap(Px(540, 960));
        Host.RunFrames(3);
        Assert.Contains("Parent.Click", _log);
        // Pointer 0 can still be asked for its last hit after the release.
        Assert.Same(label, EventSystem.Current.GetPointer(0)!.CurrentRaycast.Graphic);
    }

    [Fact]
    public void Moving_between_siblings_exits_one_and_enters_the_other_but_not_their_common_parent()
    {
        var parent = Target("P", new Vector2(540, 960), new Vector2(1000, 400));
        Target("L", new Vector2(250, 200), new Vector2(400, 300), parent.Transform);
        Target("R", new Vector2(750, 200), new Vector2(400, 300), parent.Transform);
        Sim.Then(s => s.MovePointer(Px(290, 960))).Then(s => s.MovePointer(Px(790, 960))).Then(s => s.MovePointer(Px(540, 1500)));
        Host.RunFrames(4);
        // Enter and exit both run from the child up to the parent. Going from L to R stops at P,
        // their common parent, which gets neither event; P exits only when the last move, to y
        // 1500, leaves its area of y 760 to 1160.
        Assert.Equal(["L.Enter", "P.Enter", "L.Exit", "R.Enter", "R.Exit", "P.Exit"], _log);
    }

    [Fact]
    public void A_drop_goes_to_the_target_under_the_pointer_where_the_drag_ends()
    {
        Target("Source", new Vector2(300, 960), new Vector2(200, 200));
        Target("Slot", new Vector2(800, 960), new Vector2(200, 200));
        Sim.Drag(Px(300, 960), Px(800, 960), frames: 5);
        Host.RunFrames(8);
        Assert.Contains("Slot.Drop", _log);
        Assert.DoesNotContain("Source.Click", _log);
        // The drop comes before the end of the drag, so a source can already see the result of the
        // drop in its EndDrag handler.
        Assert.True(_log.IndexOf("Slot.Drop") < _log.IndexOf("Source.EndDrag"));
    }

    [Fact]
    public void A_second_finger_is_its_own_pointer()
    {
        var a = Target("A", new Vector2(300, 960), new Vector2(200, 200));
        var b = Target("B", new Vector2(800, 960), new Vector2(200, 200));
        // The finger presses and lifts on B while the first pointer still holds A, so B's click
        // has to come first and must not disturb the press on A.
        Sim.Then(s => s.PointerDown(Px(300, 960))).Then(s => s.FingerDown(1, Px(800, 960))).Then(s => s.FingerUp(1)).Then(s => s.PointerUp());
        Host.RunFrames(5);
        Assert.Contains("B.Click", _log);
        Assert.Contains("A.Click", _log);
        Assert.True(_log.IndexOf("B.Click") < _log.IndexOf("A.Click"));
        // A lifted finger no longer hovers over anything, so its exit follows right after the
        // click.
        Assert.Equal("B.Exit", _log[_log.IndexOf("B.Click") + 1]);
        _ = (a, b);
    }

    [Fact]
    public void Event_trigger_entries_run_per_type_and_can_be_removed()
    {
        var img = Add<Image>(_canvas.Transform, "Pad", new Vector2(540, 960), new Vector2(600, 600));
        var trigger = img.AddScript<EventTrigger>();
        var seen = new List<string>();
        trigger.Add(EventTriggerType.PointerDown, e => seen.Add("down1"));
        trigger.Add(EventTriggerType.PointerUp, e => seen.Add("up"));
        trigger.Add(EventTriggerType.PointerDown, e => seen.Add("down2"));
        trigger.Add(EventTriggerType.BeginDrag, e => seen.Add($"begin@{e.PressPosition}"));
        var start = Px(540, 960);
        Sim.Drag(start, start + new Vector2(40, 0), frames: 2);
        Host.RunFrames(4);
        // Entries of the same type run in the order they were added, whatever was added between
        // them. "begin" carries the press position and not the place where the threshold was
        // passed.
        Assert.Equal(["down1", "down2", $"begin@{start}", "up"], seen);

        // Returns how many entries were removed; the remaining ones keep their order.
        Assert.Equal(2, trigger.RemoveAll(EventTriggerType.PointerDown));
        Assert.Equal([EventTriggerType.PointerUp, EventTriggerType.BeginDrag], trigger.Entries.Select(e => e.EventId));
        seen.Clear();
        Sim.Tap(start);
        Host.RunFrames(3);
        Assert.Equal(["up"], seen);
    }

    [Fact]
    public void An_event_type_can_be_observed_as_a_stream_until_the_subscription_is_disposed()
    {
        var img = Add<Image>(_canvas.Transform, "Pad", new Vector2(540, 960), new Vector2(600, 600));
        var trigger = img.AddScript<EventTrigger>();
        var downs = new List<Vector2>();
        // Subscribing adds an entry to the trigger and disposing takes it out again, which the two
        // checks of `Entries` show.
        var sub = trigger.Observe(EventTriggerType.PointerDown).Subscribe(e => downs.Add(e.Position));
        Sim.Tap(Px(540, 960));
        Host.RunFrames(3);
        Assert.Equal([Px(540, 960)], downs);
        Assert.Single(trigger.Entries);

        sub.Dispose();
        Assert.Empty(trigger.Entries);
        Sim.Tap(Px(540, 960));
        Host.RunFrames(3);
        Assert.Single(downs);
    }

    [Fact]
    public void A_callback_that_fails_is_logged_and_the_other_entries_still_run()
    {
        var img = Add<Image>(_canvas.Transform, "Pad", new Vector2(540, 960), new Vector2(600, 600));
        var trigger = img.AddScript<EventTrigger>();
        var ran = false;
        // The failing entry is added first, so `ran` can only become true if the exception does
        // not stop the loop over the entries. It must not escape from `RunFrames` either.
        trigger.Add(EventTriggerType.PointerDown, _ => throw new InvalidOperationException("boom"));
        trigger.Add(EventTriggerType.PointerDown, _ => ran = true);
        Sim.Tap(Px(540, 960));
        Host.RunFrames(3);
        Assert.True(ran);
        Assert.Contains(Host.LogCapture.Entries, e => e.Message.Contains("boom"));
    }

    /// <summary>
    /// Keeps the click count carried by each event, not the number of events: three separate clicks
    /// give 1, 1, 1.
    /// </summary>
    private sealed class ClickCounter : SceneScript, IPointerClickHandler
    {
        public List<int> Counts { get; } = [];

        public void OnPointerClick(PointerEventData eventData) => Counts.Add(eventData.ClickCount);
    }

    [Theory]
    [InlineData(6, new[] { 1, 2, 3 })]   // presses 0.1 s apart: a double, then a triple click
    [InlineData(15, new[] { 1, 2, 3 })]  // 0.25 s: still inside the 0.3 s window
    [InlineData(21, new[] { 1, 1, 1 })]  // 0.35 s: every click stands alone
    public void Clicks_on_the_same_control_count_up_only_within_the_double_click_window(int framesBetween, int[] expected)
    {
        var counter = Add<Image>(_canvas.Transform, "A", new Vector2(540, 960), new Vector2(300, 300)).AddScript<ClickCounter>();
        for (var i = 0; i < 3; i++)
        {
            Sim.Tap(Px(540, 960));
            // These frames both play the tap and set the distance to the next one, so the number
            // must be large enough to finish a tap.
            Host.RunFrames(framesBetween);
        }

        Assert.Equal(expected, counter.Counts);
    }

    [Fact]
    public void A_quick_click_on_another_control_starts_counting_again()
    {
        var a = Add<Image>(_canvas.Transform, "A", new Vector2(300, 960), new Vector2(200, 200)).AddScript<ClickCounter>();
        var b = Add<Image>(_canvas.Transform, "B", new Vector2(800, 960), new Vector2(200, 200)).AddScript<ClickCounter>();
        // The taps are 4 frames apart, about 0.07 s, and the two on A 8 frames, about 0.13 s. All
        // of this is inside the 0.3 s window, so only the change of control can explain the counts
        // of 1.
        Sim.Tap(Px(300, 960));
        Host.RunFrames(4);
        Sim.Tap(Px(800, 960));
        Host.RunFrames(4);
        Sim.Tap(Px(300, 960));
        Host.RunFrames(4);

        Assert.Equal([1, 1], a.Counts);
        Assert.Equal([1], b.Counts);
    }
}
