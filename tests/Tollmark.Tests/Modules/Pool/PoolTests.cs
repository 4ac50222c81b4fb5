/*
 * Tests spawning, returning and pre-playing pooled objects through the pool manager. Template
 * makes instances carrying a PooledProbe, which notes how often it was enabled and where it stood
 * at that moment. From the probe, the count of template builds and the spawn pool's own counts,
 * the tests tell a reused instance from a new one and see whether it was placed before its enable
 * hooks ran. AddPool returns only after the manager has registered; the tests of pre-playing and
 * failed starts set the manager up themselves to watch what comes before that.
 */
using System.Numerics;
using Tollmark.Core.ManagersCore;
using Tollmark.Modules.Pool;

namespace Tollmark.Tests.Modules.Pool;

/// <summary>Records what happens to a pooled instance.</summary>
public sealed class PooledProbe : SceneScript
{
    /// <summary>
    /// Kept while the instance lies in the pool, so 2 means one instance enabled twice.
    /// </summary>
    public int Enables;
    public Vector3 PositionAtEnable;
    public Transform? ParentAtEnable;

    /// <summary>
    /// Position and parent are copied while the hook runs, so a spawn that enabled first and placed
    /// afterwards would leave stale values here.
    /// </summary>
    protected override void OnEnabled()
    {
        Enables++;
        PositionAtEnable = Transform.Position;
        ParentAtEnable = Transform.Parent;
    }
}

public sealed class PoolTests : HostTest
{
    /// <summary>
    /// Goes up once for each instance built and stays put when one is reused. xUnit makes a new
    /// test object for each case, so it starts at zero every time.
    /// </summary>
    private int _builds;

    private ObjectTemplate Template(string name = "Crate") => new(name, root =>
    {
        _builds++;
        root.AddScript<PooledProbe>();
        // The template's own pose must not leak into a placed spawn.
        root.Transform.LocalPosition = new Vector3(-7f, 3f, 9f);
    });

    private (MPool Pool, SpawnPool SpawnPool) AddPool(params ObjectTemplate[] prePlay)
    {
        var spawnPool = new SceneObject("SpawnPool").AddScript<SpawnPool>();
        // The pool sits away from the origin, so an instance left at the pool's position would
        // fail the check of a plain spawn, which expects zero.
        spawnPool.Transform.Position = new Vector3(0f, -50f, 0f);
        MPool pool = null!;
        Build(() =>
        {
            var o = new SceneObject("MPool");
            pool = o.AddScript<MPool>();
            pool.Pool = spawnPool;
            // Filled in before the manager starts, since it plays these effects before it
            // registers.
            pool.FxsToPrePlay.AddRange(prePlay);
        });
        Assert.True(Host.RunUntil(() => Managers.Resolve<MPool>() != null, 1f));
        return (pool, spawnPool);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// q and -q are the same rotation, so the sign of the dot product is dropped; an absolute value
    /// of 1 means equal.
    /// </summary>
    private static void AssertNear(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Picks the Spawn overload under test. The last two forms take the same values but read them
    /// differently: as a world pose under a parent, or as a pose local to that parent.
    /// </summary>
    public enum Form
    {
        Plain,
        Parent,
        Pose,
        PoseAndParent,
        ParentAndLocalPose,
    }

    [Theory]
    [InlineData(Form.Plain)]
    [InlineData(Form.Parent)]
    [InlineData(Form.Pose)]
    [InlineData(Form.PoseAndParent)]
    [InlineData(Form.ParentAndLocalPose)]
    public void Every_spawn_form_places_the_instance_and_a_respawn_reuses_it_with_its_enable_hooks_running_again(Form form)
    {
        var (pool, spawnPool) = AddPool();
        var template = Template();
        var parent = new SceneObject("Holder").Transform;
        // Moved, turned and scaled, the holder makes local and world poses differ, so an overload
        // that mixed them up would be caught.
        parent.SetPositionAndRotation(new Vector3(10f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var position = new Vector3(1f, 2f, 3f);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);

        // Both calls use the same captured arguments, so the respawn can be held to the same
        // expectations as the first spawn.
        Transform Spawn() => form switch
        {
            Form.Plain => pool.Spawn(template),
            Form.Parent => pool.Spawn(template, parent),
            Form.Pose => pool.Spawn(template, position, rotation),
            Form.PoseAndParent => pool.Spawn(template, position, rotation, parent),
            _ => pool.Spawn(template, parent, position, rotation),
        };

        void Check(Transform t)
        {
            Assert.True(t.SceneObject.ActiveInHierarchy);
            Assert.True(spawnPool.IsSpawned(t.SceneObject));
            // For the local form, (1, 2, 3) doubles to (2, 4, 6), a quarter turn about Y makes it
            // (6, 4, -2), and the holder's position brings it to (16, 4, -2).
            var (expectedParent, worldPosition, worldRotation) = form switch
            {
                Form.Plain => (null, Vector3.Zero, Quaternion.Identity),
                Form.Parent => (parent, parent.Position, parent.Rotation),
                Form.Pose => (null, position, rotation),
                Form.PoseAndParent => (parent, position, rotation),
                _ => (parent, parent.TransformPoint(position), parent.Rotation * rotation),
            };
            Assert.Same(expectedParent, t.Parent);
            AssertNear(worldPosition, t.Position);
            AssertNear(worldRotation, t.Rotation);
            var probe = t.SceneObject.GetScript<PooledProbe>()!;
            // The enable hooks saw the instance already in place.
            AssertNear(worldPosition, probe.PositionAtEnable);
            Assert.Same(expectedParent, probe.ParentAtEnable);
            if (form == Form.ParentAndLocalPose)
            {
                // Compared exactly, without a tolerance: the local pose has to be kept as given,
                // where a detour through world space could bring rounding errors.
                Assert.Equal(position, t.LocalPosition);
                Assert.Equal(rotation, t.LocalRotation);
            }
        }

        var first = Spawn();
        Check(first);
        // Moved about while out, then returned and spawned again.
        first.Position = new Vector3(50f, 50f, 50f);
        pool.Despawn(first.SceneObject);
        var second = Spawn();

        Assert.Same(first, second);
        Check(second);
        // Two enables on one probe and a single build together show that the second spawn reused
        // the instance instead of making another.
        Assert.Equal(2, second.SceneObject.GetScript<PooledProbe>()!.Enables);
        Assert.Equal(1, _builds);
    }

    /// <summary>
    /// Despawn takes the object, a script on it or its transform, and each has to lead back to the
    /// same instance.
    /// </summary>
    public enum Target
    {
        SceneObject,
        Script,
        Transform,
    }

    [Theory]
    [InlineData(Target.SceneObject)]
    [InlineData(Target.Script)]
    [InlineData(Target.Transform)]
    public void A_despawned_instance_is_an_inactive_child_of_the_pool_whatever_parent_it_had(Target target)
    {
        var (pool, spawnPool) = AddPool();
        var parent = new SceneObject("Holder").Transform;
        var template = Template();
        // Spawned under a holder outside the pool, so the return has to move it and not merely
        // switch it off.
        var instance = pool.Spawn(template, parent, Vector3.One, Quaternion.Identity);
        var child = instance.SceneObject;

        switch (target)
        {
            case Target.SceneObject: pool.Despawn(child); break;
            case Target.Script: pool.Despawn(child.GetScript<PooledProbe>()!); break;
            default: pool.Despawn(instance); break;
        }

        Assert.Same(spawnPool.Transform, instance.Parent);
        Assert.False(child.ActiveSelf);
        Assert.Equal(0, parent.ChildCount);
        Assert.False(spawnPool.IsSpawned(child));
        // Returning it twice changes nothing.
        pool.Despawn(child);
        Assert.Same(spawnPool.Transform, instance.Parent);
        // A second free entry for the same instance would let two later spawns share it, so the
        // count has to stay at 1.
        Assert.Equal(1, spawnPool.FreeCount(template));
    }

    [Fact]
    public void An_object_the_pool_did_not_spawn_is_reported_and_left_where_it_is()
    {
        var (pool, _) = AddPool();
        var holder = new SceneObject("Holder").Transform;
        var stranger = new SceneObject("Stranger", holder);

        pool.Despawn(stranger);

        // A pool that took the stranger in would have moved it and switched it off, as a normal
        // return does; only a warning may come of it.
        Assert.Same(holder, stranger.Transform.Parent);
        Assert.True(stranger.ActiveSelf);
        Assert.Contains(Messages(LogLevel.Warning), m => m.Contains("'Stranger' was not spawned by the pool", StringComparison.Ordinal));
    }

    [Fact]
    public void The_effects_to_pre_play_are_played_once_far_away_and_returned_before_the_pool_registers()
    {
        var sparks = Template("Sparks");
        var smoke = Template("Smoke");
        var spawnPool = new SceneObject("SpawnPool").AddScript<SpawnPool>();
        var pool = new SceneObject("MPool").AddScript<MPool>();
        // Disabled while its fields are filled in, so the frames of its start can be counted from
        // the moment it is enabled.
        pool.Enabled = false;
        pool.Pool = spawnPool;
        pool.FxsToPrePlay.AddRange([sparks, smoke]);

        var start = Time.FrameCount;
        pool.Enabled = true;
        Assert.True(Host.RunUntil(() => Managers.Resolve<MPool>() != null, 1f));

        // One frame before spawning, one frame with the effects out.
        Assert.Equal(start + 2, Time.FrameCount);
        foreach (var template in new[] { sparks, smoke })
        {
            Assert.Equal(1, spawnPool.FreeCount(template));
            var instance = spawnPool.Transform.Find(template.Name)!;
            var probe = instance.SceneObject.GetScript<PooledProbe>()!;
            // A single enable means the effect was played once and has not been switched on again
            // since.
            Assert.Equal(1, probe.Enables);
            Assert.Equal(MPool.PrePlayPosition, probe.PositionAtEnable);
            Assert.False(instance.SceneObject.ActiveSelf);
        }

        // The first real use takes the pre-played instance.
        pool.Spawn(sparks, Vector3.Zero, Quaternion.Identity);
        // Still one build for each of the two templates, and no free Sparks left.
        Assert.Equal(2, _builds);
        Assert.Equal(0, spawnPool.FreeCount(sparks));
    }

    [Fact]
    public void Effects_pre_played_by_a_pool_manager_disabled_meanwhile_still_go_back_and_it_does_not_register()
    {
        var sparks = Template("Sparks");
        var spawnPool = new SceneObject("SpawnPool").AddScript<SpawnPool>();
        MPool pool = null!;
        Build(() =>
        {
            pool = new SceneObject("MPool").AddScript<MPool>();
            pool.Pool = spawnPool;
            pool.FxsToPrePlay.Add(sparks);
        });
        // After this frame the effect is out and would go back in the next, so disabling the
        // manager now falls between the two steps.
        Host.RunFrame();
        Assert.Equal(1, spawnPool.SpawnedCount);

        pool.Enabled = false;
        Host.RunFrames(2);

        Assert.Equal(0, spawnPool.SpawnedCount);
        Assert.Equal(1, spawnPool.FreeCount(sparks));
        // The effect's return is finished even though the manager is disabled, but registration,
        // which would come after it, is dropped.
        Assert.Null(Managers.Resolve<MPool>());
    }

    [Fact]
    public void Without_a_spawn_pool_the_manager_reports_it_and_never_registers()
    {
        // The spawn pool is left unassigned, which is the failure under test.
        new SceneObject("MPool").AddScript<MPool>();

        // The wait has to outlast the container's own time-out, which ends it with null and logs
        // the last of the three errors. Errors are compared in order, so the cause comes before
        // its consequences.
        var resolved = Host.RunUntil(Managers.ResolveAsync<MPool>(), 31f);

        Assert.Null(resolved);
        Assert.Equal(
        [
            "<b>[MPool]:</b> The spawn pool is not assigned!",
            "<b>[MPool]:</b> Initialization failed!",
            $"[ManagersContainer]: Awaiting for {typeof(MPool).FullName} Manager timed out!",
        ], Errors);
    }
}
