/*
 * Base for physics tests: it starts a headless engine for each test, advances it by whole steps
 * and disposes it afterwards. The static helpers add named objects to the running scene and return
 * the collider or body, so a test builds its scene, calls Step and then reads the state.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>A headless run with one frame per physics step and helpers that build small scenes.</summary>
public class PhysicsFixture : IDisposable
{
    protected PhysicsFixture()
    {
        // Frame time and physics step are equal, which gives one step per frame. Tests count on
        // 0.02 s per step, so Step(50) is one second.
        Host = new HeadlessHost(new EngineOptions { HeadlessFrameTime = 0.02f, FixedDeltaTime = 0.02f });
    }

    protected HeadlessHost Host { get; }

    protected PhysicsWorld World => Engine.Physics.Physics.World;

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs <paramref name="steps"/> frames, each with exactly one physics step.</summary>
    protected void Step(int steps = 1) => Host.RunFrames(steps);

    /// <summary>
    /// Warnings count as failures too, not just errors.
    /// </summary>
    protected void AssertNoErrors() =>
        Assert.DoesNotContain(Host.LogCapture.Entries, e => e.Level >= LogLevel.Warning);

    /// <summary>
    /// The argument y is the height of the top surface, so the 1 m thick box is centred half a
    /// metre lower. It has no rigid body and is therefore static.
    /// </summary>
    protected static BoxCollider Ground(float y = 0f, int layer = 0)
    {
        var o = new SceneObject("Ground") { Layer = layer };
        o.Transform.Position = new Vector3(0f, y - 0.5f, 0f);
        var box = o.AddScript<BoxCollider>();
        box.Size = new Vector3(100f, 1f, 100f);
        return box;
    }

    protected static RigidBody Ball(Vector3 position, float radius = 0.5f, float mass = 1f, int layer = 0, string name = "Ball")
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var rb = o.AddScript<RigidBody>();
        rb.Mass = mass;
        o.AddScript<SphereCollider>().Radius = radius;
        return rb;
    }

    protected static RigidBody Crate(Vector3 position, Vector3 size, float mass = 1f, int layer = 0, string name = "Crate")
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var rb = o.AddScript<RigidBody>();
        rb.Mass = mass;
        o.AddScript<BoxCollider>().Size = size;
        return rb;
    }

    /// <summary>
    /// Adds a collider without a rigid body, which leaves it static until it is parented under one.
    /// Size and radius keep their defaults unless the caller sets them.
    /// </summary>
    protected static T StaticCollider<T>(Vector3 position, int layer = 0, string name = "Static")
        where T : Collider, new()
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        return o.AddScript<T>();
    }
}
