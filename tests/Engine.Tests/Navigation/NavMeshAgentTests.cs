/*
 * Checks how NavMeshAgent moves by itself, with no physics body: arriving, stopping, avoiding
 * other agents, braking, turning and warping. The mesh is static state that agents share, so the
 * constructor installs an L-shaped obstacle course after the host exists, and tests that need
 * another layout replace the mesh before they create agents. Each test places agents, gives them a
 * destination or a velocity, and advances the host by a fixed number of frames or until a
 * condition holds. Distances are judged against the 0.5 clearance with which the test meshes are
 * built.
 */
using System.Numerics;

namespace Engine.Tests.Navigation;

public sealed class NavMeshAgentTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public NavMeshAgentTests() => Engine.Navigation.Navigation.Mesh = NavTestLevels.WithObstacles(NavTestLevels.LShape());

    public void Dispose() => _host.Dispose();

    private static NavMeshAgent Agent(Vector3 at, string name = "agent")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o.AddScript<NavMeshAgent>();
    }

    /// <summary>
    /// At rest means that both the actual and the wanted speed are below 0.001, since the squares
    /// are compared with 1e-6. Checking the velocity alone would also accept an agent that stands
    /// still but is about to move.
    /// </summary>
    private bool Settled(NavMeshAgent a) => a.Velocity.LengthSquared() < 1e-6f && a.DesiredVelocity.LengthSquared() < 1e-6f;

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Agent_walks_round_the_obstacle_and_stops_within_its_stopping_distance(float stoppingDistance)
    {
        var agent = Agent(new Vector3(-3f, 0f, 2f));
        agent.StoppingDistance = stoppingDistance;
        var target = new Vector3(4f, 0f, 2f);
        Assert.True(agent.SetDestination(target));
        // The same boxes the mesh was built from, measured directly, so the clearance check does
        // not rely on the mesh being right.
        var obstacles = NavTestLevels.LShape();
        var nearest = float.PositiveInfinity;

        var arrived = _host.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            foreach (var o in obstacles) nearest = MathF.Min(nearest, o.DistanceXZ(p.X, p.Z));
            // An agent that has not begun to move also looks settled, so the first frames do not
            // count.
            return Settled(agent) && Time.FrameCount > 2;
        }, 20f);

        Assert.True(arrived, "the agent never came to rest");
        var distance = Vector3.Distance(agent.Transform.Position, target);
        // The agent should stop at the distance and not merely inside it: 0.5 accepts 0.45 to
        // 0.55, and 0 accepts 0 to 0.05.
        Assert.InRange(distance, MathF.Max(stoppingDistance - 0.05f, 0f), stoppingDistance + 0.05f);
        Assert.True(nearest >= 0.45f, $"the agent came within {nearest} m of the obstacle");
        Assert.True(agent.RemainingDistance <= stoppingDistance + 0.05f);
    }

    [Fact]
    public void Agent_sent_to_an_unreachable_point_stops_at_the_nearest_reachable_one()
    {
        // The wall is as long as the floor is wide, 20, so it cuts the floor into two halves with
        // no way round.
        Engine.Navigation.Navigation.Mesh = NavTestLevels.Build(NavTestLevels.Floor().AddObstacle(NavObstacle.Box(Vector3.Zero, new Vector3(20f, 1f, 1f))));
        var agent = Agent(new Vector3(2f, 0f, -6f));

        // A destination that can be reached only in part is still accepted; PathStatus is what
        // tells the difference.
        Assert.True(agent.SetDestination(new Vector3(2f, 0f, 6f)));
        Assert.Equal(NavMeshPathStatus.Partial, agent.PathStatus);
        Assert.True(_host.RunUntil(() => Settled(agent) && Time.FrameCount > 2, 10f));

        var p = agent.Transform.Position;
        // The wall's near face is at z = -0.5 and the clearance is 0.5, so the nearest reachable
        // point is around -1; the range leaves room for the grid.
        Assert.InRange(p.Z, -1.4f, -0.9f);
        Assert.InRange(p.X, 1.8f, 2.2f);
    }

    [Fact]
    public void Two_agents_sent_to_one_point_keep_apart()
    {
        var a = Agent(new Vector3(-6f, 0f, -6f), "a");
        var b = Agent(new Vector3(6f, 0f, -6f), "b");
        // Different radii show that the gap is the sum of both, 0.4 + 0.6 = 1, and not twice
        // either one.
        a.Radius = 0.4f;
        b.Radius = 0.6f;
        var target = new Vector3(5f, 0f, 7f);
        a.SetDestination(target);
        b.SetDestination(target);
        var closest = float.PositiveInfinity;

        for (var i = 0; i < 600; i++)
        {
            _host.RunFrame();
            var d = a.Transform.Position - b.Transform.Position;
            // Only the horizontal gap counts.
            d.Y = 0f;
            closest = MathF.Min(closest, d.Length());
        }

        Assert.True(closest >= 1f - 0.02f, $"the agents came {closest} m apart");
        // Both cannot stand on the same point, so 1.5 leaves room for one to wait a full gap of 1
        // away.
        Assert.True(Vector3.Distance(a.Transform.Position, target) < 1.5f);
        Assert.True(Vector3.Distance(b.Transform.Position, target) < 1.5f);
        // Neither pushes at the other for ever: the one that could not reach the point stopped beside it.
        Assert.True(Settled(a) && Settled(b), $"still moving: {a.Velocity}, {b.Velocity}");
        // The agent that stopped beside the point also reports next to nothing remaining, so code
        // that waits for RemainingDistance to run out will finish for both.
        Assert.True(a.RemainingDistance < 0.1f && b.RemainingDistance < 0.1f, $"remaining {a.RemainingDistance}, {b.RemainingDistance}");
    }

    [Theory]
    [InlineData(5, 60)]
    [InlineData(5, 15)]
    [InlineData(2, 60)]
    [InlineData(4, 30)]
    public void Agents_crossing_at_one_point_all_get_through_without_a_clump(int count, int framesPerSecond)
    {
        // This test needs its own frame time, so the constructor's host is closed before another
        // starts. The class's Dispose will call it again, so disposing a host twice must be
        // harmless.
        _host.Dispose();
        using var host = new HeadlessHost(new EngineOptions { HeadlessFrameTime = 1f / framesPerSecond });
        // Set after the new host is created, and replaces the L-shaped course with an open floor.
        Engine.Navigation.Navigation.Mesh = NavTestLevels.Build(NavTestLevels.Floor());
        var agents = new NavMeshAgent[count];
        var targets = new Vector3[count];
        for (var i = 0; i < agents.Length; i++)
        {
            // Evenly round a circle, each sent to the opposite side: every path goes through the
            // centre (two or four are exactly head on, the case where pushing back never ends).
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / agents.Length);
            agents[i] = Agent(new Vector3(6f * cos, 0f, 6f * sin), $"agent {i}");
            agents[i].Radius = 0.4f;
            agents[i].Speed = 1.6f;
            targets[i] = new Vector3(-6f * cos, 0f, -6f * sin);
            Assert.True(agents[i].SetDestination(targets[i]));
        }

        var closest = float.PositiveInfinity;
        var arrived = host.RunUntil(() =>
        {
            for (var i = 0; i < agents.Length; i++)
                for (var j = i + 1; j < agents.Length; j++)
                {
                    var d = agents[i].Transform.Position - agents[j].Transform.Position;
                    // Measured before the arrival check below, so the last frame is included too.
                    closest = MathF.Min(closest, MathF.Sqrt(d.X * d.X + d.Z * d.Z));
                }

            foreach (var a in agents)
                if (a.RemainingDistance > 0.1f) return false;
            return true;
        }, 30f);

        var where = string.Join(", ", agents.Select((a, i) => $"{a.Name} {Vector3.Distance(a.Transform.Position, targets[i]):F2} m short"));
        // Twelve metres at 1.6 m/s is 7.5 s; going round the others may cost a few more, a clump costs all of it.
        Assert.True(arrived, $"after 30 s: {where}");
        Assert.True(Time.TimeSinceStart < 15f, $"it took {Time.TimeSinceStart} s: {where}");
        // Two radii of 0.4 make 0.8. The slack of 0.1 is about one step at the lowest rate: 1.6 /
        // 15 is roughly 0.107.
        Assert.True(closest >= 0.8f - 0.1f, $"two agents came {closest} m apart");
        // Making way for others must not push an agent off the mesh.
        foreach (var a in agents) Assert.True(Engine.Navigation.Navigation.Mesh.IsWalkable(a.Transform.Position));
    }

    [Fact]
    public void Disabled_agent_does_nothing_and_refuses_destinations()
    {
        var agent = Agent(new Vector3(-6f, 0f, -6f));
        agent.SetDestination(new Vector3(6f, 0f, -6f));
        _host.RunFrames(10);
        agent.Enabled = false;
        // Read straight after disabling, so not even one further step is allowed.
        var stoppedAt = agent.Transform.Position;

        _host.RunFrames(60);

        Assert.Equal(stoppedAt, agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.False(agent.SetDestination(Vector3.Zero));
        Assert.Contains(_host.LogCapture.Entries, e => e.Message.Contains("SetDestination ignored", StringComparison.Ordinal));

        agent.Enabled = true;
        // Disabling dropped the path, so enabling alone does not resume the walk; the destination
        // has to be given again.
        Assert.True(agent.SetDestination(new Vector3(6f, 0f, -6f)));
        _host.RunFrames(30);
        Assert.True(agent.Transform.Position.X > stoppedAt.X + 0.5f);
    }

    [Fact]
    public void Stopped_agent_brakes_keeps_its_path_and_goes_on_when_released()
    {
        var agent = Agent(new Vector3(-6f, 0f, -6f));
        agent.SetDestination(new Vector3(6f, 0f, -6f));
        _host.RunFrames(60);
        // Unlike disabling, this keeps the path, and the agent slows to a halt instead of freezing
        // at once.
        agent.IsStopped = true;
        Assert.True(_host.RunUntil(() => Settled(agent), 3f));
        var heldAt = agent.Transform.Position;
        _host.RunFrames(30);

        Assert.Equal(heldAt, agent.Transform.Position);
        Assert.True(agent.HasPath);
        // No new SetDestination follows: the kept path alone must take the agent to its goal.
        agent.IsStopped = false;
        Assert.True(_host.RunUntil(() => Vector3.Distance(agent.Transform.Position, new Vector3(6f, 0f, -6f)) < 0.05f, 10f));
    }

    [Fact]
    public void Written_velocity_pushes_the_agent_which_then_brakes_and_stays_on_the_mesh()
    {
        var agent = Agent(new Vector3(-2f, 0f, -2f));
        agent.Velocity = new Vector3(6f, 3f, 0f);
        // The vertical part is dropped on assignment, before any frame runs.
        Assert.Equal(new Vector3(6f, 0f, 0f), agent.Velocity);
        _host.RunFrames(120);

        var p = agent.Transform.Position;
        // It started at x = -2, so it must have slid at least 0.5.
        Assert.True(p.X > -1.5f, "the push did not move the agent");

        // The bar of the L (x 0..1) with the clearance stops it before x = -0.5.
        Assert.True(p.X <= -0.45f, $"the agent was pushed into the obstacle, to {p}");
        Assert.True(Settled(agent));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Agent_turns_to_face_its_motion_only_when_asked(bool updateRotation)
    {
        var agent = Agent(new Vector3(-6f, 0f, -8f));
        agent.UpdateRotation = updateRotation;
        // Fast enough for a half turn in half a second, so the turn is over well before the check.
        agent.AngularSpeed = 360f;
        agent.SetDestination(new Vector3(-6f, 0f, 8f));
        _host.RunFrames(60);

        var forward = agent.Transform.Forward;
        // A dot product of 0.99 allows about 8 degrees.
        if (updateRotation) Assert.True(Vector3.Dot(forward, Vector3.UnitZ) > 0.99f, $"forward {forward}");
        else Assert.Equal(Rotations.Forward, forward);
    }

    [Fact]
    public void Warp_snaps_onto_the_mesh_and_drops_the_path()
    {
        var agent = Agent(new Vector3(-6f, 0f, -6f));
        agent.SetDestination(new Vector3(6f, 0f, -6f));
        _host.RunFrames(10);

        // The point lies inside the long bar, x 0 to 1, and 1 above the floor, so the agent has to
        // be moved both sideways and down.
        Assert.True(agent.Warp(new Vector3(0.5f, 1f, -2f)));

        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(0f, agent.Transform.Position.Y);
        // With the clearance, the walkable floor begins at about -0.5 on one side and 1.5 on the
        // other; the bounds allow 0.1 of slack.
        Assert.True(agent.Transform.Position.X is < -0.4f or > 1.4f, $"warped into the obstacle at {agent.Transform.Position}");
    }
}
