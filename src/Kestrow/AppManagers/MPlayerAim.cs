using System.Numerics;
using Kestrow.Components;
using Kestrow.UI;
using R3;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI;
using Tollmark.Modules.Input;
using Tollmark.Utilities;

namespace Kestrow.AppManagers;

/// <summary>
/// Turns the pointer into an aim point on the screen and a ray from the camera, decides which
/// grabbable body is targeted, and announces <see cref="Grab"/> and <see cref="Throw"/>. Two
/// schemes: hold-and-drag (hold the aim on a body for the grab time, lift to throw) and tap
/// (tap a body to grab it, tap again to throw towards the tapped point).
/// </summary>
public sealed partial class MPlayerAim : Manager<MPlayerAim>
{
    /// <summary>Seconds the aim point takes to glide back to the centre after a tap grab.</summary>
    public const float AimResetDuration = 0.3f;

    /// <summary>Aim point in viewport coordinates (0..1 each, (0, 0) bottom left).</summary>
    public readonly ObservableValue<Vector2> CurrentAimCoord = new(Vector2.Zero);

    /// <summary>Ray from the main camera through the aim point; follows the aim point synchronously.</summary>
    public readonly ObservableValue<Ray> CurrentAimRay = new(new Ray(Vector3.Zero, Rotations.Forward));

    /// <summary>The finger is down in hold-and-drag aiming.</summary>
    public readonly ObservableValue<bool> AimIsActive = new(false);

    /// <summary>0..1 progress of the hold-to-grab timer.</summary>
    public readonly ObservableValue<float> GrabProgress = new(0f);

    /// <summary>Whether an aiming scheme is bound now (between <see cref="EnableAim"/> and <see cref="DisableAim"/>).</summary>
    public readonly ObservableValue<bool> AimEnabled = new(false);

    /// <summary>A body is grabbed.</summary>
    public readonly Signal<CGravitatable> Grab = new();

    /// <summary>The held body is thrown in this direction.</summary>
    public readonly Signal<Vector3> Throw = new();

    /// <summary>The held body is dropped from the aim's point of view, without a throw.</summary>
    public readonly Signal ResetGrab = new();

    private readonly DisposableBag _aimDisposable = new();
    private float _aimDragXVelocityMultiplier = 1f;
    private float _aimDragYVelocityMultiplier = 1f;
    private MInput? _input;
    private MCamera? _camera;
    private MConfig? _config;
    private UIPAim? _uipAim;
    private Vector3 _rayVec;
    private SmoothGrabBinding? _smoothGrab;

    /// <summary>The body grabbed now, or empty.</summary>
    public CGravitatable? CurrentlyGrabbedObject { get; private set; }

    /// <summary>Authored: horizontal drag sensitivity.</summary>
    public float AimDragXVelocityMultiplier
    {
        get => _aimDragXVelocityMultiplier;
        set => _aimDragXVelocityMultiplier = value;
    }

    /// <summary>Authored: vertical drag sensitivity.</summary>
    public float AimDragYVelocityMultiplier
    {
        get => _aimDragYVelocityMultiplier;
        set => _aimDragYVelocityMultiplier = value;
    }

    /// <summary>Copy of the current ray's direction, for inspection.</summary>
    public Vector3 RayVec => _rayVec;


    /// <summary>Centres the aim point (the ray follows) and lifts the virtual finger.</summary>
    public void ResetAim()
    {
        CurrentAimCoord.Value = new Vector2(0.5f, 0.5f);
        UpdateRay(CurrentAimCoord.Value);
        AimIsActive.Value = false;
    }

    /// <summary>Binds the player's aiming scheme (tap or hold-and-drag), as chosen when this is called.</summary>
    public void EnableAim()
    {
        AimIsActive.Value = false;
        _aimDisposable.Clear();
        if (TapAimChosen()) BindTapAim();
        else BindSmoothAim();
        AimEnabled.Value = true;
    }

    /// <summary>The player's saved choice of scheme, or the configured one where no saved data runs.</summary>
    private bool TapAimChosen() => Managers.Resolve<MData>() is { } data ? data.TapAim.Value : _config?.Core is { TapAim: true };

    /// <summary>Hides the aim marker and unbinds aiming; input is ignored until enabled again.</summary>
    public void DisableAim()
    {
        _uipAim?.Hide(true).RunParallel();
        _aimDisposable.Clear();
        AimIsActive.Value = false;
        AimEnabled.Value = false;
    }

    protected override async Task ManagerInitialization()
    {
        _input = await Managers.ResolveAsync<MInput>();
        _camera = await Managers.ResolveAsync<MCamera>();
        _config = await Managers.ResolveAsync<MConfig>();
        _uipAim = await UIM.ResolveUIEntityAsync<UIPAim>(30f);
        CurrentAimCoord.Subscribe(this, static (coord, m) => m.UpdateRay(coord)).AddTo(LifetimeDisposables);
        CurrentAimRay.Subscribe(this, static (ray, m) => m._rayVec = ray.Direction).AddTo(LifetimeDisposables);
    }

    protected override void OnManagerDisable()
    {
        _aimDisposable.Clear();
        AimEnabled.Value = false;
    }

    private void UpdateRay(Vector2 coord)
    {
        var camera = _camera?.MainCamera;
        if (camera != null) CurrentAimRay.Value = camera.ViewportPointToRay(new Vector3(coord, 0f));
    }

    /// <summary>Casts the aim ray and returns the enabled grabbable body it hits, if any.</summary>
    private CGravitatable? CastForTarget()
    {
        var mask = _config?.Core?.AimLM ?? -1;
        if (!Physics.Raycast(CurrentAimRay.Value, Physics.Infinity, new LayerMask(mask), out var hit)) return null;
        var target = hit.Transform.SceneObject.GetScript<CGravitatable>();
        return target is { Enabled: true, IsDestroyed: false } ? target : null;
    }

    // The aim bag is cleared when the manager is disabled, so what lives in it also ends with
    // the manager's lifetime without piling every past binding into the lifetime bag.
    private void Keep(IDisposable subscription) => _aimDisposable.Add(subscription);
}
