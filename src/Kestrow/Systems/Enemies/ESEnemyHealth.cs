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
    protected override void OnEntityRegistered(Entity entity)
    {
        var enemy = entity.EComponent<CEnemy>()!;
        var health = entity.EComponent<CEnemyHealth>()!;
        var receiver = entity.EComponent<CDamageReceiver>()!;
        var gravitatable = entity.EComponent<CGravitatable>()!;
        var ragdoll = entity.EComponent<CRagdoll>();
        var state = new HitMemory();

        receiver.Hit.Where(_ => health.CurrentHealth.Value > 0).Subscribe(collision =>
        {
            state.LastCollision = collision;
            health.CurrentHealth.Value -= 1;
            if (health.CurrentHealth.Value == 0) health.Died.Fire();
        }).AddToEntityDisposable(this, entity);

        health.Died.Subscribe(_ => Die(enemy, health, gravitatable, ragdoll, state.LastCollision)).AddToEntityDisposable(this, entity);

        gravitatable.CurrentState.Where(static s => s == CGravitatable.State.Thrown).Take(1)
            .Subscribe(_ => enemy.IsDead.Value = true).AddToEntityDisposable(this, entity);

        enemy.IsDead.Where(static dead => dead).Take(1).Subscribe(_ =>
        {
            entity.DisableComponent<CEnemyMovement>();
            Vibrations.PlayVibration(VibrationsTypes.Throw);
        }).AddToEntityDisposable(this, entity);
    }

    private static void Die(CEnemy enemy, CEnemyHealth health, CGravitatable gravitatable, CRagdoll? ragdoll, Collision? lastHit)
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
        if (lastHit == null) return;
        var velocity = lastHit.RelativeVelocity * health.OnDeathVelocityCoef;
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

    private sealed class HitMemory
    {
        public Collision? LastCollision;
    }
}
