using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Delivers pointer events to UI handlers, once per frame in <see cref="FramePhase.UiEvents"/>.
/// It reads the input's pointer events in order (the mouse or first finger is pointer 0) and
/// further fingers from the touches, raycasts each position against the canvases (the topmost
/// target wins) and sends, as a player expects: enter and exit as the pointer crosses objects;
/// down on press; begin drag once the pointer has moved <see cref="DragThreshold"/> pixels from
/// where it was pressed, then drag while it moves; on release up, then click when it is released
/// over the object that took the press (and no drag took it away), or drop where a drag ends,
/// then end drag. A drag of another object than the pressed one cancels the press with an up.
/// </summary>
public sealed class EventSystem : IEngineService, IFramePhaseHandler
{
    private const float DoubleClickTime = 0.3f;

    private readonly Dictionary<int, PointerEventData> _pointers = [];
    private readonly List<RaycastResult> _hits = [];
    private EngineRuntime _runtime = null!;
    private CanvasSystem _canvases = null!;
    private bool _pointer0Seen;

    /// <summary>The event system of the current run.</summary>
    public static EventSystem Current => EngineRuntime.Current.GetService<EventSystem>();

    /// <summary>Pixels the pointer must travel from its press position before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>When false, no pointer events are delivered (the state of held pointers is released first).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The selected object (the last pressed selectable), or null.</summary>
    public SceneObject? CurrentSelected { get; private set; }

    public void Attach(EngineRuntime runtime)
    {
        _runtime = runtime;
        _canvases = runtime.GetService<CanvasSystem>();
        runtime.Loop.Register(FramePhase.UiEvents, this);
    }

    public void Dispose()
    {
    }

    /// <summary>The state of a pointer (null before its first event).</summary>
    public PointerEventData? GetPointer(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    /// <summary>Whether a pointer is over a UI raycast target now.</summary>
    public bool IsPointerOverUi(int pointerId = 0) => GetPointer(pointerId)?.PointerEnter != null;

    /// <summary>All raycast targets at a screen point, topmost first (higher canvases, then later-drawn elements).</summary>
    public void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        var roots = _canvases.RootCanvases;
        for (var i = roots.Count - 1; i >= 0; i--) UiRaycast.Canvas(roots[i], screen, results);
    }

    /// <summary>The topmost raycast target at a screen point.</summary>
    public RaycastResult Raycast(Vector2 screen)
    {
        _hits.Clear();
        RaycastAll(screen, _hits);
        var top = _hits.Count > 0 ? _hits[0] : default;
        _hits.Clear();
        return top;
    }

    public void SetSelected(SceneObject? obj)
    {
        if (CurrentSelected == obj) return;
        var old = CurrentSelected;
        CurrentSelected = obj;
        if (old != null) SetSelection(old, false);
        if (obj != null) SetSelection(obj, true);
    }

    public void OnFramePhase(FramePhase phase)
    {
        var input = _runtime.GetService<InputSystem>();
        if (!Enabled)
        {
            foreach (var p in _pointers.Values)
                if (p.IsPressed) Release(p);
            return;
        }

        var events = input.PointerEvents;
        var pointer0Moved = false;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var p = Pointer(e.PointerId);
            Move(p, e.Position);
            if (e.PointerId == 0) pointer0Moved = true;
            if (e.Type == PointerEventType.Down && !p.IsPressed) Press(p);
            else if (e.Type == PointerEventType.Up && p.IsPressed) Release(p);
        }

        // The UI can move under a resting pointer: keep its hover current.
        if (!pointer0Moved && _pointer0Seen) Move(Pointer(0), Pointer(0).Position);

        for (var i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.FingerId == 0) continue;
            var p = Pointer(t.FingerId);
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    Move(p, t.Position);
                    Press(p);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Move(p, t.Position);
                    break;
                default:
                    Move(p, t.Position);
                    if (p.IsPressed) Release(p);
                    ChangeHover(p, null);
                    break;
            }
        }

        var scroll = input.MouseScrollDelta;
        if (scroll != Vector2.Zero && _pointer0Seen)
        {
            var p = Pointer(0);
            p.ScrollDelta = scroll;
            ExecuteEvents.ExecuteHierarchy(p.PointerEnter, p, EventTriggerType.Scroll, _runtime.LogHub);
            p.ScrollDelta = Vector2.Zero;
        }
    }

    private PointerEventData Pointer(int id)
    {
        if (_pointers.TryGetValue(id, out var p)) return p;
        p = new PointerEventData(id);
        _pointers[id] = p;
        return p;
    }

    private void Move(PointerEventData p, Vector2 position)
    {
        var first = p.PointerId == 0 ? !_pointer0Seen : false;
        if (p.PointerId == 0) _pointer0Seen = true;
        p.Delta = first || (!p.IsPressed && p.PointerId != 0) ? Vector2.Zero : position - p.Position;
        p.Position = position;
        p.Reset();
        p.CurrentRaycast = Raycast(position);
        ChangeHover(p, p.CurrentRaycast.SceneObject);
        if (p.IsPressed) Drag(p);
    }

    private void Press(PointerEventData p)
    {
        var log = _runtime.LogHub;
        p.IsPressed = true;
        p.EligibleForClick = true;
        p.Dragging = false;
        p.UseDragThreshold = true;
        p.Delta = Vector2.Zero;
        p.PressPosition = p.Position;
        p.PressRaycast = p.CurrentRaycast;
        var current = p.CurrentRaycast.SceneObject;

        // Pressing anything but the selected control (or nothing) clears the selection.
        var selectable = current?.GetScriptInParent<Selectable>();
        if (selectable?.SceneObject != CurrentSelected) SetSelected(null);

        var pressed = ExecuteEvents.ExecuteHierarchy(current, p, EventTriggerType.PointerDown, log)
                      ?? ExecuteEvents.GetHandler(current, EventTriggerType.PointerClick);
        var now = (float)_runtime.Time.UnscaledTime;
        p.ClickCount = pressed != null && pressed == p.LastPressed && now - p.ClickTime < DoubleClickTime ? p.ClickCount + 1 : 1;
        p.ClickTime = now;
        p.PointerPress = pressed;
        p.RawPointerPress = current;
        p.PointerDrag = ExecuteEvents.GetHandler(current, EventTriggerType.Drag);
        if (p.PointerDrag != null) ExecuteEvents.Execute(p.PointerDrag, p, EventTriggerType.InitializePotentialDrag, log);
    }

    private void Drag(PointerEventData p)
    {
        if (p.PointerDrag == null || p.Delta == Vector2.Zero) return;
        var log = _runtime.LogHub;
        if (!p.Dragging && (!p.UseDragThreshold || Vector2.DistanceSquared(p.PressPosition, p.Position) >= DragThreshold * DragThreshold))
        {
            ExecuteEvents.Execute(p.PointerDrag, p, EventTriggerType.BeginDrag, log);
            p.Dragging = true;
        }

        if (!p.Dragging) return;
        if (p.PointerPress != null && p.PointerPress != p.PointerDrag)
        {
            // Dragging something else than what took the press: that press will not click.
            ExecuteEvents.Execute(p.PointerPress, p, EventTriggerType.PointerUp, log);
            p.EligibleForClick = false;
            p.PointerPress = null;
            p.RawPointerPress = null;
        }

        ExecuteEvents.Execute(p.PointerDrag, p, EventTriggerType.Drag, log);
    }

    private void Release(PointerEventData p)
    {
        var log = _runtime.LogHub;
        p.Reset();
        ExecuteEvents.Execute(p.PointerPress, p, EventTriggerType.PointerUp, log);
        var current = p.CurrentRaycast.SceneObject;
        var clickHandler = ExecuteEvents.GetHandler(current, EventTriggerType.PointerClick);
        if (p.PointerPress != null && p.PointerPress == clickHandler && p.EligibleForClick)
            ExecuteEvents.Execute(p.PointerPress, p, EventTriggerType.PointerClick, log);
        else if (p.PointerDrag != null && p.Dragging)
            ExecuteEvents.ExecuteHierarchy(current, p, EventTriggerType.Drop, log);

        if (p.PointerDrag != null && p.Dragging) ExecuteEvents.Execute(p.PointerDrag, p, EventTriggerType.EndDrag, log);
        p.IsPressed = false;
        p.EligibleForClick = false;
        p.RawPointerPress = null;
        p.Dragging = false;
        p.PointerDrag = null;
        p.LastPressed = p.PointerPress;
        p.PointerPress = null;
    }

    private void ChangeHover(PointerEventData p, SceneObject? target)
    {
        var old = p.PointerEnter;
        if (old == target) return;
        var log = _runtime.LogHub;
        var common = CommonAncestor(old, target);
        for (var t = old?.Transform; t != null && t.SceneObject != common; t = t.Parent)
            ExecuteEvents.Execute(t.SceneObject, p, EventTriggerType.PointerExit, log);
        p.PointerEnter = target;
        for (var t = target?.Transform; t != null && t.SceneObject != common; t = t.Parent)
            ExecuteEvents.Execute(t.SceneObject, p, EventTriggerType.PointerEnter, log);
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null) return null;
        for (var x = a.Transform; x != null; x = x.Parent)
            if (b.Transform.IsChildOf(x)) return x.SceneObject;
        return null;
    }

    private static void SetSelection(SceneObject obj, bool selected)
    {
        var scripts = obj.Scripts;
        for (var i = 0; i < scripts.Count; i++)
            if (scripts[i] is Selectable s) s.SetSelection(selected);
    }
}
