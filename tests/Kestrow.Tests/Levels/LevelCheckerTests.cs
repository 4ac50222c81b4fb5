/*
 * Feeds the level check small broken levels, one per kind of mistake, and expects the file and
 * JSON path of the mistake on the error stream along with a failing exit code. The mistakes range
 * from JSON that does not fit the format to places that cannot be stood on or reached. Levels are
 * put together from the shared Floor and Wall fragments, written to a scratch folder and checked
 * through the command line entry point. Two further tests cover the other side: an object on top
 * of an obstacle is accepted, and the shipped levels pass without a problem.
 */
using Kestrow.Desktop;

namespace Kestrow.Tests.Levels;

/// <summary><c>kestrow --check-levels</c> on broken level files: every problem named by file and JSON path.</summary>
public sealed class LevelCheckerTests : IDisposable
{
    /// <summary>
    /// Ground slab, walkable outline (x from -5 to 5, z from -25 to 5, at y = 0) and a spawn inside
    /// it, as JSON fields without outer braces. The spawn is part of the fragment, so a case that
    /// needs a different one must write out all three fields.
    /// </summary>
    private const string Floor = "\"Ground\": [ { \"Position\": [0, -1, -10], \"Size\": [10, 1, 30] } ], " +
        "\"WalkableArea\": [ { \"Outline\": [[-5, 5], [5, 5], [5, -25], [-5, -25]] } ], \"PlayerSpawn\": { \"Position\": [0, 0, 2] }";

    /// <summary>
    /// Two obstacles whose order matters, as the expected texts name $.Obstacles[1]. The first
    /// spans x from -10 to 0 at z = -12 and so closes only the left half of the floor, leaving
    /// enemies behind it a way round on the right. The second is a 2 m block covering x from -1 to
    /// 1 and z from -9 to -7.
    /// </summary>
    private const string Wall = "\"Obstacles\": [ { \"Position\": [-5, 0, -12], \"Size\": [10, 2, 1] }, { \"Position\": [0, 0, -8], \"Size\": [2, 2, 2] } ]";

    /// <summary>
    /// Made anew for each test case, as xUnit creates an instance of the class per case, and
    /// removed again through Dispose.
    /// </summary>
    private readonly CheckedLevelFiles _files = new("check-levels");

    public void Dispose() => _files.Dispose();

    private (int Code, string Out, string Err) Check(params string[] files) => _files.Check(files);

    private string Write(string name, string json) => _files.Write(name, json);

    public static TheoryData<string, string, string> Broken() => new()
    {
        {
            "unknown-key",
            "{ \"Name\": \"A\", " + Floor + ", \"Route\": [ { \"Position\": [0, 0, -2], \"Enemies\": [ { \"Template\": \"Dragon\", \"Position\": [0, 0, -15] } ] } ] }",
            "$.Route[0].Enemies[0].Template: unknown template key \"Dragon\" (known: "
        },
        {
            "off-mesh",
            "{ \"Name\": \"A\", " + Floor + ", \"Route\": [ { \"Position\": [9, 0, -2] } ] }",
            "$.Route[0].Position: the shooting point [9, 0, -2] is off the navigation mesh"
        },
        {
            "walled-in",
            // A wall across the whole floor (with the block near it): the enemy behind it cannot come.
            "{ \"Name\": \"A\", " + Floor + ", \"Obstacles\": [ { \"Position\": [0, 0, -12], \"Size\": [12, 2, 1] } ], \"Route\": [ { \"Position\": [0, 0, -2], \"Enemies\": [ { \"Template\": \"Enemy\", \"Position\": [0, 0, -20] } ] } ] }",
            "$.Route[0].Enemies[0].Position: the enemy at [0, 0, -20] cannot reach its point's standing position"
        },
        {
            "prop-in-wall",
            "{ \"Name\": \"A\", " + Floor + ", " + Wall + ", \"Route\": [ { \"Position\": [0, 0, -2], \"Props\": [ { \"Template\": \"Crate\", \"Position\": [0.5, 0, -8] } ] } ] }",
            "$.Route[0].Props[0].Position: [0.5, 0, -8] is inside the obstacle $.Obstacles[1]"
        },
        {
            // Breakables are checked against the obstacles like props; only spike walls and movable obstacles are let through.
            "breakable-in-wall",
            "{ \"Name\": \"A\", " + Floor + ", " + Wall + ", \"Route\": [ { \"Position\": [0, 0, -2], \"Enemies\": [ { \"Template\": \"Enemy\", \"Position\": [3, 0, -15] } ], \"Breakables\": [ { \"Template\": \"BreakableVase\", \"Position\": [0.5, 0, -8] } ] } ] }",
            "$.Route[0].Breakables[0].Position: [0.5, 0, -8] is inside the obstacle $.Obstacles[1]"
        },
        {
            "flat-cylinder",
            "{ \"Name\": \"A\", " + Floor + ", \"Obstacles\": [ { \"Shape\": \"Cylinder\", \"Position\": [3, 0, -8], \"Radius\": 1, \"Height\": 0 } ], \"Route\": [ { \"Position\": [0, 0, -2], \"Enemies\": [ { \"Template\": \"Enemy\", \"Position\": [0, 0, -15] } ] } ] }",
            "$.Obstacles[0].Height: a cylinder needs a size from 1 cm to 1 km along every axis"
        },
        {
            "spawn-off-mesh",
            "{ \"Name\": \"A\", \"Ground\": [ { \"Position\": [0, -1, -10], \"Size\": [10, 1, 30] } ], \"WalkableArea\": [ { \"Outline\": [[-5, 5], [5, 5], [5, -25], [-5, -25]] } ], \"PlayerSpawn\": { \"Position\": [9, 0, 2] }, " +
            "\"Route\": [ { \"Position\": [0, 0, -2], \"Enemies\": [ { \"Template\": \"Enemy\", \"Position\": [0, 0, -15] } ] } ] }",
            "$.PlayerSpawn.Position: the player's spawn point [9, 0, 2] is off the navigation mesh"
        },
        {
            "scenery-on-lane",
            // Scenery does not cut the navigation mesh: standing on the lane, enemies would walk through it.
            "{ \"Name\": \"A\", " + Floor + ", \"Scenery\": [ { \"Template\": \"Scenery.Rock\", \"Position\": [8, 0, -10] }, { \"Template\": \"Scenery.House\", \"Position\": [2, 0, -10] } ], \"Route\": [ { \"Position\": [0, 0, -2], \"Enemies\": [ { \"Template\": \"Enemy\", \"Position\": [0, 0, -15] } ] } ] }",
            "$.Scenery[1].Position: the scenery at [2, 0, -10] stands on the navigation mesh"
        },
        {
            "unknown-scenery",
            "{ \"Name\": \"A\", " + Floor + ", \"Scenery\": [ { \"Template\": \"Scenery.Volcano\", \"Position\": [8, 0, -10] } ], \"Route\": [ { \"Position\": [0, 0, -2], \"Enemies\": [ { \"Template\": \"Enemy\", \"Position\": [0, 0, -15] } ] } ] }",
            "$.Scenery[0].Template: unknown template key \"Scenery.Volcano\" (known: "
        },
        {
            "no-route",
            "{ \"Name\": \"A\", " + Floor + ", \"Route\": [] }",
            "$.Route: the route has no shooting point"
        },
        {
            "typo",
            "{ \"Name\": \"A\", " + Floor + ", \"Rout\": [] }",
            "$.Rout (line 1): unknown field \"Rout\""
        },
        {
            "wrong-type",
            "{ \"Name\": \"A\", " + Floor + ", \"Route\": [ { \"Position\": \"here\" } ] }",
            "$.Route[0].Position (line 1): expected an array of 3 numbers [x, y, z], found a string (\"here\")"
        },
        {
            "point-without-enemies",
            "{ \"Name\": \"A\", " + Floor + ", \"Route\": [ { \"Position\": [0, 0, -2] } ] }",
            "$.Route[0].Enemies: the shooting point has no enemies (it counts as cleared at once)"
        },
        {
            "points-too-close",
            "{ \"Name\": \"A\", " + Floor + ", \"Route\": [ { \"Position\": [0, 0, -2], \"Enemies\": [ { \"Template\": \"Enemy\", \"Position\": [0, 0, -10] } ] }, " +
            "{ \"Position\": [0.1, 0, -2.1], \"Enemies\": [ { \"Template\": \"Enemy\", \"Position\": [0, 0, -12] } ] } ] }",
            "$.Route[1].Position: the shooting point is within the player's arrival radius (0.2 m) of $.Route[0]"
        },
        {
            "no-walkable-area",
            "{ \"Name\": \"A\", \"Route\": [ { \"Position\": [0, 0, 0] } ] }",
            "$.WalkableArea: the level has no walkable area"
        },
    };

    /// <summary>
    /// Several cases break more than one rule; "off-mesh", for one, also has a point without
    /// enemies. The expected problem is therefore searched for in the output instead of being
    /// compared with all of it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_level_is_reported_with_its_file_and_path_and_the_check_fails(string name, string json, string problem)
    {
        var path = Write(name, json);

        var (code, stdout, stderr) = Check(path);

        Assert.Equal(KestrowApp.ExitFailed, code);
        Assert.Contains(path + ": " + problem, stderr, StringComparison.Ordinal);
        // The summary counts the file even when its JSON does not fit the format, as in "typo" and
        // "wrong-type".
        Assert.StartsWith("kestrow: 1 level checked, ", stdout, StringComparison.Ordinal);
    }

    /// <summary>
    /// Both crates share x = 0.5 and z = -8, within the block's footprint, so height alone decides.
    /// A base exactly level with the top counts as outside.
    /// </summary>
    [Fact]
    public void An_object_standing_on_top_of_an_obstacle_is_not_inside_it()
    {
        // The block $.Obstacles[1] is 2 m tall: a crate on it stands at y = 2, one in it at y = 1.9.
        var path = Write("on-top", "{ \"Name\": \"A\", " + Floor + ", " + Wall + ", \"Route\": [ { \"Position\": [0, 0, -2], \"Enemies\": [ { \"Template\": \"Enemy\", \"Position\": [3, 0, -15] } ], " +
            "\"Props\": [ { \"Template\": \"Crate\", \"Position\": [0.5, 2, -8] }, { \"Template\": \"Crate\", \"Position\": [0.5, 1.9, -8] } ] } ] }");

        var (_, _, stderr) = Check(path);

        // Searches for the bare path of the first crate, without a field name, so a problem of any
        // kind with it fails the test.
        Assert.DoesNotContain("$.Route[0].Props[0]", stderr, StringComparison.Ordinal);
        Assert.Contains("$.Route[0].Props[1].Position: [0.5, 1.9, -8] is inside the obstacle $.Obstacles[1]", stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// Without file arguments the command checks the levels that ship with the game. The expected
    /// summary holds their number, so adding or removing a level means changing the 20 here.
    /// </summary>
    [Fact]
    public void The_shipped_levels_are_sound_and_one_bad_file_among_good_ones_is_the_only_one_reported()
    {
        var (code, stdout, stderr) = Check();
        // Passes the error output as the failure message, so a failing run shows which level is at
        // fault; comparing the exit codes alone would hide that.
        Assert.True(code == KestrowApp.ExitOk, stderr);
        Assert.Equal("kestrow: 20 levels checked, no problems", stdout.Trim());

        // Assets are looked up next to the test binaries, so the level file has to be copied to
        // the output folder by the build.
        var good = Path.Combine(AppContext.BaseDirectory, "assets/levels/level-01.json");
        // An empty route on an otherwise sound floor gives exactly one problem, which the single
        // line expected below relies on.
        var bad = Write("bad", "{ \"Name\": \"A\", " + Floor + ", \"Route\": [] }");
        (code, _, stderr) = Check(good, bad);
        Assert.Equal(KestrowApp.ExitFailed, code);
        Assert.Single(stderr.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        // The good file is checked first, so the output starting with the bad file's path shows
        // that the good one added nothing before it.
        Assert.StartsWith(bad + ": ", stderr, StringComparison.Ordinal);
    }
}
