/*
 * Turns pointer events into an anchor point, an active flag and a deflection for each of two
 * joysticks. Both listen to the same events but keep their own anchor and pointer fields, which
 * they pass to Deflection with their own distance limits. The bind methods reset the state, take
 * over the scaled settings and then subscribe. From there a press places the anchor unless a
 * preset is used, and drags recompute the deflection.
 */
using System.Numerics;
using R3;

namespace Tollmark.Modules.Input;

// The two virtual joysticks. The static one's anchor stays where the finger went down (or at the
// preset anchor); its deflection keeps its last value after release. The dynamic one's anchor
// follows a finger that gets too far away, by jumping half the maximum distance behind it or by
// a fixed step per frame; its deflection is zero once the drag ends.
public sealed partial class MInput
{
    private Vector2 _staticAnchor;
    private Vector2 _staticPointer;
    private Vector2 _dynamicAnchor;
    private Vector2 _dynamicPointer;

    private void BindJoystickInput()
    {
        _sJoystickMinInputDistanceFromAnchor = Scaled(SJoystickMinInputDistanceFromAnchor);
        _sJoystickMaxInputDistanceFromAnchor = ScaledMax(SJoystickMaxInputDistanceFromAnchor);
        _staticAnchor = Vector2.Zero;
        _staticPointer = Vector2.Zero;
        StaticJoystickInputActive.Value = false;

        var preset = _usePresetAnchorPosition && _presetAnchor.IsAlive();
        if (_usePresetAnchorPosition && !preset)
            LogError("The preset anchor is not assigned; the static joystick anchors where the finger goes down.");

        if (preset)
        {
            // Read once per binding: moving the preset object later leaves the joystick's anchor
            // where it was.
            _staticAnchor = _presetAnchor!.AnchoredPosition;
            StaticJoystickInputStartPoint.Value = _staticAnchor;
            Positions(EventTriggerType.PointerDown).Subscribe(this, static (p, m) =>
            {
                // With a preset anchor the press itself can deflect the stick, so the deflection
                // is updated first and a listener woken by the active flag reads this press's
                // value.
                m.UpdateStaticJoystick(p);
                m.StaticJoystickInputActive.Value = true;
            }).AddTo(LifetimeDisposables);
            Positions(EventTriggerType.PointerUp).Subscribe(this, static (_, m) => m.StaticJoystickInputActive.Value = false).AddTo(LifetimeDisposables);
        }
        else
        {
            Positions(EventTriggerType.PointerDown).Subscribe(this, static (p, m) =>
            {
                m._staticAnchor = p;
                m.StaticJoystickInputStartPoint.Value = p;
            }).AddTo(LifetimeDisposables);
            // Without a preset a press only sets the anchor; the stick turns active when a drag
            // begins, so a press without a drag leaves flag and deflection untouched.
            Positions(EventTriggerType.BeginDrag).Subscribe(this, static (_, m) => m.StaticJoystickInputActive.Value = true).AddTo(LifetimeDisposables);
            Positions(EventTriggerType.EndDrag).Subscribe(this, static (_, m) => m.StaticJoystickInputActive.Value = false).AddTo(LifetimeDisposables);
        }

        Positions(EventTriggerType.Drag).Subscribe(this, static (p, m) => m.UpdateStaticJoystick(p)).AddTo(LifetimeDisposables);
    }

    private void UpdateStaticJoystick(Vector2 pointer)
    {
        _staticPointer = pointer;
        CurrentStaticJoystickInput.Value = Deflection(_staticAnchor, _staticPointer, _sJoystickMinInputDistanceFromAnchor, _sJoystickMaxInputDistanceFromAnchor);
    }

    private void BindDragDirectionalInput()
    {
        _anchorPointMaxDistance = Scaled(AnchorPointMaxDistance);
        _anchorPointVelocity = Scaled(AnchorPointVelocity);
        _dJoystickMinInputDistanceFromAnchor = Scaled(DJoystickMinInputDistanceFromAnchor);
        _dJoystickMaxInputDistanceFromAnchor = ScaledMax(DJoystickMaxInputDistanceFromAnchor);
        _dynamicAnchor = Vector2.Zero;
        _dynamicPointer = Vector2.Zero;
        DynamicJoystickInputActive.Value = false;

        Positions(EventTriggerType.PointerDown).Subscribe(this, static (p, m) =>
        {
            m._dynamicAnchor = p;
            m.DynamicJoystickInputStartPoint.Value = p;
        }).AddTo(LifetimeDisposables);
        Positions(EventTriggerType.Drag).Subscribe(this, static (p, m) => m.UpdateDynamicJoystick(p)).AddTo(LifetimeDisposables);
        // Has to agree with the test of the same flag in UpdateDynamicJoystick: either this frame
        // step moves the anchor or the drag handler's jump does, not both.
        if (_useSmoothAnchorMovement)
            Observable.EveryUpdate().Subscribe(this, static (_, m) => m.StepDynamicAnchor()).AddTo(LifetimeDisposables);
        Positions(EventTriggerType.EndDrag).Subscribe(this, static (_, m) => m.CurrentDynamicJoystickInput.Value = Vector2.Zero).AddTo(LifetimeDisposables);
        Positions(EventTriggerType.BeginDrag).Subscribe(this, static (_, m) => m.DynamicJoystickInputActive.Value = true).AddTo(LifetimeDisposables);
        Positions(EventTriggerType.EndDrag).Subscribe(this, static (_, m) => m.DynamicJoystickInputActive.Value = false).AddTo(LifetimeDisposables);
    }

    private void UpdateDynamicJoystick(Vector2 pointer)
    {
        // Kept so that StepDynamicAnchor can go on chasing a finger that rests and sends no drag
        // events.
        _dynamicPointer = pointer;
        // With a maximum of 100, an anchor at (0, 0) and the pointer at (120, 0), the anchor jumps
        // to (70, 0), 50 behind the pointer. The finger then has 50 more to travel outwards before
        // the next jump.
        if (!_useSmoothAnchorMovement && Vector2.Distance(_dynamicAnchor, pointer) > _anchorPointMaxDistance)
            _dynamicAnchor = pointer + Vector2.Normalize(_dynamicAnchor - pointer) * _anchorPointMaxDistance * 0.5f;
        DynamicJoystickInputStartPoint.Value = _dynamicAnchor;
        CurrentDynamicJoystickInput.Value = Deflection(_dynamicAnchor, pointer, _dJoystickMinInputDistanceFromAnchor, _dJoystickMaxInputDistanceFromAnchor);
    }

    /// <summary>A step per frame, not per second; the deflection waits for the next drag event.</summary>
    private void StepDynamicAnchor()
    {
        if (!DynamicJoystickInputActive.Value) return;
        var toPointer = _dynamicPointer - _dynamicAnchor;
        var distance = toPointer.Length();
        // Also keeps the division below away from a zero length. With a maximum of 100, a step of
        // 8 and the pointer 130 away, the distance goes 122, 114, 106, 98 and the anchor then
        // rests.
        if (distance <= _anchorPointMaxDistance) return;
        _dynamicAnchor += toPointer / distance * _anchorPointVelocity;
        DynamicJoystickInputStartPoint.Value = _dynamicAnchor;
    }
}
