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
    private readonly Dictionary<Entity, Bound> _bound = [];
    private CoreConfig? _config;

    protected override async Task OnSystemEnable() => _config = (await Managers.ResolveAsync<MConfig>())?.Core;

    // Ragdolls are frozen and woken as the route reaches their point and go limp when they die:
    // each is subscribed once, and the handlers act while it is bound.
    protected override bool KeepsEntitySubscriptions => true;

    protected override void OnEntitySubscribe(Entity entity)
    {
        var r = entity.EComponent<CRagdoll>()!;
        var bound = new Bound(this, entity, r);
        _bound[entity] = bound;
        AddToEntityDisposable(entity, bound);
        AddToEntityDisposable(entity, r.WeightLess.Subscribe(bound, static (weightless, b) =>
        {
            if (b.IsOn) ApplyWeightLess(b.R, weightless);
        }));
        AddToEntityDisposable(entity, r.UseGravity.Subscribe(bound, static (gravity, b) =>
        {
            if (b.IsOn) ApplyGravity(b.R, gravity);
        }));
        AddToEntityDisposable(entity, r.ActiveRagdoll.Subscribe(bound, static (active, b) =>
        {
            if (b.IsOn) ApplyActive(b.R, active);
        }));
        AddToEntityDisposable(entity, r.AddHitForce.Subscribe(bound, static (direction, b) =>
        {
            if (b.IsOn) Push(b.R, direction);
        }));

        // The first bone to touch a spiked wall pins the ragdoll; once per binding.
        var spikes = new LayerMask(_config?.SpikeWallsLM ?? 0);
        foreach (var c in r.AllRagdollColliders)
        {
            AddToEntityDisposable(entity, c.TriggerEnter.Subscribe((Bound: bound, Bone: c, Spikes: spikes), static (other, p) =>
            {
                if (!p.Bound.PinArmed || !p.Bound.IsOn || !p.Spikes.Contains(other.SceneObject.Layer)) return;
                p.Bound.PinArmed = false;
                Pin(p.Bound.R, p.Bone);
            }));
        }
    }

    protected override void OnEntityBound(Entity entity)
    {
        var r = entity.EComponent<CRagdoll>()!;
        RecordMasses(r);
        // What subscribing would deliver: the switches as they are now.
        ApplyWeightLess(r, r.WeightLess.Value);
        ApplyGravity(r, r.UseGravity.Value);
        ApplyActive(r, r.ActiveRagdoll.Value);
        if (_bound.TryGetValue(entity, out var bound)) bound.PinArmed = true;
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
        // Equal counts mean the masses were already recorded. With 0 masses for 11 bones the list
        // is filled even while weightless, so that it stays index-aligned.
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

    private static void ApplyGravity(CRagdoll r, bool gravity)
    {
        foreach (var body in r.AllRagdollRBs) body.UseGravity = gravity;
    }

    private static void ApplyActive(CRagdoll r, bool active)
    {
        // An enabled animator would fight the physics over the bone poses.
        if (r.Anim != null) r.Anim.Enabled = !active;
        foreach (var body in r.AllRagdollRBs)
        {
            // Either switch leaves the bones at rest, so a velocity meant to last has to be set
            // afterwards.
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

    private static void Pin(CRagdoll r, Collider bone)
    {
        Vibrations.PlayVibration(VibrationsTypes.Throw);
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

    /// <summary>One ragdoll as this system holds it, for the handlers subscribed once; forgotten with its subscriptions.</summary>
    private sealed class Bound(ESRagdoll system, Entity entity, CRagdoll ragdoll) : IDisposable
    {
        public CRagdoll R { get; } = ragdoll;

        public bool PinArmed { get; set; } = true;

        public bool IsOn => system.IsBound(entity);

        public void Dispose() => system._bound.Remove(entity);
    }
}
