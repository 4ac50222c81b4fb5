using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.Configs;
using R3;
using Tollmark.Core.ECS;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Systems;

/// <summary>
/// Applies a ragdoll's switches to its bones (weightless, gravity, active), pushes an active
/// ragdoll away from a hit as one body, and pins the first bone that touches a spiked wall.
/// </summary>
[OnEntitiesWithComponents(typeof(CRagdoll))]
public sealed class ESRagdoll : OnEntitySystem
{
    private CoreConfig? _config;

    protected override async Task OnSystemEnable() => _config = (await Managers.ResolveAsync<MConfig>())?.Core;

    protected override void OnEntityRegistered(Entity entity)
    {
        var r = entity.EComponent<CRagdoll>()!;
        RecordMasses(r);
        AddToEntityDisposable(entity, r.WeightLess.Subscribe(r, static (weightless, r) => ApplyWeightLess(r, weightless)));
        AddToEntityDisposable(entity, r.UseGravity.Subscribe(r, static (gravity, r) =>
        {
            foreach (var body in r.AllRagdollRBs) body.UseGravity = gravity;
        }));
        AddToEntityDisposable(entity, r.ActiveRagdoll.Subscribe(r, static (active, r) => ApplyActive(r, active)));
        AddToEntityDisposable(entity, r.AddHitForce.Subscribe(r, static (direction, r) => Push(r, direction)));

        var pin = new DisposableBag();
        AddToEntityDisposable(entity, pin);
        var spikes = new LayerMask(_config?.SpikeWallsLM ?? 0);
        foreach (var c in r.AllRagdollColliders)
        {
            pin.Add(c.TriggerEnter.Where(spikes, static (other, mask) => mask.Contains(other.SceneObject.Layer)).Take(1).Subscribe((R: r, C: c, Pin: pin), static (_, p) => Pin(p.R, p.C, p.Pin)));
        }
    }

    protected override void OnEntityUnregistered(Entity entity)
    {
        var r = entity.EComponent<CRagdoll>();
        if (r == null) return;
        foreach (var body in r.AllRagdollRBs)
        {
            if (body.IsDestroyed) continue;
            body.IsKinematic = true;
            body.Velocity = Vector3.Zero;
        }
    }

    /// <summary>
    /// The authored masses, index-aligned with the bones. Taken only from a ragdoll that is not
    /// weightless: one taken again while held would record the stand-in masses and the ragdoll
    /// would fly off as light as paper after its throw.
    /// </summary>
    internal static void RecordMasses(CRagdoll r)
    {
        if (r.WeightLess.Value && r.AllRagdollRBsMasses.Count == r.AllRagdollRBs.Count) return;
        r.AllRagdollRBsMasses.Clear();
        foreach (var body in r.AllRagdollRBs) r.AllRagdollRBsMasses.Add(body.Mass);
    }

    private static void ApplyWeightLess(CRagdoll r, bool weightless)
    {
        for (var i = 0; i < r.AllRagdollRBs.Count; i++)
        {
            var body = r.AllRagdollRBs[i];
            if (weightless) body.Mass = 0f;
            else if (i < r.AllRagdollRBsMasses.Count) body.Mass = r.AllRagdollRBsMasses[i];
        }

        foreach (var c in r.AllRagdollColliders) c.IsTrigger = weightless;
    }

    private static void ApplyActive(CRagdoll r, bool active)
    {
        if (r.Anim != null) r.Anim.Enabled = !active;
        foreach (var body in r.AllRagdollRBs)
        {
            body.Velocity = Vector3.Zero;
            body.IsKinematic = !active;
        }
    }

    /// <summary>
    /// The push of a hit: as much momentum as <see cref="CRagdoll.OnHitForce"/> given to every
    /// bone, but shared out as one change of speed for all of them (each still weakened by its
    /// distance from the blast). The same impulse on every bone would send a hand twelve times
    /// as fast as the hips, tearing the joints apart for the first steps of the flight.
    /// </summary>
    private static void Push(CRagdoll r, Vector3 direction)
    {
        if (!r.ActiveRagdoll.Value) return;
        var centre = r.Transform.Position - MathUtil.NormalizedOrZero(direction);
        var totalMass = 0f;
        for (var i = 0; i < r.AllRagdollRBs.Count; i++) totalMass += BoneMass(r, i);
        if (!(totalMass > 0f)) return;
        var speed = r.OnHitForce * r.AllRagdollRBs.Count / totalMass;
        foreach (var body in r.AllRagdollRBs)
            body.AddExplosionForce(speed, centre, r.OnHitForceRadius, r.OnHitForceUpwardsModifier, ForceMode.VelocityChange);
    }

    /// <summary>A bone's own mass: the recorded one, since a held ragdoll's bodies stand in weightless.</summary>
    private static float BoneMass(CRagdoll r, int i) => i < r.AllRagdollRBsMasses.Count ? r.AllRagdollRBsMasses[i] : r.AllRagdollRBs[i].Mass;

    private static void Pin(CRagdoll r, Collider bone, DisposableBag pin)
    {
        Vibrations.PlayVibration(VibrationsTypes.Throw);
        pin.Clear();
        if (r.SceneObject.GetScript<RigidBody>() is { } root)
        {
            root.Velocity = Vector3.Zero;
            root.AngularVelocity = Vector3.Zero;
            root.UseGravity = false;
            root.IsKinematic = true;
        }

        var boneObject = bone.SceneObject;
        var joint = boneObject.GetScript<CharacterJoint>();
        if (joint != null) SceneScript.Destroy(joint);
        var body = bone.AttachedRigidBody ?? boneObject.GetScript<RigidBody>();
        if (body != null) body.Velocity = Vector3.Zero;
        boneObject.AddScript<FixedJoint>();
        bone.IsTrigger = true;
        if (body == null) return;
        body.Interpolation = RigidBodyInterpolation.None;
        body.UseGravity = false;
        body.IsKinematic = true;
        body.Constraints = RigidBodyConstraints.FreezeAll;
    }
}
