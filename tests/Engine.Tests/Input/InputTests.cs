/*
 * Checks what the static Input class reports after each frame for taps, drags, keys and several
 * fingers. Most tests queue simulated input on the headless host, and each RunFrame then consumes
 * one frame's worth, so the assertions depend on how many frames have run. The last test swaps in
 * its own input source to write key edges and key states straight into the raw frame, which lets a
 * press and a release fall inside a single frame.
 */
using System.Numerics;

namespace Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Tap_makes_the_pointer_touch_zero_begin_then_end_with_matching_pointer_events()
    {
        var sim = _host.Input();
        var at = new Vector2(100, 200);
        sim.Tap(at);

        _host.RunFrame();
        Assert.Equal(1, Engine.Input.Input.TouchCount);
        Assert.Equal(TouchPhase.Began, Engine.Input.Input.GetTouch(0).Phase);
        Assert.True(Engine.Input.Input.GetMouseButtonDown(0));
        Assert.Contains(Engine.Input.Input.PointerEvents, e => e.Type == PointerEventType.Down && e.Position == at);

        _host.RunFrame();
        Assert.Equal(TouchPhase.Ended, Engine.Input.Input.GetTouch(0).Phase);
        Assert.True(Engine.Input.Input.GetMouseButtonUp(0));
        Assert.Contains(Engine.Input.Input.PointerEvents, e => e.Type == PointerEventType.Up);

        // The ended touch stays readable for the frame of the release and is gone in this one.
        _host.RunFrame();
        Assert.Equal(0, Engine.Input.Input.TouchCount);
        Assert.Empty(Engine.Input.Input.PointerEvents);
    }

    [Fact]
    public void Drag_reports_moves_with_deltas_and_keeps_the_press_position()
    {
        var sim = _host.Input();
        // Three move frames over 30 units give 10 each; with one frame for the press and one for
        // the release the gesture lasts five, which is why the loop runs five times.
        sim.Drag(new Vector2(0, 0), new Vector2(30, 0), frames: 3);
        var phases = new List<TouchPhase>();
        var deltas = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            _host.RunFrame();
            if (Engine.Input.Input.TouchCount == 0) continue;
            var t = Engine.Input.Input.GetTouch(0);
            phases.Add(t.Phase);
            deltas.Add(t.DeltaPosition.X);
            // The press position stays at the start while the touch moves on to 30.
            Assert.Equal(Vector2.Zero, t.PressPosition);
        }

        Assert.Equal([TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Ended], phases);
        Assert.Equal([0f, 10f, 10f, 10f, 0f], deltas);
    }

    [Fact]
    public void Click_within_one_frame_still_reports_down_then_up()
    {
        _host.Input().ClickWithinFrame(new Vector2(5, 5));
        _host.RunFrame();
        // Move events are filtered out because only the order of the press and the release matters
        // here.
        var types = Engine.Input.Input.PointerEvents.Select(e => e.Type).Where(t => t != PointerEventType.Move).ToArray();
        Assert.Equal([PointerEventType.Down, PointerEventType.Up], types);
        Assert.True(Engine.Input.Input.GetMouseButtonDown(0));
        Assert.True(Engine.Input.Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void Key_down_and_up_are_true_for_exactly_one_frame()
    {
        _host.Input().PressKey(Key.Space);
        var seen = new List<(bool Down, bool Held, bool Up)>();
        for (var i = 0; i < 3; i++)
        {
            _host.RunFrame();
            seen.Add((Engine.Input.Input.GetKeyDown(Key.Space), Engine.Input.Input.GetKey(Key.Space), Engine.Input.Input.GetKeyUp(Key.Space)));
        }

        // The release frame already reads as not held: Held covers the frame of the press but not
        // the frame of the release.
        Assert.Equal([(true, true, false), (false, false, true), (false, false, false)], seen);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void Multi_touch_switch_limits_the_fingers_reported(bool multiTouch, int expected)
    {
        var sim = _host.Input();
        // The pointer itself counts as one touch, so finger 1 makes two; with the switch off just
        // one of them is reported.
        Engine.Input.Input.MultiTouchEnabled = multiTouch;
        sim.PointerDown(new Vector2(1, 1));
        sim.FingerDown(1, new Vector2(50, 50));
        _host.RunFrame();
        Assert.Equal(expected, Engine.Input.Input.TouchCount);
    }

    /// <summary>A source that reports scripted key edges and states, the way the window's source does.</summary>
    private sealed class KeyScript : IInputSource
    {
        public readonly Queue<Action<RawInputFrame>> Frames = new();

        public void Poll(RawInputFrame frame)
        {
            // One scripted step is used per poll, and an empty queue leaves the frame untouched,
            // which stands for no key activity.
            if (Frames.TryDequeue(out var f)) f(frame);
        }
    }

    [Fact]
    public void A_key_tap_inside_one_frame_reads_as_pressed_held_and_released_in_that_frame_only()
    {
        var source = new KeyScript();
        // Replacing the source means that frames are now filled by the script and not by the
        // host's simulator.
        _host.Runtime.GetService<InputSystem>().Source = source;
        source.Frames.Enqueue(f =>
        {
            // Only edges are written, with no SetKey, so the key's state is up at the poll; GetKey
            // must still read true for this one frame.
            f.AddKeyEdge(Key.Space, true);
            f.AddKeyEdge(Key.Space, false);
        });

        _host.RunFrame();
        Assert.True(Engine.Input.Input.GetKeyDown(Key.Space) && Engine.Input.Input.GetKeyUp(Key.Space) && Engine.Input.Input.GetKey(Key.Space));

        _host.RunFrame();
        Assert.False(Engine.Input.Input.GetKeyDown(Key.Space) || Engine.Input.Input.GetKeyUp(Key.Space) || Engine.Input.Input.GetKey(Key.Space));

        // A held key released and pressed again between two frames: both edges, still held.
        source.Frames.Enqueue(f => f.SetKey(Key.A, true));
        source.Frames.Enqueue(f =>
        {
            f.AddKeyEdge(Key.A, false);
            f.AddKeyEdge(Key.A, true);
            f.SetKey(Key.A, true);
        });
        // The first frame only brings the key into the held state; the assertion looks at the
        // second, where the up and down edges arrive together.
        _host.RunFrame();
        _host.RunFrame();
        Assert.True(Engine.Input.Input.GetKeyUp(Key.A) && Engine.Input.Input.GetKeyDown(Key.A) && Engine.Input.Input.GetKey(Key.A));
    }
}
