using System.Numerics;

namespace Engine.Tests.Navigation;

/// <summary>Small levels for navigation tests: a square floor and a few obstacle layouts.</summary>
internal static class NavTestLevels
{
    public static NavMeshBuildSource Floor(float half = 10f) =>
        new NavMeshBuildSource().AddWalkableRectangle(new Vector2(-half, -half), new Vector2(half, half));

    /// <summary>An L of two boxes: a long bar along Z at x 0..1 and a foot along X at z 4..5.</summary>
    public static NavObstacle[] LShape(float yaw = 0f)
    {
        var bar = new Vector3(0.5f, 0f, -0.5f);
        var foot = new Vector3(-2f, 0f, 4.5f);
        if (yaw == 0f) return [NavObstacle.Box(bar, new Vector3(1f, 2f, 10f)), NavObstacle.Box(foot, new Vector3(4f, 2f, 1f))];
        var r = Rotations.Euler(0f, yaw, 0f);
        return
        [
            NavObstacle.Box(Vector3.Transform(bar, r), new Vector3(1f, 2f, 10f), yaw),
            NavObstacle.Box(Vector3.Transform(foot, r), new Vector3(4f, 2f, 1f), yaw),
        ];
    }

    public static NavMesh Build(NavMeshBuildSource source, float agentRadius = 0.5f) =>
        NavMesh.Build(source, new NavMeshBuildSettings { AgentRadius = agentRadius });

    public static NavMesh WithObstacles(params NavObstacle[] obstacles)
    {
        var source = Floor();
        foreach (var o in obstacles) source.AddObstacle(o);
        return Build(source);
    }

    /// <summary>Smallest horizontal distance from any point of the polyline to any obstacle footprint.</summary>
    public static float Clearance(ReadOnlySpan<Vector3> corners, IReadOnlyList<NavObstacle> obstacles)
    {
        var best = float.PositiveInfinity;
        for (var i = 1; i < corners.Length; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            var steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.01f));
            for (var s = 0; s <= steps; s++)
            {
                var p = Vector3.Lerp(a, b, s / (float)steps);
                foreach (var o in obstacles) best = MathF.Min(best, o.DistanceXZ(p.X, p.Z));
            }
        }

        return best;
    }
}
