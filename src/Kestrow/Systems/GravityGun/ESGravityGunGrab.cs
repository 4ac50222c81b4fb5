using System.Collections;
using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.Configs;
using Kestrow.Utilities;
using Kestrow.Utilities.AnimationCurves;
using R3;
using Tollmark.Core.ECS;
using Tollmark.Core.ManagersCore;
using Tollmark.Utilities;

namespace Kestrow.Systems;

/// <summary>
/// The gun's hold on a body: on <see cref="MPlayerAim.Grab"/> it pulls the body to the hold
/// point along an eased path (by velocity, so it still collides on the way), then carries it
/// there; on <see cref="MPlayerAim.Throw"/> it lets go with an impulse along the aim, raised a
/// little so a throw at the far end of a lane does not plough into the floor.
/// </summary>
[OnEntitiesWithComponents(typeof(CGravityGun))]
public sealed class ESGravityGunGrab : OnEntitySystem
{
    private MPlayerAim? _mPlayerAim;
    private CoreConfig? _coreConfig;
    private Transform? _playerT;

    protected override async Task OnSystemEnable()
    {
        _mPlayerAim = await Managers.ResolveAsync<MPlayerAim>();
        var config = await Managers.ResolveAsync<MConfig>();
        _coreConfig = config?.Core;
        var world = await Managers.ResolveAsync<MWorld>();
        if (world != null)
            LifetimeDisposables.Add(world.Player.Subscribe(this, static (player, s) =>
            {
                if (player != null) s._playerT = player.Transform;
            }));
    }

    protected override void OnEntityRegistered(Entity entity)
    {
        var gun = entity.EComponent<CGravityGun>()!;
        if (_mPlayerAim == null) return;
        if (gun.GrabbedObjectPosT == null)
            ELogError("The gun has no hold point (GrabbedObjectPosT); bodies are held at the gun itself.", entity);
        var hold = new Hold(this, gun);
        AddToEntityDisposable(entity, hold);
        AddToEntityDisposable(entity, _mPlayerAim.Grab.Subscribe(hold, static (g, h) => h.Grab(g)));
        AddToEntityDisposable(entity, _mPlayerAim.Throw.Subscribe(hold, static (direction, h) => h.Throw(direction)));
        AddToEntityDisposable(entity, _mPlayerAim.ResetGrab.Subscribe(hold, static (_, h) => h.Reset()));
        AddToEntityDisposable(entity, gun.IsHolding.Skip(1).Subscribe(static holding =>
            Vibrations.PlayVibration(holding ? VibrationsTypes.Grab : VibrationsTypes.Throw)));
    }

    /// <summary>
    /// The direction a throw leaves in: the aim raised by <paramref name="raiseDegrees"/> about
    /// its own horizontal right axis (positive is up in this right-handed engine); a vertical aim
    /// is raised about the player's right instead. Unit length.
    /// </summary>
    internal static Vector3 RaisedThrowDirection(Vector3 aim, float raiseDegrees, Vector3 playerRight)
    {
        var direction = MathUtil.NormalizedOrZero(aim);
        if (direction == Vector3.Zero) return Vector3.Zero;
        var right = Vector3.Cross(direction, Vector3.UnitY);
        if (right.LengthSquared() < 1e-6f) right = playerRight;
        return MathUtil.NormalizedOrZero(Vector3.Transform(direction, Rotations.AngleAxis(raiseDegrees, right)));
    }

    /// <summary>The pull's duration: distance at the minimum speed, never more than the longest pull.</summary>
    internal static float PullDuration(float distance, float minVelocity, float maxDuration)
    {
        var duration = minVelocity > 0f ? distance / minVelocity : maxDuration;
        return duration >= maxDuration ? maxDuration : duration;
    }

    /// <summary>
    /// The eased pull: after every physics step, the body's velocity is set to reach the next
    /// planned point, planned from start towards the (moving) target by the curve of the
    /// elapsed physics time. Physics time, not game time: a frame with several steps would
    /// otherwise plan the same point for each of them and stutter.
    /// </summary>
    internal static IEnumerator MoveRB(RigidBody body, Transform target, Vector3 targetOffset, float duration, AnimationCurve curve, Action? onEnd)
    {
        var start = body.Position;
        var previous = start;
        var elapsed = 0f;
        while (true)
        {
            yield return Wait.PhysicsStep;
            if (body.IsDestroyed) yield break;
            var dt = EngineRuntime.Current.Time.FixedDeltaTime;
            elapsed += dt;
            var t = duration > 0f ? elapsed / duration : float.PositiveInfinity;
            var k = Math.Clamp(curve.Evaluate(t), 0f, 1f);
            var planned = start + ((target.Position + targetOffset - start) * k);
            body.Velocity = (planned - previous) / dt;
            previous = planned;
            if (t > 1f) break;
        }

        onEnd?.Invoke();
    }

    /// <summary>One gun's hold: the body held, its pull and its ride at the hold point.</summary>
    private sealed class Hold(ESGravityGunGrab system, CGravityGun gun) : IDisposable
    {
        private readonly DisposableBag _activeGrab = new();

        private Transform HoldPoint => gun.GrabbedObjectPosT ?? gun.Transform;

        public void Dispose() => _activeGrab.Clear();

        public void Grab(CGravitatable g)
        {
            gun.IsHolding.Value = true;
            _activeGrab.Clear();
            gun.GrabbedObject = g;
            g.CurrentState.Value = CGravitatable.State.Grabbed;
            g.Entity?.DisableComponent<CEnemyMovement>();
            var body = g.RB;
            if (body == null) return;
            body.IsKinematic = false;
            body.UseGravity = false;
            body.Velocity = Vector3.Zero;

            var offset = g.GrabPointOffset;
            var config = system._coreConfig;
            var distance = Vector3.Distance(body.Position, HoldPoint.Position + offset);
            var duration = PullDuration(distance, config?.MinGrabMovementVelocity ?? 10f, config?.MaxGrabMovementDuration ?? 1f);
            var curve = Curves.Get(CurveType.SlowIn);
            _activeGrab.Add(system.StartRoutine(MoveRB(body, HoldPoint, offset, duration, curve, () => StartRiding(g))));
        }

        public void Throw(Vector3 direction)
        {
            var g = gun.GrabbedObject;
            if (g == null) return;
            gun.IsHolding.Value = false;
            if (g.Col != null) g.Col.IsTrigger = false;
            g.CurrentState.Value = CGravitatable.State.Thrown;
            g.LastThrowTime = (float)EngineRuntime.Current.Time.Time;
            _activeGrab.Clear();
            var body = g.RB;
            if (body != null && !body.IsDestroyed)
            {
                body.Velocity = Vector3.Zero;
                body.UseGravity = true;
                var playerRight = system._playerT?.Right ?? gun.Transform.Right;
                // The hold point sits beside the crosshair: head at what the aim is on, not past it.
                var aimRay = system._mPlayerAim?.CurrentAimRay.Value ?? new Ray(body.Position, direction);
                var heading = ThrowHeading.Towards(new Ray(aimRay.Origin, direction), body.Position, system._coreConfig?.AimLM ?? -1, g);
                var raised = RaisedThrowDirection(heading, g.OnThrowDirectionAdditionalYAngle, playerRight);
                body.AddForce(raised * g.OnThrowForce, ForceMode.Impulse);
            }

            g.Entity?.DisableComponent<CDamageReceiver>();
            gun.GrabbedObject = null;
        }

        // The body left the game (disabled or destroyed) while held: let go of it without a throw.
        // One that is still there falls as a normal solid body instead of hanging in the air.
        public void Reset()
        {
            var g = gun.GrabbedObject;
            gun.IsHolding.Value = false;
            gun.GrabbedObject = null;
            _activeGrab.Clear();
            if (g == null || g.IsDestroyed || g.SceneObject.IsDestroyed) return;
            if (g.Col != null) g.Col.IsTrigger = false;
            if (g.RB != null && !g.RB.IsDestroyed) g.RB.UseGravity = true;
        }

        private void StartRiding(CGravitatable g)
        {
            if (g.Col != null) g.Col.IsTrigger = true;
            if (g.RB != null) g.RB.Velocity = Vector3.Zero;
            _activeGrab.Add(GameLoop.EveryPhysicsStep().Subscribe((Hold: this, G: g), static (_, p) => p.Hold.Ride(p.G)));
            _activeGrab.Add(GameLoop.EveryLateFrame().Subscribe((Hold: this, G: g), static (_, p) => p.Hold.Ride(p.G)));
            Ride(g);
        }

        private void Ride(CGravitatable g)
        {
            if (g.IsDestroyed || g.SceneObject.IsDestroyed) return;
            g.Transform.Position = HoldPoint.Position + g.GrabPointOffset;
            if (g.RB != null) g.RB.Velocity = Vector3.Zero;
        }
    }
}
