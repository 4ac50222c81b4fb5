/*
 * Checks building a navigation mesh and asking it for paths, nearest points and heights, without a
 * host or agents. Tests build a floor with obstacles through NavTestLevels, query the mesh and
 * compare the answer with geometry worked out by hand. The agent radius of 0.5 m widens obstacles
 * and narrows the floor, which runs to 10 m from the centre, so expected points lie that much
 * clear of an edge. The theory tables start with a label that names the failing case.
 */
using System.Numerics;

namespace Engine.Tests.Navigation;

public sealed class NavMeshTests
{
    /// <summary>
    /// Columns are label, obstacles, start and goal. In the last row the walls cover x -10 to 1 and
    /// 3 to 10; the 2 m gap shrinks to 1 m once both sides are widened by the agent radius.
    /// </summary>
    public static TheoryData<string, NavObstacle[], Vector3, Vector3> ObstacleLayouts => new()
    {
        // Start inside the L's corner, goal behind its bar: the path has to leave by the open side.
        { "L", NavTestLevels.LShape(), new Vector3(-3f, 0f, 2f), new Vector3(4f, 0f, 2f) },
        { "L turned 30°", NavTestLevels.LShape(30f), new Vector3(-2f, 0f, 3f), new Vector3(5f, 0f, -1f) },
        { "column", [NavObstacle.Cylinder(Vector3.Zero, 2f)], new Vector3(-6f, 0f, 0.1f), new Vector3(6f, 0f, -0.1f) },
        { "wall with gap", [NavObstacle.Box(new Vector3(-4.5f, 0, 0), new Vector3(11f, 1f, 1f)), NavObstacle.Box(new Vector3(6.5f, 0, 0), new Vector3(7f, 1f, 1f))], new Vector3(-5f, 0f, -5f), new Vector3(-5f, 0f, 5f) },
    };

    [Theory]
    [MemberData(nameof(ObstacleLayouts))]
    public void Path_around_obstacles_never_crosses_them_and_keeps_about_the_agent_radius(string layout, NavObstacle[] obstacles, Vector3 from, Vector3 to)
    {
        var mesh = NavTestLevels.WithObstacles(obstacles);
        var path = mesh.CalculatePath(from, to);

        Assert.True(path.Status == NavMeshPathStatus.Complete, layout);
        // The path starts and ends exactly at the points asked for, not at the centres of their
        // cells.
        Assert.Equal(from, path[0]);
        Assert.Equal(to, path.End);
        // Measured on the corners of the finished path, so it covers what the tightening did as
        // well as the search.
        var clearance = NavTestLevels.Clearance(path.Corners, obstacles);
        Assert.True(clearance >= 0.5f - 0.01f, $"{layout}: the path comes {clearance:0.###} m from an obstacle");

        // Pulled tight: no detour worth the name over the straightest way round.
        Assert.True(path.Length < 2.2f * Vector3.Distance(from, to), $"{layout}: path length {path.Length}");
    }

    [Fact]
    public void Straight_line_of_sight_gives_a_two_corner_path()
    {
        var mesh = NavTestLevels.WithObstacles(NavTestLevels.LShape());
        var path = mesh.CalculatePath(new Vector3(3f, 0f, -8f), new Vector3(3f, 0f, 8f));
        // Two corners are just the start and the end. The line runs from z = -8 to 8, hence the
        // length of 16.
        Assert.Equal(2, path.CornerCount);
        Assert.Equal(16f, path.Length, 3);
    }

    /// <summary>
    /// Columns are label, target, expected end and tolerance. The wall's near face at z = -0.5 less
    /// the agent radius gives about -1, and the floor's edge at -10 gives -9.5. The tolerance takes
    /// up the coarseness of the grid.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float> UnreachableTargets => new()
    {
        // A wall right across the floor: the far side cannot be reached.
        { "behind the wall", new Vector3(3f, 0f, 5f), new Vector3(3f, 0f, -1.1f), 0.25f },
        { "inside the wall", new Vector3(-2f, 0f, 0.2f), new Vector3(-2f, 0f, -1.1f), 0.25f },
        { "off the floor", new Vector3(3f, 0f, -30f), new Vector3(3f, 0f, -9.5f), 0.25f },
    };

    [Theory]
    [MemberData(nameof(UnreachableTargets))]
    public void Unreachable_destination_gives_a_partial_path_to_the_nearest_reachable_point(string what, Vector3 target, Vector3 expectedEnd, float tolerance)
    {
        var mesh = NavTestLevels.Build(NavTestLevels.Floor().AddObstacle(NavObstacle.Box(Vector3.Zero, new Vector3(20f, 1f, 1f))));
        // The start is on the negative z side, so each expected end lies on that side too.
        var from = new Vector3(-5f, 0f, -5f);

        // This overload returns true for a partial path as well; the caller has to read Status to
        // learn that the target was not reached.
        Assert.True(mesh.CalculatePath(from, target, new NavMeshPath()), what);
        var path = mesh.CalculatePath(from, target);

        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        Assert.True(Vector3.Distance(path.End, expectedEnd) <= tolerance, $"{what}: ended at {path.End}");
        Assert.True(mesh.IsWalkable(path.End));
    }

    [Fact]
    public void Nearest_reachable_point_is_in_the_start_region_even_when_another_region_is_nearer()
    {
        // A closed pen in the middle: its inside is walkable but cut off from the outside.
        var source = NavTestLevels.Floor()
            .AddObstacle(NavObstacle.Box(new Vector3(0, 0, -3), new Vector3(7f, 1f, 1f)))
            .AddObstacle(NavObstacle.Box(new Vector3(0, 0, 3), new Vector3(7f, 1f, 1f)))
            .AddObstacle(NavObstacle.Box(new Vector3(-3, 0, 0), new Vector3(1f, 1f, 7f)))
            .AddObstacle(NavObstacle.Box(new Vector3(3, 0, 0), new Vector3(1f, 1f, 7f)));
        var mesh = NavTestLevels.Build(source);
        var target = new Vector3(0f, 0f, 0f);
        // Makes sure the target itself is walkable, so the path is partial because the pen is
        // closed and not because the point is blocked.
        Assert.True(mesh.IsWalkable(target));

        var path = mesh.CalculatePath(new Vector3(-8f, 0f, 0f), target);

        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        // The pen's outer faces are at 3.5 m, or 4 m with the agent radius. Being past 3.9 on one
        // axis is enough to be outside, while the inner free space ends at 2 m.
        Assert.True(MathF.Abs(path.End.X) >= 3.9f || MathF.Abs(path.End.Z) >= 3.9f, $"ended inside the pen at {path.End}");
        // The nearest outside point is about 4 m from the centre, so 4.3 m rules out stopping at a
        // corner or at the start.
        Assert.True(Vector3.Distance(path.End, target) < 4.3f, $"ended too far at {path.End}");
    }

    /// <summary>
    /// Columns are label, point, search distance, whether a hit is expected, and its distance.
    /// Height counts: 1 m above the floor gives 1. From x = 12 the walkable edge at 9.5 is 2.5 m
    /// away.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool, float> Samples => new()
    {
        { "on the floor", new Vector3(2f, 0f, 2f), 0.1f, true, 0f },
        { "above the floor", new Vector3(2f, 1f, 2f), 1.5f, true, 1f },

        // The column (radius 1.5) plus the agent radius (0.5) leaves the nearest point 1.5 m from its inside.
        { "inside the column", new Vector3(0.5f, 0f, 0f), 3f, true, 1.5f },
        { "inside the column, too far", new Vector3(0.5f, 0f, 0f), 1f, false, 0f },
        { "beyond the edge", new Vector3(12f, 0f, 0f), 3f, true, 2.5f },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void SamplePosition_finds_the_nearest_walkable_point_within_the_distance(string what, Vector3 point, float maxDistance, bool hit, float expectedDistance)
    {
        var mesh = NavTestLevels.WithObstacles(NavObstacle.Cylinder(Vector3.Zero, 1.5f));
        var result = mesh.SamplePosition(point, maxDistance);
        Assert.True(result.Hit == hit, what);
        // A miss has no position to check, so the expected distance in such a row is not used.
        if (!hit) return;
        Assert.True(mesh.IsWalkable(result.Position), what);
        // The reported distance has to match the reported position, whatever point was chosen.
        Assert.Equal(Vector3.Distance(point, result.Position), result.Distance, 4);

        // Exact up to the grid: never nearer than possible, at most one cell's diagonal farther.
        Assert.InRange(result.Distance, expectedDistance - 1e-3f, expectedDistance + 0.36f);
    }

    [Fact]
    public void Walkable_areas_join_and_carry_their_heights()
    {
        // The rectangles share the edge x = 0 and differ by 0.5 m in height.
        var source = new NavMeshBuildSource()
            .AddWalkableRectangle(new Vector2(-5, -2), new Vector2(0, 2), y: 0f)
            .AddWalkableRectangle(new Vector2(0, -2), new Vector2(5, 2), y: 0.5f);
        var mesh = NavTestLevels.Build(source);

        var path = mesh.CalculatePath(new Vector3(-4, 0, 0), new Vector3(4, 0, 0));

        // The seam between the two areas is no edge: the straight line stays open.
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // The goal was given at y = 0, but the end takes the height of the area it lies on.
        Assert.Equal(0.5f, path.End.Y);
        Assert.Equal(0f, mesh.SurfaceHeight(new Vector3(-1, 0, 0)));
        // 0.1 m from the outer edge at z = 2 is within the agent radius, so the point is blocked,
        // unlike the seam it also lies on.
        Assert.False(mesh.IsWalkable(new Vector3(0, 0, 1.9f)));
    }

    [Fact]
    public void Start_off_the_mesh_gives_no_path()
    {
        var mesh = NavTestLevels.Build(NavTestLevels.Floor());
        var path = new NavMeshPath();
        // The start is 30 m outside the floor. False goes with an Invalid status and no corners,
        // unlike a partial path, which returns true.
        Assert.False(mesh.CalculatePath(new Vector3(40, 0, 0), Vector3.Zero, path));
        Assert.Equal(NavMeshPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Bad_build_settings_are_refused(float cellSize)
    {
        // A cell size of zero or less cannot divide a floor into cells. The exception names the
        // setting, so the caller learns which value to change.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => NavMesh.Build(NavTestLevels.Floor(), new NavMeshBuildSettings { CellSize = cellSize }));
        Assert.Equal("CellSize", e.ParamName);
    }
}
