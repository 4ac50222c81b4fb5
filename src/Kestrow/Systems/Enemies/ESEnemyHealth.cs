using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.Configs;
using R3;
using Tollmark.Core.ECS;

namespace Kestrow.Systems;

/// <summary>
/// Turns hits into lost health (one point per accepted hit, whatever its force) and health 0
/// into death: the enemy is dead, its carrier lets go (it stops where it is, out of the physics
/// world, no longer aimable nor in the aim's way) and its ragdoll goes limp, its bones taking a share of the last hit's velocity. A thrown
/// enemy counts as dead at once. Death stops the chase and buzzes.
/// </summary>
[OnEntitiesWithComponents(typeof(CEnemy), typeof(CEnemyHealth), typeof(CDamageReceiver), typeof(CGravitatable))]
public sealed class ESEnemyHealth : OnEntitySystem
{
    // Enemies are frozen and woken as the route reaches their point: each is subscribed once,
    // and the handlers act while it is bound (the one-off answers once per binding).
    protected override bool KeepsEntitySubscriptions => true;

    protected override void OnEntitySubscribe(Entity entity)
    {
        var m = new HitMemory(this, entity);
        m.Receiver.Hit.Subscribe(m, static (collision, m) =>
        {
            if (!m.IsOn || m.Health.CurrentHealth.Value <= 0) return;
            // The hit's speed, not the collision: the world tells the next one through the same object.
            m.LastHitVelocity = collision.RelativeVelocity;
            m.Health.CurrentHealth.Value -= 1;
            if (m.Health.CurrentHealth.Value == 0) m.Health.Died.Fire();
        }).AddToEntityDisposable(this, entity);

        m.Health.Died.Subscribe(m, static (_, m) =>
        {
            if (m.IsOn) Die(m.Enemy, m.Health, m.Gravitatable, m.Ragdoll, m.LastHitVelocity);
        }).AddToEntityDisposable(this, entity);

        m.Gravitatable.CurrentState.Subscribe(m, static (state, m) => m.OnState(state)).AddToEntityDisposable(this, entity);
        m.Enemy.IsDead.Subscribe(m, static (dead, m) => m.OnDead(dead)).AddToEntityDisposable(this, entity);
        _memories[entity] = m;
        AddToEntityDisposable(entity, m);
    }

    protected override void OnEntityBound(Entity entity)
    {
        if (!_memories.TryGetValue(entity, out var m)) return;
        // As subscribing would: a fresh memory, and the current state and death answered.
        m.LastHitVelocity = null;
        m.ThrowSeen = false;
        m.DeathSeen = false;
        m.OnState(m.Gravitatable.CurrentState.Value);
        m.OnDead(m.Enemy.IsDead.Value);
    }

    private static void Die(CEnemy enemy, CEnemyHealth health, CGravitatable gravitatable, CRagdoll? ragdoll, Vector3? lastHitVelocity)
    {
        enemy.IsDead.Value = true;
        if (gravitatable.RB is { } carrier)
        {
            carrier.Mass = 0f;
            carrier.UseGravity = false;
        }

        if (gravitatable.Col != null) gravitatable.Col.IsTrigger = true;
        gravitatable.Disable();
        LayCarrierToRest(gravitatable);
        if (ragdoll == null) return;
        ragdoll.ActiveRagdoll.Value = true;
        ragdoll.WeightLess.Value = false;
        ragdoll.UseGravity.Value = true;
        if (lastHitVelocity is not { } hit) return;
        var velocity = hit * health.OnDeathVelocityCoef;
        if (!float.IsFinite(velocity.X) || !float.IsFinite(velocity.Y) || !float.IsFinite(velocity.Z)) return;
        foreach (var bone in ragdoll.AllRagdollRBs)
            if (bone.IsAlive()) bone.Velocity = velocity;
    }

    /// <summary>
    /// The carrier of a dead enemy stands for nothing anyone sees any more: the ragdoll is the
    /// body. Left a weightless free body, the agent's last step (it lets go a frame later) or a
    /// throw's speed would carry it on for ever, an invisible shape on the aim layer that stops
    /// the aim ray in front of living enemies. So it stops where it is, kinematic, its collider
    /// out of the world.
    /// </summary>
    internal static void LayCarrierToRest(CGravitatable gravitatable)
    {
        if (gravitatable.RB is { } carrier && carrier.IsAlive())
        {
            carrier.Velocity = Vector3.Zero;
            carrier.AngularVelocity = Vector3.Zero;
            carrier.IsKinematic = true;
        }

        TakeCarrierOutOfAim(gravitatable);
    }

    /// <summary>The carrier's collider leaves the physics world: no ray, the aim's included, stops on it.</summary>
    internal static void TakeCarrierOutOfAim(CGravitatable gravitatable)
    {
        if (gravitatable.Col is { } collider && collider.IsAlive()) collider.Enabled = false;
    }


    private readonly Dictionary<Entity, HitMemory> _memories = [];

    /// <summary>One enemy as this system holds it, for the handlers subscribed once; forgotten with its subscriptions.</summary>
    private sealed class HitMemory(ESEnemyHealth system, Entity entity) : IDisposable
    {
        public readonly CEnemy Enemy = entity.EComponent<CEnemy>()!;
        public readonly CEnemyHealth Health = entity.EComponent<CEnemyHealth>()!;
        public readonly CDamageReceiver Receiver = entity.EComponent<CDamageReceiver>()!;
        public readonly CGravitatable Gravitatable = entity.EComponent<CGravitatable>()!;
        public readonly CRagdoll? Ragdoll = entity.EComponent<CRagdoll>();
        public System.Numerics.Vector3? LastHitVelocity;
        public bool ThrowSeen;
        public bool DeathSeen;

        public bool IsOn => system.IsBound(entity);

        /// <summary>A thrown enemy counts as dead at once (the first throw of a binding).</summary>
        public void OnState(CGravitatable.State state)
        {
            if (!IsOn || ThrowSeen || state != CGravitatable.State.Thrown) return;
            ThrowSeen = true;
            Enemy.IsDead.Value = true;
        }

        /// <summary>Death stops the chase and buzzes (once a binding).</summary>
        public void OnDead(bool dead)
        {
            if (!IsOn || DeathSeen || !dead) return;
            DeathSeen = true;
            entity.DisableComponent<CEnemyMovement>();
            Vibrations.PlayVibration(VibrationsTypes.Throw);
        }

        public void Dispose() => system._memories.Remove(entity);
    }
}
