using Engine.Core;
using R3;

namespace Engine.UI;

/// <summary>
/// Receives every pointer event on its object and calls the callbacks of the entries whose
/// type matches, in list order. Like any handler, it takes the events for its object: a
/// trigger on a child stops those events from reaching a parent's handlers. Entries can be
/// added and removed at any time, also from inside a callback.
/// </summary>
public sealed class EventTrigger : SceneScript,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    private readonly List<Entry> _entries = [];
    private readonly List<Entry> _snapshot = [];
    private bool _running;

    public List<Entry> Entries => _entries;

    /// <summary>Appends an entry and returns it.</summary>
    public Entry Add(EventTriggerType type, Action<PointerEventData> callback)
    {
        var e = new Entry(type, callback);
        _entries.Add(e);
        return e;
    }

    /// <summary>
    /// The events of one type as a stream: each subscription appends an entry (so subscribers
    /// run in subscription order, among the other entries) and disposing it removes the entry.
    /// </summary>
    public Observable<PointerEventData> Observe(EventTriggerType type) =>
        Observable.Create<PointerEventData, (EventTrigger Trigger, EventTriggerType Type)>((this, type), static (observer, state) =>
        {
            var entry = state.Trigger.Add(state.Type, observer.OnNext);
            return Disposable.Create((state.Trigger, entry), static s => s.Trigger._entries.Remove(s.entry));
        });

    /// <summary>Removes every entry of <paramref name="type"/>; others keep their order.</summary>
    public int RemoveAll(EventTriggerType type) => _entries.RemoveAll(e => e.EventId == type);

    public void OnPointerEnter(PointerEventData eventData) => Run(EventTriggerType.PointerEnter, eventData);

    public void OnPointerExit(PointerEventData eventData) => Run(EventTriggerType.PointerExit, eventData);

    public void OnPointerDown(PointerEventData eventData) => Run(EventTriggerType.PointerDown, eventData);

    public void OnPointerUp(PointerEventData eventData) => Run(EventTriggerType.PointerUp, eventData);

    public void OnPointerClick(PointerEventData eventData) => Run(EventTriggerType.PointerClick, eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData) => Run(EventTriggerType.InitializePotentialDrag, eventData);

    public void OnBeginDrag(PointerEventData eventData) => Run(EventTriggerType.BeginDrag, eventData);

    public void OnDrag(PointerEventData eventData) => Run(EventTriggerType.Drag, eventData);

    public void OnEndDrag(PointerEventData eventData) => Run(EventTriggerType.EndDrag, eventData);

    public void OnDrop(PointerEventData eventData) => Run(EventTriggerType.Drop, eventData);

    public void OnScroll(PointerEventData eventData) => Run(EventTriggerType.Scroll, eventData);

    private void Run(EventTriggerType type, PointerEventData data)
    {
        // A snapshot, so callbacks may change the list; entries removed meanwhile are skipped.
        // An event raised from inside a callback gets its own list.
        var snapshot = _running ? [] : _snapshot;
        var outer = _running;
        _running = true;
        snapshot.Clear();
        for (var i = 0; i < _entries.Count; i++)
            if (_entries[i].EventId == type) snapshot.Add(_entries[i]);
        for (var i = 0; i < snapshot.Count; i++)
        {
            var e = snapshot[i];
            if (!_entries.Contains(e)) continue;
            try
            {
                e.Callback?.Invoke(data);
            }
            catch (Exception ex)
            {
                SceneObject.Runtime.LogHub.Exception(ex, this);
            }
        }

        snapshot.Clear();
        _running = outer;
    }

    /// <summary>One event type with its callback.</summary>
    public sealed class Entry(EventTriggerType eventId, Action<PointerEventData>? callback)
    {
        public EventTriggerType EventId { get; set; } = eventId;

        public Action<PointerEventData>? Callback { get; set; } = callback;
    }
}
