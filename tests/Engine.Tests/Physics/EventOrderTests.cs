using System.Numerics;
using R3;

namespace Engine.Tests.Physics;

/// <summary>
/// The order of a step's events belongs to the scene: the same scene built after other shapes
/// were made (the world's shape ids come from a process-wide counter) hears its collisions and
/// trigger entries in the same order.
/// </summary>
public sealed class EventOrderTests
{
    private static List<string> Run(int shapesMadeBefore)
    {
        using var host = new HeadlessHost(new EngineOptions { HeadlessFrameTime = 0.02f, FixedDeltaTime = 0.02f });
        for (var i = 0; i < shapesMadeBefore; i++)
        {
            var filler = new SceneObject("Filler");
            filler.Transform.Position = new Vector3(1000f + (i * 3f), 0f, 0f);
            filler.AddScript<BoxCollider>();
        }

        var log = new List<string>();
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddScript<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(0f, 1f, 0f);
        var trigger = zone.AddScript<BoxCollider>();
        trigger.Size = new Vector3(40f, 0.5f, 40f);
        trigger.IsTrigger = true;
        trigger.TriggerEnter.Subscribe(o => log.Add("zone " + o.Name));

        // A row of balls released together: they cross the zone and land in the same steps.
        for (var i = 0; i < 12; i++)
        {
            var ball = new SceneObject("Ball" + i);
            ball.Transform.Position = new Vector3((i % 4 * 1.5f) - 2f, 3f, (i / 4 * 1.5f) - 1.5f);
            ball.AddScript<RigidBody>();
            var sphere = ball.AddScript<SphereCollider>();
            sphere.Radius = 0.4f;
            var name = ball.Name;
            sphere.CollisionEnter.Subscribe(c => log.Add(name + " hits " + c.Collider.Name));
            sphere.TriggerEnter.Subscribe(o => log.Add(name + " in " + o.Name));
        }

        host.RunFrames(80);
        return log;
    }

    [Fact]
    public void The_same_scene_hears_its_events_in_the_same_order_whatever_shapes_came_before()
    {
        var first = Run(0);
        Assert.Contains("zone Ball0", first);
        Assert.Contains("Ball11 hits Floor", first);
        foreach (var before in new[] { 1, 7, 250, 1001 }) Assert.Equal(first, Run(before));
    }
}
