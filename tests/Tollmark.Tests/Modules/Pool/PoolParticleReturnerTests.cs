/*
 * Checks when a pooled particle effect goes back to its pool by itself. Effect makes a template
 * with a particle system and a returner, AddPool sets up the spawn pool and its manager, and
 * SecondsUntilReturned runs frames until the spawn pool no longer counts the instance as spawned.
 * An effect can be handed back only once a manager has registered, so most tests wait for that
 * first, and one spawns without a manager on purpose.
 */
using System.Numerics;
using Tollmark.Core.ManagersCore;
using Tollmark.Modules.Pool;
using Tollmark.Utilities;

namespace Tollmark.Tests.Modules.Pool;

public sealed class PoolParticleReturnerTests : HostTest
{
    /// <summary>
    /// The effect does not loop, so its length is its duration plus the longest lifetime, 2 + 1.5 =
    /// 3.5 s; tests expect that delay unless setUp overrides it.
    /// </summary>
    private static ObjectTemplate Effect(Action<PoolParticleReturner>? setUp = null) => new("Blast", root =>
    {
        var particles = root.AddScript<ParticleSystem>();
        particles.Duration = 2f;
        particles.Looping = false;
        particles.StartLifetime = ParticleRange.Between(0.5f, 1.5f);
        var returner = root.AddScript<PoolParticleReturner>();
        setUp?.Invoke(returner);
    });

    private (MPool Pool, SpawnPool SpawnPool) AddPool()
    {
        var spawnPool = new SceneObject("SpawnPool").AddScript<SpawnPool>();
        var pool = AddPoolManager(spawnPool);
        // Registration comes a few frames after the manager is enabled, so game time is already
        // slightly past zero when a test spawns its effect.
        Assert.True(Host.RunUntil(() => Managers.Resolve<MPool>() != null, 1f));
        return (pool, spawnPool);
    }

    /// <summary>
    /// The spawn pool is assigned inside the Build callback, because a manager that starts without
    /// one fails to initialise and never registers.
    /// </summary>
    private MPool AddPoolManager(SpawnPool spawnPool)
    {
        MPool pool = null!;
        Build(() =>
        {
            pool = new SceneObject("MPool").AddScript<MPool>();
            pool.Pool = spawnPool;
        });
        return pool;
    }

    /// <summary>Game seconds from now until the instance is back in the pool.</summary>
    private float SecondsUntilReturned(SpawnPool pool, Transform instance, float max = 10f)
    {
        // The condition is looked at between frames, so the result is exact only to within a
        // frame.
        var start = Time.TimeSinceStart;
        Assert.True(Host.RunUntil(() => !pool.IsSpawned(instance.SceneObject), max), "the effect was not returned");
        return Time.TimeSinceStart - start;
    }

    [Theory]
    [InlineData(false, 0f, 3.5f)] // duration 2 + longest start lifetime 1.5
    [InlineData(true, 0.75f, 0.75f)]
    [InlineData(true, 0f, 0f)] // returned in the first frame it can be
    public void Each_spawn_returns_to_the_pool_after_the_effects_length_or_the_override(bool overrideTime, float returnTime, float expected)
    {
        var (pool, spawnPool) = AddPool();
        var effect = Effect(r =>
        {
            r.OverrideReturnTime = overrideTime;
            r.ReturnTime = returnTime;
        });

        // The second round can reuse the instance returned by the first, so its timer has to start
        // afresh with each spawn.
        for (var round = 0; round < 2; round++)
        {
            var instance = pool.Spawn(effect, new Vector3(round, 0f, 0f), Quaternion.Identity);
            var seconds = SecondsUntilReturned(spawnPool, instance);
            // The routine takes its last step after the length; the return comes at most a frame later.
            Assert.InRange(seconds, expected - 1e-4f, expected + Time.DeltaTime + 1e-4f);
            Assert.Same(spawnPool.Transform, instance.Parent);
            // Let a frame pass in the pool before the next round.
            Host.RunFrame();
        }

        Assert.Empty(Errors);
    }

    [Fact]
    public void The_return_follows_game_time_and_waits_while_the_game_is_paused()
    {
        var (pool, spawnPool) = AddPool();
        var instance = pool.Spawn(Effect(), Vector3.Zero, Quaternion.Identity);

        Host.RunUntil(() => Time.TimeSinceStart >= 1f, 5f);
        Time.TimeScale = 0f;
        Host.RunFrames(600);
        Assert.True(spawnPool.IsSpawned(instance.SceneObject));

        Time.TimeScale = 1f;
        // The spawn came a few frames after time zero, so slightly under 1 s of the 3.5 s had
        // passed at the pause, which leaves a little over 2.5 s. The 600 paused frames take
        // nothing off.
        Assert.InRange(SecondsUntilReturned(spawnPool, instance), 2.4f, 2.55f);
    }

    [Fact]
    public void An_early_despawn_cancels_the_return_so_it_never_cuts_the_next_spawn_short()
    {
        var (pool, spawnPool) = AddPool();
        var effect = Effect();
        var instance = pool.Spawn(effect, Vector3.Zero, Quaternion.Identity);
        Host.RunUntil(() => Time.TimeSinceStart >= 3f, 5f);
        pool.Despawn(instance);

        var again = pool.Spawn(effect, Vector3.Zero, Quaternion.Identity);
        // It has to be the same instance, or a leftover timer could not touch the second spawn and
        // the test would prove nothing.
        Assert.Same(instance, again);
        // The first spawn's timer would have ended 0.5 s from now.
        Assert.InRange(SecondsUntilReturned(spawnPool, again), 3.45f, 3.51f);
    }

    [Fact]
    public void An_effect_whose_delay_ends_before_the_pool_manager_registers_is_returned_when_it_does()
    {
        // Spawned straight from the spawn pool before any pool manager exists.
        var spawnPool = new SceneObject("SpawnPool").AddScript<SpawnPool>();
        var instance = spawnPool.Spawn(Effect(r =>
        {
            r.OverrideReturnTime = true;
            r.ReturnTime = 0.1f;
        }), Vector3.Zero, Quaternion.Identity);
        // At 1 s the delay of 0.1 s is long over, yet with no manager registered the effect has to
        // stay out.
        Host.RunUntil(() => Time.TimeSinceStart >= 1f, 2f);
        Assert.True(spawnPool.IsSpawned(instance.SceneObject));

        var pool = AddPoolManager(spawnPool);
        Assert.True(Host.RunUntil(() => !spawnPool.IsSpawned(instance.SceneObject), 1f));
        // Nothing here assigns the manager to the returner, which has picked up the late one by
        // itself.
        Assert.Same(pool, instance.SceneObject.GetScript<PoolParticleReturner>()!.Pool);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_particle_system_on_the_same_object_is_taken_when_none_is_authored()
    {
        var (pool, _) = AddPool();
        var instance = pool.Spawn(Effect(), Vector3.Zero, Quaternion.Identity);
        var returner = instance.SceneObject.GetScript<PoolParticleReturner>()!;

        // Effect leaves the returner's particle system unset, so it has to come from the
        // returner's own object. The delay of 3.5 s below shows that this system's settings are
        // used.
        Assert.Same(instance.SceneObject.GetScript<ParticleSystem>(), returner.ParticleSystem);
        Assert.Equal(3.5f, returner.ReturnDelay);
    }
}
