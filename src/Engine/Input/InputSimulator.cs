using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Scripted input for tests and tools. It is an input source like the window, so everything it
/// does goes through the same path (per-frame state, touches, pointer events). Changes made
/// directly take effect at the next frame's input phase; queued steps apply one frame each.
/// </summary>
public sealed class InputSimulator : IInputSource
{
    private readonly bool[] _keys = new bool[RawInputFrame.KeyCount];
    private readonly Queue<Action<InputSimulator>> _steps = new();
    private readonly Dictionary<int, Vector2> _fingers = [];
    private readonly List<(int Button, bool Down, Vector2 Position)> _edges = [];
    private readonly bool[] _buttons = new bool[3];
    private Vector2 _pointer;
    private Vector2 _scroll;

    public Vector2 PointerPosition => _pointer;

    public bool HasQueuedSteps => _steps.Count > 0;

    public void Poll(RawInputFrame frame)
    {
        if (_steps.Count > 0) _steps.Dequeue()(this);
        for (var i = 0; i < _keys.Length; i++) frame.SetKey((Key)i, _keys[i]);
        for (var b = 0; b < 3; b++) frame.SetButton(b, _buttons[b]);
        frame.PointerPosition = _pointer;
        frame.Scroll = _scroll;
        _scroll = Vector2.Zero;
        foreach (var e in _edges) frame.AddButtonEdge(e.Button, e.Down, e.Position);
        _edges.Clear();
        foreach (var (id, pos) in _fingers) frame.AddFinger(id, pos);
    }

    public void KeyDown(Key key) => _keys[(int)key] = true;

    public void KeyUp(Key key) => _keys[(int)key] = false;

    public void MovePointer(Vector2 position) => _pointer = position;

    public void PointerDown(Vector2 position, int button = 0)
    {
        _pointer = position;
        _buttons[button] = true;
    }

    public void PointerUp(int button = 0) => _buttons[button] = false;

    /// <summary>A press and release inside one frame (both edges are still reported).</summary>
    public void ClickWithinFrame(Vector2 position, int button = 0)
    {
        _edges.Add((button, true, position));
        _edges.Add((button, false, position));
        _pointer = position;
    }

    public void Scroll(Vector2 delta) => _scroll += delta;

    /// <summary>Puts a further finger down (ids above 0), or moves it.</summary>
    public void FingerDown(int fingerId, Vector2 position)
    {
        if (fingerId <= 0) throw new ArgumentOutOfRangeException(nameof(fingerId), "Finger 0 is the pointer; use PointerDown.");
        _fingers[fingerId] = position;
    }

    public void FingerUp(int fingerId) => _fingers.Remove(fingerId);

    /// <summary>Queues an action to run at the input phase of a coming frame (one per frame).</summary>
    public InputSimulator Then(Action<InputSimulator> step)
    {
        _steps.Enqueue(step);
        return this;
    }

    /// <summary>Queues a frame with no change.</summary>
    public InputSimulator Hold(int frames = 1)
    {
        for (var i = 0; i < frames; i++) _steps.Enqueue(static _ => { });
        return this;
    }

    /// <summary>Queues: press at <paramref name="position"/>, release on the next frame.</summary>
    public InputSimulator Tap(Vector2 position) =>
        Then(s => s.PointerDown(position)).Then(static s => s.PointerUp());

    /// <summary>Queues a key press: down one frame, up the next.</summary>
    public InputSimulator PressKey(Key key) => Then(s => s.KeyDown(key)).Then(s => s.KeyUp(key));

    /// <summary>Queues a drag: press at <paramref name="from"/>, move in <paramref name="frames"/> even steps, release at <paramref name="to"/>.</summary>
    public InputSimulator Drag(Vector2 from, Vector2 to, int frames)
    {
        Then(s => s.PointerDown(from));
        for (var i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            Then(s => s.MovePointer(p));
        }

        return Then(static s => s.PointerUp());
    }
}
