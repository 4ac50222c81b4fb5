/*
 * Checks a NavMeshAgent that shares its object with a RigidBody: the agent must move the physics
 * body, kinematic or dynamic, along its path. The constructor sets up a flat mesh and a matching
 * ground collider, so navigation and physics agree on the floor. Each test then builds a
 * character, sends it off and compares body positions between runs of frames.
 */
using System.Numerics;

namespace Engine.Tests.Navigation;

public sealed class NavMeshAgentBodyTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public NavMeshAgentBodyTests()
    {
        Engine.Navigation.Navigation.Mesh = NavTestLevels.Build(NavTestLevels.Floor());
        var ground = new SceneObject("ground");
        // The box is 1 thick, so centring it at -0.5 puts its top at y = 0, level with the mesh.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddScript<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
    }

    public void Dispose() => _host.Dispose();

    private static (NavMeshAgent Agent, RigidBody Body) Character(Vector3 at, bool kinematic)
    {
        var o = new SceneObject("character");
        o.Transform.Position = at;
        var body = o.AddScript<RigidBody>();
        body.Mass = 60f;
        body.IsKinematic = kinematic;
        // Without this, contacts could tip a dynamic capsule over.
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        var capsule = o.AddScript<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        // Half the height, so the capsule's bottom lies at the object's origin and a standing body
        // has y near 0.
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        return (o.AddScript<NavMeshAgent>(), body);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Agent_carries_the_body_on_its_object_to_the_destination(bool kinematic)
    {
        var (agent, body) = Character(new Vector3(-6f, 0f, -4f), kinematic);
        var target = new Vector3(6f, 0f, 3f);
        agent.SetDestination(target);
        // Lets the agent get up to speed. The next 60 frames are then compared directly with
        // Speed, which holds only if they last one second.
        _host.RunFrames(60);
        var cruiseStart = body.Position;
        _host.RunFrames(60);
        var cruise = body.Position - cruiseStart;

        // A dynamic body is steered through its velocity (not teleported), so physics sees it move.
        if (!kinematic) Assert.InRange(new Vector2(body.Velocity.X, body.Velocity.Z).Length(), agent.Speed * 0.9f, agent.Speed * 1.05f);
        _host.RunFrames(240);

        // The physics pose itself went at the agent's speed, and arrived standing on the ground.
        var p = body.Position;
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(target.X, target.Z)) < 0.15f, $"body at {p}");
        Assert.InRange(p.Y, -0.05f, 0.05f);
        Assert.InRange(new Vector2(cruise.X, cruise.Z).Length(), agent.Speed * 0.9f, agent.Speed * 1.05f);
        Assert.Equal(kinematic, body.IsKinematic);
        // A dot product of 0.95 allows about 18 degrees off the straight line.
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.Normalize(target - new Vector3(-6f, 0f, -4f))) > 0.95f);
    }

    [Fact]
    public void Kinematic_agent_body_shoves_loose_bodies_out_of_its_way()
    {
        var (agent, _) = Character(new Vector3(-6f, 0f, 0f), kinematic: true);
        var crate = new SceneObject("crate");
        // Half the crate's height puts it on the ground. It is not part of the mesh, so the path
        // runs straight through it, and the 0.1 in z sets it slightly off the agent's line.
        crate.Transform.Position = new Vector3(0f, 0.25f, 0.1f);
        var crateBody = crate.AddScript<RigidBody>();
        crateBody.Mass = 5f;
        crate.AddScript<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        _host.RunFrames(10);
        var before = crateBody.Position;

        agent.SetDestination(new Vector3(6f, 0f, 0f));
        _host.RunFrames(300);

        var moved = crateBody.Position - before;
        Assert.True(new Vector2(moved.X, moved.Z).Length() > 0.3f, $"the crate moved only {moved}");
    }
}
