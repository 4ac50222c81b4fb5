/*
 * Derives holds, taps, per-drag movement and plain pointer signals from the same press, drag and
 * release events. Each bind method subscribes its own handlers and keeps its own fields, so the
 * four features do not depend on each other. Movement also needs a check every frame, because a
 * finger that stops moving sends no event that could reset it.
 */
using System.Numerics;
using R3;

namespace Tollmark.Modules.Input;

// Taps, holds, the pointer's movement per drag event and the raw pointer events.
public sealed partial class MInput
{
    /// <summary>Seconds after the last drag event at which the pointer's movement drops to zero.</summary>
    private const float InputBufferTime = 0.01f;

    private bool _movementDropPending;
    private double _tapPressedAt;
    private double _holdStartedAt;
    private Vector2 _previousMovementPosition;
    private double _movementDropsAt;
    private Vector2 _prevDragPos;

    private void BindHoldInput()
    {
        Positions(EventTriggerType.PointerDown).Subscribe(this, static (_, m) =>
        {
            // Fires before the flag and the start time are set, so a listener must not rely on
            // either for this press.
            m.OnHoldStarted.Fire();
            m.IsPressed.Value = true;
            m._holdStartedAt = EngineRuntime.Current.Time.Time;
        }).AddTo(LifetimeDisposables);
        Positions(EventTriggerType.PointerUp).Subscribe(this, static (_, m) =>
        {
            // Subtracted as doubles and only then narrowed, so a short hold stays exact late in a
            // long run. The flag is still true while listeners run.
            m.OnHoldReleased.Fire((float)(EngineRuntime.Current.Time.Time - m._holdStartedAt));
            m.IsPressed.Value = false;
        }).AddTo(LifetimeDisposables);
    }

    private void BindTapInput()
    {
        // Taps are timed with UnscaledTime but holds with Time, so press and release of each must
        // read the same clock.
        Positions(EventTriggerType.PointerDown).Subscribe(this, static (_, m) => m._tapPressedAt = EngineRuntime.Current.Time.UnscaledTime).AddTo(LifetimeDisposables);
        Positions(EventTriggerType.PointerUp).Subscribe(this, static (p, m) => m.Tap(p)).AddTo(LifetimeDisposables);
    }

    /// <summary>A release within the tap time is a tap, however far the pointer moved.</summary>
    private void Tap(Vector2 position)
    {
        // A release exactly at the limit still counts as a tap.
        if (EngineRuntime.Current.Time.UnscaledTime - _tapPressedAt > _tapMaxHoldTime) return;
        OnTap.Fire();
        OnTapWithPosition.Fire(position);
        // The exact middle counts as left: on a width of 1080, 540 is left and 541 is right.
        if (position.X > Screen.Width / 2) OnRightTap.Fire();
        else OnLeftTap.Fire();
    }

    private void BindPointerMovementInput()
    {
        _previousMovementPosition = Vector2.Zero;
        // Without this the first drag would measure from where the previous one ended.
        Positions(EventTriggerType.PointerDown).Subscribe(this, static (p, m) => m._previousMovementPosition = p).AddTo(LifetimeDisposables);
        Positions(EventTriggerType.Drag).Subscribe(this, static (p, m) => m.MovePointer(p)).AddTo(LifetimeDisposables);
        Positions(EventTriggerType.PointerUp).Subscribe(this, static (_, m) => m.CurrentPointerMovement.Value = Vector2.Zero).AddTo(LifetimeDisposables);
        Observable.EveryUpdate().Subscribe(this, static (_, m) => m.DropMovementWhenDue()).AddTo(LifetimeDisposables);
    }

    private void MovePointer(Vector2 position)
    {
        CurrentPointerMovement.Value = position - _previousMovementPosition;
        _previousMovementPosition = position;
        // A one-shot timer restarted by every drag event; checked each frame (one subscription
        // made with the binding) instead of a new timer per event or drag, so a drag allocates nothing.
        _movementDropsAt = EngineRuntime.Current.Time.Time + InputBufferTime;
        _movementDropPending = true;
    }

    private void DropMovementWhenDue()
    {
        // A drag at 5.000 is due at 5.010, so a frame at 5.016 writes zero, once, unless another
        // drag has moved the due time on.
        if (!_movementDropPending || EngineRuntime.Current.Time.Time < _movementDropsAt) return;
        CurrentPointerMovement.Value = Vector2.Zero;
        _movementDropPending = false;
    }

    private void BindInputEvents()
    {
        _prevDragPos = Vector2.Zero;
        Positions(EventTriggerType.PointerDown).Subscribe(this, static (p, m) => m.OnPointerDown.Fire(p)).AddTo(LifetimeDisposables);
        Positions(EventTriggerType.PointerUp).Subscribe(this, static (p, m) => m.OnPointerUp.Fire(p)).AddTo(LifetimeDisposables);
        Positions(EventTriggerType.BeginDrag).Subscribe(this, static (p, m) =>
        {
            m.OnDragBegin.Fire(p);
            // Starts at the drag's beginning, not at the press, so DragMovement leaves out the way
            // between them. A drag from X 10 over 14 to 20 delivers 4, then 6.
            m._prevDragPos = p;
        }).AddTo(LifetimeDisposables);
        Positions(EventTriggerType.Drag).Subscribe(this, static (p, m) =>
        {
            m.OnDrag.Fire(p);
            m.DragMovement.Fire(p - m._prevDragPos);
            m._prevDragPos = p;
        }).AddTo(LifetimeDisposables);
        Positions(EventTriggerType.EndDrag).Subscribe(this, static (p, m) => m.OnDragEnd.Fire(p)).AddTo(LifetimeDisposables);
    }
}
