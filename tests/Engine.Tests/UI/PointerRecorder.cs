/*
 * Records the pointer callbacks that scene objects receive, so that a test can compare the order
 * of events as strings such as "Button.Down". PointerRecorder handles the full press, click, drag
 * and drop set and passes it through Write, while DragOnlyRecorder handles just begin, drag and
 * end. Giving several recorders the same Log list yields one sequence across objects.
 */
namespace Engine.Tests.UI;

/// <summary>Writes every pointer event it receives into a shared log, with the object's name.</summary>
public sealed class PointerRecorder : SceneScript,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public List<string> Log { get; set; } = [];

    /// <summary>
    /// Belongs to this recorder alone, so when Log is shared the indexes of the two lists do not
    /// line up.
    /// </summary>
    public List<(string Event, System.Numerics.Vector2 Position, System.Numerics.Vector2 Delta, System.Numerics.Vector2 Press)> Data { get; } = [];

    public bool OnlyDrags { get; set; }

    /// <summary>
    /// Stores the vectors by value at the moment of the call, so later changes to the event object
    /// leave the record intact.
    /// </summary>
    private void Write(string what, PointerEventData e)
    {
        Log.Add($"{Name}.{what}");
        Data.Add((what, e.Position, e.Delta, e.PressPosition));
    }

    public void OnPointerEnter(PointerEventData eventData) => Write("Enter", eventData);

    public void OnPointerExit(PointerEventData eventData) => Write("Exit", eventData);

    public void OnPointerDown(PointerEventData eventData) => Write("Down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Write("Up", eventData);

    public void OnPointerClick(PointerEventData eventData) => Write("Click", eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData) => Write("InitDrag", eventData);

    public void OnBeginDrag(PointerEventData eventData) => Write("BeginDrag", eventData);

    public void OnDrag(PointerEventData eventData) => Write("Drag", eventData);

    public void OnEndDrag(PointerEventData eventData) => Write("EndDrag", eventData);

    public void OnDrop(PointerEventData eventData) => Write("Drop", eventData);
}

/// <summary>Only the drag events: a scrolling container.</summary>
public sealed class DragOnlyRecorder : SceneScript, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Holds a list of its own until a shared one is assigned.
    /// </summary>
    public List<string> Log { get; set; } = [];

    public void OnBeginDrag(PointerEventData eventData) => Log.Add($"{Name}.BeginDrag");

    public void OnDrag(PointerEventData eventData) => Log.Add($"{Name}.Drag");

    public void OnEndDrag(PointerEventData eventData) => Log.Add($"{Name}.EndDrag");
}
