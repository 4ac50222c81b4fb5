/*
 * Sets off barrels in a FightScene and checks who dies, which way bodies are pushed and how the
 * pooled effects come and go. Several tests call ESExplosionBarrel.Detonate directly, while one
 * throws a barrel and lets a contact do it. Deaths can be read as soon as Detonate returns; the
 * barrel's removal, the ragdoll's motion and the effects are read only after more frames, so the
 * frame counts between the asserts matter. An enemy takes part only once InPlay has activated it.
 */
using System.Numerics;
using Kestrow.Components;
using Kestrow.Systems;
using Kestrow.Templates;
using Kestrow.Tests.Enemies;
using R3;

namespace Kestrow.Tests.Damage;

public sealed class ExplosionTests : IDisposable
{
    private readonly FightScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private CExplosionBarrel Barrel(Vector3 at) => _scene.Spawn(BarrelTemplate.Key, at).GetScript<CExplosionBarrel>()!;

    /// <summary>
    /// Returns straight after activating the enemy without running a frame, so callers run a few
    /// frames themselves before the blast.
    /// </summary>
    private Enemy InPlay(Vector3 at)
    {
        var e = _scene.SpawnEnemy(at);
        _scene.RunFrames(2);
        e.Activation.Activated.Value = true;
        return e;
    }

    /// <summary>
    /// The limit is inclusive: an enemy exactly at the radius dies and one 0.05 farther out lives.
    /// Distance 0 is the case with no direction away from the barrel. The text serves only to name
    /// the case when an assert fails.
    /// </summary>
    public static TheoryData<string, float, bool> Victims => new()
    {
        { "inside the radius", 2f, true },
        { "exactly at the radius", BarrelTemplate.ExplosionRadius, true },
        { "just beyond the radius", BarrelTemplate.ExplosionRadius + 0.05f, false },
        { "far away", 12f, false },
        { "at the barrel's centre", 0f, true },
    };

    [Theory]
    [MemberData(nameof(Victims))]
    public void A_blast_kills_every_enemy_within_its_radius_and_pushes_it_away_without_NaN(string where, float distance, bool dies)
    {
        var barrel = Barrel(Vector3.Zero);
        var enemy = InPlay(new Vector3(distance, 0f, 0f));
        _scene.RunFrames(3);
        var pushes = new List<Vector3>();
        // Subscribed before the blast, so a push raised during the Detonate call itself is caught
        // too.
        enemy.Ragdoll.AddHitForce.Subscribe(pushes.Add);

        var task = _scene.System<ESExplosionBarrel>().Detonate(barrel);
        // Checked before any frame runs: the kill belongs to the call, not to a later update.
        Assert.Equal(dies, enemy.IsDead);
        Assert.Equal(dies ? 0 : enemy.Health.MaxHealth, enemy.Health.CurrentHealth.Value);
        _scene.RunFrames(2);
        Assert.True(task.IsCompletedSuccessfully, where);
        Assert.True(barrel.IsDestroyed, "the barrel is gone");
        // Exactly one push for each victim, and none for an enemy that lives.
        Assert.Equal(dies ? 1 : 0, pushes.Count);
        if (dies)
        {
            var d = pushes[0];
            // The push lies flat, with Y at 0, and is longer than 0.001. Normalizing the zero
            // vector of an enemy at the centre would give NaN, which the finite checks would
            // catch.
            Assert.True(float.IsFinite(d.X) && float.IsFinite(d.Z) && d.Y == 0f && d.LengthSquared() > 1e-6f, $"push {d} for an enemy {where}");
        }

        _scene.RunFrames(3);
        var hips = enemy.Ragdoll.AllRagdollRBs[0];
        if (dies) Assert.True(hips.Velocity.Length() > 1f, $"the blast throws the ragdoll ({hips.Velocity})");
        // A bad number in one body tends to spread through the joints, so two seconds are
        // simulated before each bone is examined.
        _scene.RunSeconds(2f);
        foreach (var bone in enemy.Ragdoll.AllRagdollRBs)
        {
            var p = bone.Transform.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{bone.Name} at {p}");
            Assert.True(float.IsFinite(bone.Velocity.LengthSquared()));
        }

        Assert.Empty(_scene.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_push_of_an_enemy_at_the_centre_is_backwards_from_its_facing()
    {
        var victim = new SceneObject("Victim").Transform;
        // The quarter turn about Y lays the victim's local Z along the world X axis. With the
        // length known to be 1, comparing X alone then settles the direction.
        victim.Rotation = Rotations.Euler(0f, 90f, 0f);
        var d = ESExplosionBarrel.PushDirection(Vector3.Zero, victim);
        Assert.Equal(1f, d.Length(), 3);
        Assert.Equal(victim.TransformDirection(Vector3.UnitZ).X, d.X, 3);
        // Away from the centre the push is the plain difference with its height dropped, not a
        // unit vector: (4, 0, -3) - (1, 5, 1) = (3, -5, -4), which becomes (3, 0, -4) with length
        // 5.
        Assert.Equal(new Vector3(3f, 0f, -4f), ESExplosionBarrel.PushDirection(new Vector3(1f, 5f, 1f), new SceneObject("Off").Transform.With(t => t.Position = new Vector3(4f, 0f, -3f))));
    }

    [Fact]
    public void A_dead_enemy_is_skipped_and_props_other_barrels_and_frozen_enemies_are_not_touched()
    {
        var barrel = Barrel(Vector3.Zero);
        var dead = InPlay(new Vector3(1.5f, 0f, 0f));
        var alive = InPlay(new Vector3(-1.5f, 0f, 0f));
        // Spawned but not activated. At 2 m it is inside the radius, so it is spared for its state
        // and not for its distance.
        var frozen = _scene.SpawnEnemy(new Vector3(0f, 0f, 2f));
        var other = Barrel(new Vector3(0f, 0f, -1.5f));
        var crate = _scene.Spawn(BreakableTemplates.CrateKey, new Vector3(2f, 0f, -2f));
        _scene.RunFrames(3);
        // Kills the enemy by hand, with both the empty health and the signal. The counter is
        // subscribed only afterwards, so it sees nothing but a second death.
        dead.Health.CurrentHealth.Value = 0;
        dead.Health.Died.Fire();
        var deaths = 0;
        dead.Health.Died.Subscribe(_ => deaths++);
        // Positions are taken after the settling frames and just before the blast, so that only
        // movement caused from here on counts.
        var otherAt = other.Transform.Position;
        var crateAt = crate.Transform.Position;

        _scene.System<ESExplosionBarrel>().Detonate(barrel);
        _scene.RunSeconds(1.5f);

        Assert.Equal(0, deaths);
        Assert.True(alive.IsDead);
        Assert.False(frozen.IsDead);
        Assert.Equal(frozen.Health.MaxHealth, frozen.Health.CurrentHealth.Value);
        Assert.False(other.IsDestroyed);
        // One explosion in total: the second barrel, 1.5 m away, was not set off in a chain.
        Assert.Equal(1, _scene.System<ESExplosionBarrel>().Explosions);
        Assert.True(Vector3.Distance(otherAt, other.Transform.Position) < 0.01f);
        Assert.False(crate.IsDestroyed);
        Assert.True(Vector3.Distance(crateAt, crate.Transform.Position) < 0.01f);
    }

    [Fact]
    public void A_thrown_barrel_ignores_contacts_in_the_first_tenth_of_a_second_then_goes_off_at_the_next()
    {
        var barrel = Barrel(new Vector3(0f, 0.05f, 0f));
        var enemy = InPlay(new Vector3(3f, 0f, 0f));
        _scene.RunFrames(2);
        barrel.GetScript<CActivation>()!.Activated.Value = true;
        _scene.RunFrames(2);
        var g = barrel.GetScript<CGravitatable>()!;

        // Thrown onto the floor from 5 cm: it lands within the first tenth of a second.
        g.CurrentState.Value = CGravitatable.State.Grabbed;
        g.CurrentState.Value = CGravitatable.State.Thrown;
        // The delay is long past by the end of this second, and the barrel lies on the floor. A
        // contact that began too early must not set it off later; a new one is needed.
        _scene.RunSeconds(1f);
        Assert.False(barrel.IsDestroyed);
        Assert.False(enemy.IsDead);

        // The next contact sets it off: the effect comes from the pool.
        _scene.Ball(new Vector3(-2f, 0.5f, 0f), new Vector3(8f, 0f, 0f), CGravitatable.State.Initial);
        Assert.True(_scene.RunUntil(() => barrel.IsDestroyed, 1f));
        Assert.True(enemy.IsDead);
        // The blast and the trail behind the one body it threw.
        Assert.Equal(2, _scene.Pool.SpawnedCount);
        var fx = Scenes.FindObjectOfType<EffectKick>()?.SceneObject;
        Assert.NotNull(fx);
        Assert.True(Vector3.Distance(fx!.Transform.Position, new Vector3(0f, 0f, 0f)) < 0.3f);
        // One kick for one blast, even though the effect object comes from a pool and may be
        // played again.
        Assert.Equal(1, fx.GetScript<EffectKick>()!.Kicks);

        // The effect goes back to the pool by itself and is reused by the next blast.
        _scene.RunSeconds(MathF.Max(EffectTemplates.ExplosionLife, EffectTemplates.BlastTrailLife) + 0.1f);
        Assert.Equal(0, _scene.Pool.SpawnedCount);
        Assert.False(fx.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_blast_flashes_only_without_reduced_motion_and_its_fire_and_ring_come_either_way(bool reduced)
    {
        // Written before the blast, because the effect starts with it and is examined a single
        // frame later.
        Tollmark.Core.ManagersCore.Managers.Resolve<Kestrow.AppManagers.MData>()!.ReducedMotion.Value = reduced;
        var barrel = Barrel(new Vector3(0f, 0.6f, 0f));
        _scene.RunFrames(3);

        _ = _scene.System<ESExplosionBarrel>().Detonate(barrel);
        _scene.RunFrames(1);

        // Other effects can carry an EffectKick too, so the blast is picked out as the one with
        // flashes. Single fails if there is none or more than one.
        var kick = Scenes.FindObjectsOfType<EffectKick>().Single(k => k.Flashes.Length > 0);
        // A flash counts as shown only if it is active and has particles, so under reduced motion
        // either being absent is enough.
        Assert.All(kick.Flashes, f => Assert.Equal(!reduced, f.SceneObject.ActiveInHierarchy && f.ParticleCount > 0));
        Assert.NotNull(Scenes.FindObjectOfType<BlastRing>());
        Assert.Contains(kick.SceneObject.GetScriptsInChildren<ParticleSystem>(), p => !kick.Flashes.Contains(p) && p.ParticleCount > 0);
    }

    [Fact]
    public void Every_body_a_blast_throws_trails_from_the_pool_and_the_ring_reaches_the_barrels_radius()
    {
        var barrel = Barrel(new Vector3(0f, 0.6f, 0f));
        // Overrides the template's radius, so the ring's size must come from this barrel. The
        // victims stand at 1.5, about 1.8 and 2.5 m, inside the 3 m; the spared one stands at 6 m.
        barrel.ExplosionRadius = 3f;
        var victims = new[] { InPlay(new Vector3(1.5f, 0f, 0f)), InPlay(new Vector3(-1f, 0f, 1.5f)), InPlay(new Vector3(0f, 0f, -2.5f)) };
        var spared = InPlay(new Vector3(6f, 0f, 0f));
        _scene.RunFrames(3);

        _ = _scene.System<ESExplosionBarrel>().Detonate(barrel);
        _scene.RunFrames(2);
        var trails = Scenes.FindObjectsOfType<FollowTarget>();
        Assert.Equal(victims.Length, trails.Count);
        // A trail follows the first ragdoll body, the hips, and not the enemy's root, which need
        // not move with the flying bones.
        var hips = victims.Select(v => v.Ragdoll.AllRagdollRBs[0].Transform).ToList();
        Assert.All(trails, t => Assert.Contains(t.Target!, hips));
        Assert.DoesNotContain(trails, t => t.Target == spared.Ragdoll.AllRagdollRBs[0].Transform);

        // The trails ride with the bodies while they fly, then let go and go back to the pool.
        _scene.RunSeconds(0.3f);
        Assert.All(trails, t => Assert.True(Vector3.Distance(t.Transform.Position, t.Target!.Position) < 0.01f, "a trail was left behind its body"));
        var ring = Scenes.FindObjectOfType<BlastRing>()!;
        Assert.Equal(3f, ring.Radius);
        // On the floor (its top at y = 0) under a barrel that went off 0.6 m up.
        Assert.InRange(ring.Centre.Y, 0f, 0.1f);
        _scene.RunSeconds(EffectTemplates.ExplosionLife);
        Assert.Empty(Scenes.FindObjectsOfType<FollowTarget>());
        Assert.Empty(Scenes.FindObjectsOfType<BlastRing>());
        // A trail back in the pool must let go of its target, or it would keep hold of a body from
        // an earlier blast.
        Assert.All(trails, t => Assert.Null(t.Target));
        // Inactive trails are counted too, which takes in those waiting in the pool. The second
        // blast needs two trails where the first used three, so this total must not grow.
        var made = Scenes.FindObjectsOfType<FollowTarget>(includeInactive: true).Count;

        // A second blast reuses what the first made: the pool makes nothing new.
        var again = Barrel(new Vector3(0f, 0.6f, 0f));
        var more = new[] { InPlay(new Vector3(1f, 0f, 0f)), InPlay(new Vector3(-1f, 0f, 0f)) };
        _scene.RunFrames(3);
        _ = _scene.System<ESExplosionBarrel>().Detonate(again);
        _scene.RunFrames(2);
        Assert.True(more.All(m => m.IsDead));
        Assert.Equal(more.Length, Scenes.FindObjectsOfType<FollowTarget>().Count);
        Assert.Equal(made, Scenes.FindObjectsOfType<FollowTarget>(includeInactive: true).Count);
    }
}

/// <summary>
/// Lets a test place a transform inside an expression: the change is applied to the transform
/// itself, and the same one is returned, not a copy.
/// </summary>
internal static class TransformTestExtensions
{
    public static Transform With(this Transform t, Action<Transform> change)
    {
        change(t);
        return t;
    }
}
