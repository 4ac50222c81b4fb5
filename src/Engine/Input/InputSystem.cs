using System.Numerics;

namespace Engine;

/// <summary>
/// Per-frame input state of a run. The mouse (or the simulator's pointer) is touch 0 while its
/// left button is down; further fingers come from the source when multi-touch is on.
/// Polled in <see cref="FramePhase.Input"/>.
/// </summary>
public sealed class InputSystem : IEngineService, IFramePhaseHandler
{
    private readonly RawInputFrame _raw = new();
    private readonly bool[] _keys = new bool[RawInputFrame.KeyCount];
    private readonly bool[] _previousKeys = new bool[RawInputFrame.KeyCount];
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _previousButtons = new bool[3];
    private readonly bool[] _pressedThisFrame = new bool[3];
    private readonly bool[] _releasedThisFrame = new bool[3];
    private readonly List<Touch> _touches = [];
    private readonly List<Touch> _previousTouches = [];
    private readonly List<PointerEvent> _pointerEvents = [];
    private Vector2 _pointer;
    private Vector2 _pointerPressPosition;
    private bool _hasPointer;

    public IInputSource? Source { get; set; }

    /// <summary>When off, only the first finger is reported.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    public Vector2 MousePosition => _pointer;

    public Vector2 MouseScrollDelta { get; private set; }

    public int TouchCount => _touches.Count;

    public IReadOnlyList<PointerEvent> PointerEvents => _pointerEvents;

    public void Attach(EngineRuntime runtime) => runtime.Loop.Register(FramePhase.Input, this, order: 0);

    public void Dispose()
    {
    }

    public Touch GetTouch(int index) => _touches[index];

    public bool GetKey(Key key) => _keys[(int)key];

    public bool GetKeyDown(Key key) => _keys[(int)key] && !_previousKeys[(int)key];

    public bool GetKeyUp(Key key) => !_keys[(int)key] && _previousKeys[(int)key];

    public bool GetMouseButton(int button) => (uint)button < 3 && (_buttons[button] || _pressedThisFrame[button]);

    public bool GetMouseButtonDown(int button) => (uint)button < 3 && _pressedThisFrame[button];

    public bool GetMouseButtonUp(int button) => (uint)button < 3 && _releasedThisFrame[button];

    public void OnFramePhase(FramePhase phase)
    {
        Array.Copy(_keys, _previousKeys, _keys.Length);
        Array.Copy(_buttons, _previousButtons, _buttons.Length);
        Array.Clear(_pressedThisFrame);
        Array.Clear(_releasedThisFrame);
        _pointerEvents.Clear();
        _previousTouches.Clear();
        _previousTouches.AddRange(_touches);
        _touches.Clear();

        _raw.BeginPoll();
        Source?.Poll(_raw);
        Array.Copy(_raw.Keys, _keys, _keys.Length);
        MouseScrollDelta = _raw.Scroll;

        var previousPointer = _pointer;
        var wasDown = _previousButtons[0];

        // Edges first, in order: a click shorter than a frame still makes a down and an up.
        foreach (var (button, down, position) in _raw.ButtonEdges)
        {
            if ((uint)button >= 3) continue;
            if (down) _pressedThisFrame[button] = true;
            else _releasedThisFrame[button] = true;
            if (button != 0) continue;
            if (position != _pointer) _pointerEvents.Add(new PointerEvent(0, PointerEventType.Move, position, !down));
            _pointer = position;
            _pointerEvents.Add(new PointerEvent(0, down ? PointerEventType.Down : PointerEventType.Up, position, down));
            if (down) _pointerPressPosition = position;
        }

        for (var b = 0; b < 3; b++)
        {
            var now = _raw.Buttons[b];
            if (now && !_previousButtons[b] && !_pressedThisFrame[b]) _pressedThisFrame[b] = true;
            if (!now && _previousButtons[b] && !_releasedThisFrame[b]) _releasedThisFrame[b] = true;
            _buttons[b] = now;
        }

        var target = _raw.PointerPosition;
        if (!_hasPointer)
        {
            _hasPointer = true;
            previousPointer = target;
        }

        if (target != _pointer)
        {
            _pointerEvents.Add(new PointerEvent(0, PointerEventType.Move, target, _buttons[0]));
            _pointer = target;
        }

        // Level changes that arrived without edges (window polling): synthesise the events.
        if (_raw.ButtonEdges.Count == 0)
        {
            if (_pressedThisFrame[0])
            {
                _pointerPressPosition = _pointer;
                _pointerEvents.Add(new PointerEvent(0, PointerEventType.Down, _pointer, true));
            }

            if (_releasedThisFrame[0]) _pointerEvents.Add(new PointerEvent(0, PointerEventType.Up, _pointer, false));
        }

        BuildTouches(previousPointer, wasDown);
    }

    private void BuildTouches(Vector2 previousPointer, bool wasDown)
    {
        if (_pressedThisFrame[0] || _buttons[0] || _releasedThisFrame[0])
        {
            TouchPhase phase;
            if (_pressedThisFrame[0] && !wasDown) phase = _buttons[0] ? TouchPhase.Began : TouchPhase.Ended;
            else if (!_buttons[0]) phase = TouchPhase.Ended;
            else phase = _pointer != previousPointer ? TouchPhase.Moved : TouchPhase.Stationary;
            var delta = phase == TouchPhase.Began ? Vector2.Zero : _pointer - previousPointer;
            _touches.Add(new Touch(0, _pointer, delta, phase, _pointerPressPosition));
        }

        if (!MultiTouchEnabled) return;
        foreach (var (id, position) in _raw.ExtraFingers)
        {
            var prev = FindPrevious(id);
            var phase = prev == null ? TouchPhase.Began : position != prev.Value.Position ? TouchPhase.Moved : TouchPhase.Stationary;
            var delta = prev == null ? Vector2.Zero : position - prev.Value.Position;
            _touches.Add(new Touch(id, position, delta, phase, prev?.PressPosition ?? position));
        }

        // Fingers that were down last frame and are gone now end here.
        foreach (var t in _previousTouches)
        {
            if (t.FingerId == 0 || t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            if (!HasFinger(t.FingerId)) _touches.Add(t with { Phase = TouchPhase.Ended, DeltaPosition = Vector2.Zero });
        }
    }

    private Touch? FindPrevious(int id)
    {
        foreach (var t in _previousTouches)
            if (t.FingerId == id && t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return t;
        return null;
    }

    private bool HasFinger(int id)
    {
        foreach (var f in _raw.ExtraFingers)
            if (f.Id == id) return true;
        return false;
    }
}
