using System.Numerics;
using R3;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI;
using Tollmark.Modules.Input;

namespace Kestrow.UI;

/// <summary>
/// Draws the input module's virtual joystick in one of three variants: the dynamic joystick
/// (its base trails the finger), the static joystick at its preset place (always visible), or
/// the static joystick where the finger went down (visible while dragging). It only displays;
/// it never changes what the input module reports.
/// </summary>
public sealed class UIPJoystick : UIWindowDependentPanel
{
    private MInput? _input;
    private bool _followDynamicAnchor;

    public UIElementJoystick? JoystickElement { get; set; }

    /// <summary>Show the dynamic joystick rather than the static one.</summary>
    public bool DynamicVariant { get; set; }

    protected override async Task OnCreation() => _input = await Managers.ResolveAsync<MInput>();

    protected override void OnShowBegin()
    {
        _followDynamicAnchor = false;
        JoystickElement?.HideJoystick();
    }

    protected override void OnShowEnd()
    {
        if (_input == null || JoystickElement == null) return;
        if (DynamicVariant) BindDynamicVariant(_input, JoystickElement);
        else if (_input.StaticJoystickUsePresetAnchorPosition) BindStaticOnFixedPositionVariant(_input, JoystickElement);
        else BindStaticOnFirstTouchPositionVariant(_input, JoystickElement);
    }

    protected override void OnHideBegin() => _followDynamicAnchor = false;

    protected override void OnLateUpdate()
    {
        // The anchor trails the finger every frame without a value change of its own to watch for;
        // read late, after the input module has moved it this frame.
        if (_followDynamicAnchor && _input != null) JoystickElement?.SetPosition(_input.DynamicJoystickInputStartPoint.Value);
    }

    private void BindDynamicVariant(MInput input, UIElementJoystick joystick)
    {
        joystick.HideJoystick();
        input.DynamicJoystickInputActive
            .Subscribe((input, joystick), static (active, s) => ShowOrHide(s.joystick, active, s.input.DynamicJoystickInputStartPoint.Value))
            .AddTo(ShowtimeDisposables);
        input.CurrentDynamicJoystickInput.Subscribe(joystick, static (v, j) => j.SetHandle(v)).AddTo(ShowtimeDisposables);
        _followDynamicAnchor = true;
        Disposable.Create(this, static p => p._followDynamicAnchor = false).AddTo(ShowtimeDisposables);
    }

    private void BindStaticOnFixedPositionVariant(MInput input, UIElementJoystick joystick)
    {
        joystick.ShowJoystick(input.StaticJoystickInputStartPoint.Value);
        input.CurrentStaticJoystickInput.Subscribe(joystick, static (v, j) => j.SetHandle(v)).AddTo(ShowtimeDisposables);
        // The input module keeps its last deflection after a release: centre the handle.
        input.StaticJoystickInputActive.Where(static a => !a).Subscribe(joystick, static (_, j) => j.SetHandle(Vector2.Zero)).AddTo(ShowtimeDisposables);
    }

    private void BindStaticOnFirstTouchPositionVariant(MInput input, UIElementJoystick joystick)
    {
        joystick.HideJoystick();
        input.StaticJoystickInputActive
            .Subscribe((input, joystick), static (active, s) => ShowOrHide(s.joystick, active, s.input.StaticJoystickInputStartPoint.Value))
            .AddTo(ShowtimeDisposables);
        input.CurrentStaticJoystickInput.Subscribe(joystick, static (v, j) => j.SetHandle(v)).AddTo(ShowtimeDisposables);
    }

    private static void ShowOrHide(UIElementJoystick joystick, bool active, Vector2 at)
    {
        if (active) joystick.ShowJoystick(at);
        else joystick.HideJoystick();
    }
}
