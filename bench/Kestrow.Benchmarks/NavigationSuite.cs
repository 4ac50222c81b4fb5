using System.Numerics;

namespace Kestrow.Benchmarks;

/// <summary>
/// A 40 × 40 m level with 30 obstacles (boxes, turned boxes, columns) and 100 agents, each
/// re-planning once a second (staggered over the frames). Measures one path query, one frame of
/// agent movement with the re-plans, and the bytes allocated per frame.
/// </summary>
public sealed class NavigationSuite : IBenchmarkSuite
{
    private const int AgentCount = 100;

    public string Name => "nav";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        var random = new Random(7);
        var level = Level(random);
        var mesh = NavMesh.Build(level);
        report.Add("nav build 40x40 m, 30 obstacles", Measure.MedianMilliseconds(() => NavMesh.Build(level), samples: 9, warmup: 2), "ms");
        Navigation.Mesh = mesh;

        var points = new Vector3[256];
        for (var i = 0; i < points.Length; i++) points[i] = mesh.SamplePosition(RandomPoint(random), 20f).Position;
        var path = new NavMeshPath();
        var q = 0;
        report.Add("nav path query (across the level)", Measure.MedianMilliseconds(() =>
        {
            mesh.CalculatePath(points[q % points.Length], points[(q * 7 + 101) % points.Length], path);
            q++;
        }, samples: 2000) * 1000.0, "us");

        var agents = new NavMeshAgent[AgentCount];
        for (var i = 0; i < AgentCount; i++)
        {
            var o = new SceneObject("agent" + i);
            o.Transform.Position = points[i];
            agents[i] = o.AddScript<NavMeshAgent>();
            agents[i].SetDestination(points[(i * 13 + 17) % points.Length]);
        }

        // Each frame a sixtieth of the agents re-plan, so every agent re-plans once a second at 60 frames a second.
        var frame = 0;
        void Frame()
        {
            for (var i = frame % 60; i < AgentCount; i += 60)
                agents[i].SetDestination(points[(frame + i * 31) % points.Length]);
            host.RunFrame();
            frame++;
        }

        report.Add("nav frame, 100 agents re-planning every second", Measure.MedianMilliseconds(Frame, samples: 600, warmup: 120), "ms");
        report.Add("nav bytes allocated per frame", Measure.AllocatedBytesPerCall(Frame, calls: 600), "B");
    }

    private static NavMeshBuildSource Level(Random random)
    {
        var source = new NavMeshBuildSource().AddWalkableRectangle(new Vector2(-20f, -20f), new Vector2(20f, 20f));
        for (var i = 0; i < 30; i++)
        {
            var c = RandomPoint(random);
            source.AddObstacle((i % 3) switch
            {
                0 => NavObstacle.Box(c, new Vector3(1f + 3f * random.NextSingle(), 2f, 1f + 3f * random.NextSingle())),
                1 => NavObstacle.Box(c, new Vector3(0.5f + 4f * random.NextSingle(), 2f, 0.5f + random.NextSingle()), 360f * random.NextSingle()),
                _ => NavObstacle.Cylinder(c, 0.3f + random.NextSingle()),
            });
        }

        return source;
    }

    private static Vector3 RandomPoint(Random random) => new(-18f + 36f * random.NextSingle(), 0f, -18f + 36f * random.NextSingle());
}
