using System.Numerics;
using Engine.Core;

namespace Engine.Input;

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
    private readonly bool[] _keyPressedThisFrame = new bool[RawInputFrame.KeyCount];
    private readonly bool[] _keyReleasedThisFrame = new bool[RawInputFrame.KeyCount];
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
    private InputCapture? _capture;
    private Vector2 _pointerAtClaim;

    public IInputSource? Source { get; set; }

    /// <summary>Sees each frame's raw input right after the source is polled (the replay recorder).</summary>
    public IRawInputObserver? PollObserver { get; set; }

    /// <summary>When off, only the first finger is reported.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>While an overlay holds input, the position where the pointer was when it took over.</summary>
    public Vector2 MousePosition => _capture == null ? _pointer : _pointerAtClaim;

    public Vector2 MouseScrollDelta => _capture == null ? RawScrollDelta : default;

    public int TouchCount => _capture == null ? _touches.Count : 0;

    // Array.Empty, not []: the collection expression makes a new empty list on every read.
    public IReadOnlyList<PointerEvent> PointerEvents => _capture == null ? _pointerEvents : Array.Empty<PointerEvent>();

    /// <summary>The overlay that holds all input now, or null.</summary>
    public InputCapture? Capture => _capture;

    internal Vector2 RawScrollDelta { get; private set; }

    public void Attach(EngineRuntime runtime) => runtime.Loop.Register(FramePhase.Input, this, order: 0);

    /// <summary>A source that holds native resources (the window's X connection) is closed with the run.</summary>
    public void Dispose() => (Source as IDisposable)?.Dispose();

    public Touch GetTouch(int index) => _capture == null ? _touches[index] : throw new ArgumentOutOfRangeException(nameof(index), "Input is held by an overlay: there are no touches.");

    public bool GetKey(Key key) => _capture == null && RawKey(key);

    public bool GetKeyDown(Key key) => _capture == null && RawKeyDown(key);

    public bool GetKeyUp(Key key) => _capture == null && RawKeyUp(key);

    public bool GetMouseButton(int button) => _capture == null && RawMouseButton(button);

    public bool GetMouseButtonDown(int button) => _capture == null && RawMouseButtonDown(button);

    public bool GetMouseButtonUp(int button) => _capture == null && RawMouseButtonUp(button);

    /// <summary>
    /// Gives all input to <paramref name="owner"/> (an advert, the dev panel) until the returned
    /// capture is disposed: game code and the UI then see no keys, touches or pointer events,
    /// and the owner reads them through the capture. A newer capture takes over from an older
    /// one; disposing it hands input back to the older one.
    /// </summary>
    public InputCapture Claim(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (_capture == null) _pointerAtClaim = _pointer;
        _capture = new InputCapture(this, owner, _capture);
        return _capture;
    }

    internal void Release(InputCapture capture)
    {
        if (_capture == capture)
        {
            _capture = capture.Previous;
            while (_capture is { IsReleased: true }) _capture = _capture.Previous;
        }
    }

    internal Vector2 RawPointer => _pointer;

    internal IReadOnlyList<PointerEvent> RawPointerEvents => _pointerEvents;

    // A tap shorter than a frame reads as held, pressed and released in the frame it arrives.
    internal bool RawKey(Key key) => _keys[(int)key] || _keyPressedThisFrame[(int)key];

    internal bool RawKeyDown(Key key) => _keyPressedThisFrame[(int)key];

    internal bool RawKeyUp(Key key) => _keyReleasedThisFrame[(int)key];

    internal bool RawMouseButton(int button) => (uint)button < 3 && (_buttons[button] || _pressedThisFrame[button]);

    internal bool RawMouseButtonDown(int button) => (uint)button < 3 && _pressedThisFrame[button];

    internal bool RawMouseButtonUp(int button) => (uint)button < 3 && _releasedThisFrame[button];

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
        PollObserver?.OnPolled(_raw);
        Array.Copy(_raw.Keys, _keys, _keys.Length);
        ReadKeyEdges();
        RawScrollDelta = _raw.Scroll;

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

    private void ReadKeyEdges()
    {
        Array.Clear(_keyPressedThisFrame);
        Array.Clear(_keyReleasedThisFrame);
        foreach (var (key, down) in _raw.KeyEdges)
        {
            if (down) _keyPressedThisFrame[(int)key] = true;
            else _keyReleasedThisFrame[(int)key] = true;
        }

        // Changes of state the source reported without edges.
        for (var k = 0; k < _keys.Length; k++)
        {
            if (_keys[k] && !_previousKeys[k]) _keyPressedThisFrame[k] = true;
            if (!_keys[k] && _previousKeys[k]) _keyReleasedThisFrame[k] = true;
        }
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
