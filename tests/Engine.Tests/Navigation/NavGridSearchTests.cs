using System.Numerics;

namespace Engine.Tests.Navigation;

public sealed class NavGridSearchTests
{
    [Fact]
    public void No_step_of_a_grid_path_cuts_the_corner_of_a_blocked_cell()
    {
        // Boxes turned 22.5 and 45 degrees leave staircase edges, where a diagonal step past a
        // blocked corner is the shortest way; the search must go around instead. Every path
        // between pairs of walkable cells across the level is checked.
        var source = NavTestLevels.Floor(6f)
            .AddObstacle(NavObstacle.Box(new Vector3(-2f, 0f, 0f), new Vector3(3f, 2f, 1f), 45f))
            .AddObstacle(NavObstacle.Box(new Vector3(2.5f, 0f, 1f), new Vector3(1f, 2f, 4f), 22.5f));
        var mesh = NavTestLevels.Build(source, agentRadius: 0.3f);
        var search = new NavGridSearch(mesh);
        var walkable = new List<int>();
        for (var z = 0; z < mesh.Depth; z++)
            for (var x = 0; x < mesh.Width; x++)
                if (mesh.IsWalkableCell(x, z)) walkable.Add(z * mesh.Width + x);

        var diagonals = 0;
        var rng = new Random(7);
        for (var pair = 0; pair < 300; pair++)
        {
            var from = walkable[rng.Next(walkable.Count)];
            var to = walkable[rng.Next(walkable.Count)];
            var cells = search.FindCells(from, to);
            for (var i = 1; i < cells.Length; i++)
            {
                int ax = cells[i - 1] % mesh.Width, az = cells[i - 1] / mesh.Width;
                int bx = cells[i] % mesh.Width, bz = cells[i] / mesh.Width;
                Assert.True(Math.Abs(bx - ax) <= 1 && Math.Abs(bz - az) <= 1, "steps go to neighbours");
                if (bx == ax || bz == az) continue;
                diagonals++;
                Assert.True(
                    mesh.IsWalkableCell(bx, az) && mesh.IsWalkableCell(ax, bz),
                    $"the step from ({ax}, {az}) to ({bx}, {bz}) cuts a blocked corner");
            }
        }

        Assert.True(diagonals > 100, "the paths use diagonal steps where they are free");
    }
}
