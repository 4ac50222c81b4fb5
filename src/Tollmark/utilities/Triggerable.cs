namespace Tollmark.Utilities;

/// <summary>
/// Manages the entries of the event trigger on its object, so code can attach, replace and
/// remove handlers per pointer-event type. Destroying it removes every entry of the trigger.
/// </summary>
public class Triggerable : SceneScript
{
    private EventTrigger? _trigger;

    /// <summary>The event trigger of this object, found (or added) the first time it is needed.</summary>
    public EventTrigger Trigger => _trigger ??= GetScript<EventTrigger>() ?? AddScript<EventTrigger>();

    /// <summary>Appends an entry for <paramref name="eventType"/> calling <paramref name="onTriggered"/>; nothing without a handler.</summary>
    public void SetTrigger(EventTriggerType eventType, Action<PointerEventData>? onTriggered)
    {
        if (onTriggered == null) return;
        Trigger.Add(eventType, onTriggered);
    }

    /// <summary>Appends an entry for <paramref name="eventType"/> firing <paramref name="onTriggered"/> with the event; nothing without a signal.</summary>
    public void SetTrigger(EventTriggerType eventType, Signal<PointerEventData>? onTriggered)
    {
        if (onTriggered == null) return;
        Trigger.Add(eventType, onTriggered.Fire);
    }

    /// <summary>Removes every entry of <paramref name="eventType"/>, from the last to the first; the others keep their order.</summary>
    public void RemoveTrigger(EventTriggerType eventType)
    {
        var entries = Trigger.Entries;
        for (var i = entries.Count - 1; i >= 0; i--)
            if (entries[i].EventId == eventType) entries.RemoveAt(i);
    }

    public void ReplaceTrigger(EventTriggerType eventType, Action<PointerEventData>? onTriggered)
    {
        RemoveTrigger(eventType);
        SetTrigger(eventType, onTriggered);
    }

    public void ReplaceTrigger(EventTriggerType eventType, Signal<PointerEventData>? onTriggered)
    {
        RemoveTrigger(eventType);
        SetTrigger(eventType, onTriggered);
    }

    /// <summary>Removes every entry of the trigger.</summary>
    public void ResetTriggers() => (_trigger ?? GetScript<EventTrigger>())?.Entries.Clear();

    protected override void OnDestroyed() => ResetTriggers();
}
