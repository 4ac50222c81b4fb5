using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.Utilities;
using R3;
using Tollmark.Core.ECS;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Systems;

/// <summary>
/// The gun's looks: the beam while the player aims with nothing held, a burst on every throw,
/// and either hands that close on a grab or mechanical arms that turn shut.
/// </summary>
[OnEntitiesWithComponents(typeof(CGravityGun), typeof(CGravityGunView))]
public sealed class ESGravityGunView : OnEntitySystem
{
    public const string HandIdleState = "Armature_hand_idle";
    public const string HandGrabTakeState = "Armature_hand_grabTake";
    public const string HandGrabReleaseState = "Armature_hand_grabRelease";

    private MPlayerAim? _mPlayerAim;

    protected override async Task OnSystemEnable() => _mPlayerAim = await Managers.ResolveAsync<MPlayerAim>();

    protected override void OnEntityRegistered(Entity entity)
    {
        var gun = entity.EComponent<CGravityGun>()!;
        var view = entity.EComponent<CGravityGunView>()!;
        var aim = _mPlayerAim;
        view.HandsViewGO?.SetActive(view.UseHandsVariant);
        view.GunViewGO?.SetActive(!view.UseHandsVariant);
        var looks = new Looks(gun, view, aim);
        AddToEntityDisposable(entity, looks);
        if (aim != null && view.ShowBeamFx) AddToEntityDisposable(entity, GameLoop.EveryFrame().Subscribe(looks, static (_, l) => l.UpdateBeam()));
        if (aim != null && view.ShowThrowFx) AddToEntityDisposable(entity, aim.Throw.Subscribe(view, static (_, v) => PlayThrowFx(v)));
        if (view.UseHandsVariant)
        {
            view.RightHandAnimator?.CrossFadeInFixedTime(HandIdleState, 0.1f);
            view.LeftHandAnimator?.CrossFadeInFixedTime(HandIdleState, 0.1f);
            AddToEntityDisposable(entity, gun.IsHolding.Subscribe(view, static (holding, v) =>
            {
                var state = holding ? HandGrabTakeState : HandGrabReleaseState;
                v.RightHandAnimator?.CrossFadeInFixedTime(state, 0f);
                v.LeftHandAnimator?.CrossFadeInFixedTime(state, 0f);
            }));
        }
        else
        {
            AddToEntityDisposable(entity, gun.IsHolding.Subscribe(looks, static (holding, l) => l.TurnArms(holding)));
            AddToEntityDisposable(entity, GameLoop.EveryFrame().Subscribe(looks, static (_, l) => l.StepArms()));
        }
    }

    /// <summary>
    /// Sets the arms to <paramref name="angle"/>: each arm turned about its own x axis from its
    /// rest rotation. The angle reached is recorded, so a turn that interrupts another starts
    /// where the arms are instead of snapping back to the rest angle.
    /// </summary>
    internal static void PoseArms(CGravityGunView view, float angle)
    {
        var count = Math.Min(view.GrabArms.Count, view.GunGrabArmsDefaultRotations.Count);
        for (var i = 0; i < count; i++)
            view.GrabArms[i].LocalRotation = view.GunGrabArmsDefaultRotations[i] * Rotations.AngleAxis(angle, System.Numerics.Vector3.UnitX);
        view.CurrentGunArmsAngle = angle;
    }

    private static void PlayThrowFx(CGravityGunView view)
    {
        var fx = view.ThrowFx;
        if (fx == null) return;
        fx.SceneObject.SetActive(false);
        fx.SceneObject.SetActive(true);
        fx.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        fx.Play();
    }

    private sealed class Looks(CGravityGun gun, CGravityGunView view, MPlayerAim? aim) : IDisposable
    {
        private bool _beamOn;

        // The arm turn under way: from the angle the arms were at to the target over the
        // duration in game time, stepped as it starts and then once a frame. Kept here rather
        // than in a routine made at every grab and throw, so turning the arms allocates nothing.
        private bool _turning;
        private float _turnFrom;
        private float _turnTo;
        private float _turnDuration;
        private double _turnStart;

        public void Dispose()
        {
            _turning = false;
            if (_beamOn) view.BeamFx?.Stop(true, ParticleStopBehavior.StopEmitting);
            _beamOn = false;
        }

        public void UpdateBeam()
        {
            var on = aim != null && aim.AimIsActive.Value && !gun.IsHolding.Value;
            if (on == _beamOn) return;
            _beamOn = on;
            var beam = view.BeamFx;
            if (beam == null) return;
            if (on) beam.Play();
            else beam.Stop(true, ParticleStopBehavior.StopEmitting);
        }

        public void TurnArms(bool holding)
        {
            (_turnTo, _turnDuration) = holding ? (view.HoldAngle, view.ArmsGrabRotationDuration) : (view.FreeAngle, view.ArmsReleaseRotationDuration);
            _turnFrom = view.CurrentGunArmsAngle;
            _turnStart = EngineRuntime.Current.Time.Time;
            _turning = true;
            StepArms();
        }

        /// <summary>One step of the arm turn (none when no turn is under way); a second step in the frame the turn started poses the same angle.</summary>
        public void StepArms()
        {
            if (!_turning) return;
            var t = _turnDuration > 0f ? (float)((EngineRuntime.Current.Time.Time - _turnStart) / _turnDuration) : float.PositiveInfinity;
            PoseArms(view, MathUtil.Lerp(_turnFrom, _turnTo, t));
            if (t > 1f) _turning = false;
        }
    }
}
