using Engine.Core;
using Engine.Logging;

namespace Engine.UI;

/// <summary>
/// Finds and calls event handlers. A handler is an active, enabled script implementing the
/// event's interface; an event goes to the first object, from the hit object up through its
/// parents, that has one, and to every such script on that object.
/// </summary>
internal static class ExecuteEvents
{
    public static bool Handles(SceneScript s, EventTriggerType type) => type switch
    {
        EventTriggerType.PointerEnter => s is IPointerEnterHandler,
        EventTriggerType.PointerExit => s is IPointerExitHandler,
        EventTriggerType.PointerDown => s is IPointerDownHandler,
        EventTriggerType.PointerUp => s is IPointerUpHandler,
        EventTriggerType.PointerClick => s is IPointerClickHandler,
        EventTriggerType.Drag => s is IDragHandler,
        EventTriggerType.Drop => s is IDropHandler,
        EventTriggerType.Scroll => s is IScrollHandler,
        EventTriggerType.InitializePotentialDrag => s is IInitializePotentialDragHandler,
        EventTriggerType.BeginDrag => s is IBeginDragHandler,
        EventTriggerType.EndDrag => s is IEndDragHandler,
        _ => false,
    };

    public static bool HasHandler(SceneObject obj, EventTriggerType type)
    {
        var scripts = obj.Scripts;
        for (var i = 0; i < scripts.Count; i++)
            if (scripts[i].IsActiveAndEnabled && Handles(scripts[i], type)) return true;
        return false;
    }

    /// <summary>The first object from <paramref name="start"/> upwards that handles <paramref name="type"/>.</summary>
    public static SceneObject? GetHandler(SceneObject? start, EventTriggerType type)
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
            if (HasHandler(t.SceneObject, type)) return t.SceneObject;
        return null;
    }

    /// <summary>Calls every handler of <paramref name="type"/> on <paramref name="target"/>; true if there was one.</summary>
    public static bool Execute(SceneObject? target, PointerEventData data, EventTriggerType type, LogHub log)
    {
        if (target == null || target.IsDestroyed) return false;
        var handled = false;
        var scripts = target.Scripts;
        for (var i = 0; i < scripts.Count; i++)
        {
            var s = scripts[i];
            if (!s.IsActiveAndEnabled || !Handles(s, type)) continue;
            handled = true;
            try
            {
                Call(s, data, type);
            }
            catch (Exception e)
            {
                log.Exception(e, s);
            }
        }

        return handled;
    }

    /// <summary>Runs up the hierarchy to the first handler and calls it; returns the object that handled it.</summary>
    public static SceneObject? ExecuteHierarchy(SceneObject? start, PointerEventData data, EventTriggerType type, LogHub log)
    {
        var target = GetHandler(start, type);
        Execute(target, data, type, log);
        return target;
    }

    private static void Call(SceneScript s, PointerEventData d, EventTriggerType type)
    {
        switch (type)
        {
            case EventTriggerType.PointerEnter: ((IPointerEnterHandler)s).OnPointerEnter(d); break;
            case EventTriggerType.PointerExit: ((IPointerExitHandler)s).OnPointerExit(d); break;
            case EventTriggerType.PointerDown: ((IPointerDownHandler)s).OnPointerDown(d); break;
            case EventTriggerType.PointerUp: ((IPointerUpHandler)s).OnPointerUp(d); break;
            case EventTriggerType.PointerClick: ((IPointerClickHandler)s).OnPointerClick(d); break;
            case EventTriggerType.Drag: ((IDragHandler)s).OnDrag(d); break;
            case EventTriggerType.Drop: ((IDropHandler)s).OnDrop(d); break;
            case EventTriggerType.Scroll: ((IScrollHandler)s).OnScroll(d); break;
            case EventTriggerType.InitializePotentialDrag: ((IInitializePotentialDragHandler)s).OnInitializePotentialDrag(d); break;
            case EventTriggerType.BeginDrag: ((IBeginDragHandler)s).OnBeginDrag(d); break;
            case EventTriggerType.EndDrag: ((IEndDragHandler)s).OnEndDrag(d); break;
        }
    }
}
