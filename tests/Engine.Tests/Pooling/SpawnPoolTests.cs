/*
 * Exercises SpawnPool with one template whose build callback counts its own runs, so _builds tells
 * a newly made instance from a reused one. The Counter script on each root records the enable and
 * disable hooks across reuse. xUnit constructs the class anew for each test, so the host, the pool
 * and the counts start fresh every time.
 */
using System.Numerics;

namespace Engine.Tests.Pooling;

public sealed class SpawnPoolTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SpawnPool _pool;
    private readonly ObjectTemplate _template;
    private int _builds;

    public SpawnPoolTests()
    {
        _pool = new SceneObject("Pool").AddScript<SpawnPool>();
        _template = new ObjectTemplate("Spark", root =>
        {
            _builds++;
            root.AddScript<Counter>();
            _ = new SceneObject("child", root.Transform) { };
        });
    }

    public void Dispose() => _host.Dispose();

    private sealed class Counter : SceneScript
    {
        public int Enables;
        public int Disables;
        protected override void OnEnabled() => Enables++;
        protected override void OnDisabled() => Disables++;
    }

    [Fact]
    public void Despawned_instance_is_parked_under_the_pool_and_reused_with_its_enable_hooks_again()
    {
        var elsewhere = new SceneObject("elsewhere").Transform;
        var first = _pool.Spawn(_template, new Vector3(1, 0, 0), Quaternion.Identity, elsewhere);
        var counter = first.SceneObject.GetScript<Counter>()!;
        _pool.Despawn(first);

        Assert.Same(_pool.Transform, first.Parent);
        Assert.False(first.SceneObject.ActiveSelf);
        // One disable comes from parking the instance; the reuse below brings the enables to 2, so
        // scripts can rely on their hooks for resetting state.
        Assert.Equal(1, counter.Disables);

        var second = _pool.Spawn(_template, new Vector3(5, 6, 7), Quaternion.Identity);
        Assert.Same(first, second);
        Assert.Equal(1, _builds);
        Assert.Equal(2, counter.Enables);
        // No parent was passed this time, so the instance must leave the pool's transform and must
        // not return to the parent of its first spawn.
        Assert.Null(second.Parent);
        Assert.Equal(new Vector3(5, 6, 7), second.Position);
    }

    [Fact]
    public void Prewarm_makes_that_many_waiting_instances_so_as_many_spawns_build_nothing()
    {
        _pool.Prewarm(_template, 4);
        Assert.Equal(4, _pool.FreeCount(_template));
        Assert.Equal(4, _builds);

        var out1 = Enumerable.Range(0, 4).Select(_ => _pool.Spawn(_template)).ToList();
        // Still 4, so the spawns used the waiting instances; the distinct count then rules out one
        // instance being handed out twice.
        Assert.Equal(4, _builds);
        Assert.Equal(4, out1.Distinct().Count());

        // Topping up counts what is already waiting.
        foreach (var t in out1) _pool.Despawn(t);
        _pool.Prewarm(_template, 6);
        Assert.Equal(6, _pool.FreeCount(_template));
        // With 4 waiting, a prewarm to 6 builds only 2 more; ignoring them would have given 10.
        Assert.Equal(6, _builds);
    }

    [Fact]
    public void Spawn_under_a_parent_then_despawn_twice_keeps_one_free_instance()
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var t = _pool.Spawn(_template, parent);
        Assert.Same(parent, t.Parent);
        Assert.Equal(parent.Position, t.Position);
        _pool.Despawn(t);
        // Storing the same transform a second time would make the free count 2 and let two later
        // spawns share one object.
        _pool.Despawn(t);
        Assert.Equal(1, _pool.FreeCount(_template));
        Assert.Equal(0, _pool.SpawnedCount);
    }

    [Fact]
    public void Instances_destroyed_elsewhere_are_not_reused_and_foreign_objects_are_refused()
    {
        var t = _pool.Spawn(_template);
        _pool.Despawn(t);
        SceneObject.Destroy(t.SceneObject);
        // The frame lets the destruction complete, after which the pool must notice that its
        // parked instance is dead and build a second one.
        _host.RunFrame();
        var fresh = _pool.Spawn(_template);
        Assert.NotSame(t, fresh);
        Assert.Equal(2, _builds);

        var stranger = new SceneObject("stranger");
        // The pool did not make this object, so it must stay active and be named in a warning
        // instead of being parked.
        _pool.Despawn(stranger.Transform);
        Assert.True(stranger.ActiveSelf);
        Assert.Contains(_host.LogCapture.Warnings, w => w.Message.Contains("stranger", StringComparison.Ordinal));
    }
}
