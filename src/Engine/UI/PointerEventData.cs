using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// One pointer's state as the event system delivers it: where it is, how it moved, where it was
/// pressed, what it hit and which objects took its press and drag. Positions are screen pixels
/// from the bottom-left corner. The same instance is reused for a pointer across frames: copy
/// what you keep.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>0 for the mouse or first finger, higher for further fingers.</summary>
    public int PointerId { get; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the pointer's previous event.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>True between begin drag and end drag.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>False once the press turned into a drag of another object: releasing then is no click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Whether the drag threshold applies (a handler of initialize-potential-drag may turn it off).</summary>
    public bool UseDragThreshold { get; set; } = true;

    public int ClickCount { get; internal set; }

    /// <summary>Unscaled time of the last click.</summary>
    public float ClickTime { get; internal set; }

    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The topmost hit under the pointer now.</summary>
    public RaycastResult CurrentRaycast { get; internal set; }

    /// <summary>The hit under the pointer when it was pressed.</summary>
    public RaycastResult PressRaycast { get; internal set; }

    /// <summary>The object the pointer is over (the hit object).</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (its pointer-down or click handler).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object hit by the press, whether or not it handles it.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object that receives the drag events.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>What took the previous press (for counting double clicks).</summary>
    internal SceneObject? LastPressed { get; set; }

    /// <summary>Set by a handler to mark the event as handled.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    public override string ToString() => $"Pointer {PointerId} at {Position} (press {PressPosition}, delta {Delta})";
}

/// <summary>A graphic under a screen point.</summary>
public readonly record struct RaycastResult(Graphic? Graphic, GraphicRaycaster? Raycaster, int SortOrder, int Depth, Vector2 ScreenPosition)
{
    public SceneObject? SceneObject => Graphic?.SceneObject;

    public bool IsValid => Graphic != null;
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

public interface IDropHandler
{
    void OnDrop(PointerEventData eventData);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}

/// <summary>The pointer and UI event kinds (also the keys of <see cref="EventTrigger"/> entries).</summary>
public enum EventTriggerType
{
    PointerEnter = 0,
    PointerExit = 1,
    PointerDown = 2,
    PointerUp = 3,
    PointerClick = 4,
    Drag = 5,
    Drop = 6,
    Scroll = 7,
    InitializePotentialDrag = 12,
    BeginDrag = 13,
    EndDrag = 14,
}
