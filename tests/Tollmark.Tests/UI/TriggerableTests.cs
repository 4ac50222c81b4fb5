/*
 * Builds a pad with an Image and a Triggerable, attaches handlers per event type, and then either
 * reads Trigger.Entries or sends a click through the host's input and checks which handlers ran. A
 * frame is run after each click before the results are read.
 */
using System.Numerics;
using R3;
using Tollmark.Utilities;

namespace Tollmark.Tests.UI;

/// <summary>Attaching, replacing and removing event-trigger handlers per pointer-event type.</summary>
public sealed class TriggerableTests : HostTest
{
    private Triggerable Make()
    {
        Triggerable t = null!;
        Build(() =>
        {
            var canvas = UiObjects.CreateCanvas();
            // The canvas is twice the screen's pixel size, so the centre (540, 960) is pixel (270,
            // 480) and the pad spans 200 pixels each way. Both click positions used below fall
            // inside it.
            var rect = UiObjects.CreateChild(canvas.Transform, "Pad", Vector2.Zero, new Vector2(540, 960), new Vector2(400, 400));
            rect.With<Image>();
            t = rect.With<Triggerable>();
        });
        Host.RunFrame();
        return t;
    }

    [Fact]
    public void RemoveTrigger_removes_every_entry_of_the_type_and_the_others_keep_their_order()
    {
        var t = Make();
        var calls = new List<string>();
        t.SetTrigger(EventTriggerType.PointerDown, _ => calls.Add("down 1"));
        t.SetTrigger(EventTriggerType.PointerClick, _ => calls.Add("click"));
        t.SetTrigger(EventTriggerType.PointerDown, _ => calls.Add("down 2"));
        t.SetTrigger(EventTriggerType.PointerUp, _ => calls.Add("up"));
        t.SetTrigger(EventTriggerType.PointerDown, _ => calls.Add("down 3"));

        t.RemoveTrigger(EventTriggerType.PointerDown);

        Assert.Equal([EventTriggerType.PointerClick, EventTriggerType.PointerUp], t.Trigger.Entries.Select(e => e.EventId));
        Host.Input().ClickWithinFrame(new Vector2(270, 480));
        Host.RunFrame();
        // The order is that of the pointer events, not of attachment: the click handler was
        // attached before the up handler but runs after it.
        Assert.Equal(["up", "click"], calls);
    }

    [Fact]
    public void No_handler_adds_nothing_in_either_form()
    {
        var t = Make();
        // The casts choose the overload, since a bare null would fit both the Action and the
        // Signal form.
        t.SetTrigger(EventTriggerType.PointerDown, (Action<PointerEventData>?)null);
        t.SetTrigger(EventTriggerType.PointerDown, (Signal<PointerEventData>?)null);
        t.ReplaceTrigger(EventTriggerType.Drag, (Action<PointerEventData>?)null);
        Assert.Empty(t.Trigger.Entries);
    }

    [Fact]
    public void A_signal_handler_is_fired_with_the_pointer_event_and_replacing_swaps_handlers_of_one_type_only()
    {
        var t = Make();
        var signal = new Signal<PointerEventData>();
        var fromSignal = new List<Vector2>();
        using var sub = signal.Subscribe(e => fromSignal.Add(e.Position));
        var old = 0;
        t.SetTrigger(EventTriggerType.PointerDown, _ => old++);
        t.SetTrigger(EventTriggerType.PointerUp, _ => old++);

        t.ReplaceTrigger(EventTriggerType.PointerDown, signal);
        Host.Input().ClickWithinFrame(new Vector2(280, 470));
        Host.RunFrame();

        Assert.Equal([new Vector2(280, 470)], fromSignal);
        // The count of 1 comes from the untouched PointerUp handler; 2 would mean that the
        // replaced PointerDown handler still ran.
        Assert.Equal(1, old);
    }

    [Fact]
    public void Destroying_the_triggerable_removes_every_entry_of_the_trigger()
    {
        var t = Make();
        t.SetTrigger(EventTriggerType.PointerDown, _ => { });
        t.SetTrigger(EventTriggerType.Scroll, _ => { });
        // Taken before the destruction so that the same EventTrigger can be examined afterwards:
        // it must stay on the object, emptied of its entries.
        var trigger = t.Trigger;

        SceneScript.Destroy(t);
        Host.RunFrame();

        Assert.Empty(trigger.Entries);
        Assert.Same(trigger, t.SceneObject.GetScript<EventTrigger>());
    }
}
