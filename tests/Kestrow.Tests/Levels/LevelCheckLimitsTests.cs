/*
 * Runs the level check over generated JSON files that each go past a bound, carry awkward text or
 * make the check throw. The string helpers assemble a level that is sound by default, and a test
 * swaps in one bad part. The result is then written to a scratch folder, checked through the
 * command line entry point, and judged by exit code and output. One test calls the check run
 * directly instead, because it needs a template registered in its own loader. Problems are
 * expected on the error stream as file path, colon, JSON path, message; the summary goes to
 * standard output.
 */
using System.Globalization;
using System.Text;
using Kestrow.Desktop;
using Kestrow.Levels;

namespace Kestrow.Tests.Levels;

/// <summary>
/// <c>kestrow --check-levels</c> on files that break the bounds of a level, are hostile to a
/// terminal, or make the check itself fail: each is reported by file and path and the check goes on.
/// </summary>
public sealed class LevelCheckLimitsTests : IDisposable
{
    /// <summary>
    /// A slab 10 m wide and 30 m long with its top at y = 0, and a walkable outline over the same
    /// area: x from -5 to 5, z from -25 to 5. It is a run of JSON fields without outer braces or a
    /// trailing comma; Level adds those.
    /// </summary>
    private const string Floor = "\"Ground\": [ { \"Position\": [0, -1, -10], \"Size\": [10, 1, 30] } ], " +
        "\"WalkableArea\": [ { \"Outline\": [[-5, 5], [5, 5], [5, -25], [-5, -25]] } ]";

    /// <summary>
    /// Kept apart from Floor so that a test can move the spawn or, by passing an empty string,
    /// leave the field out together with its comma.
    /// </summary>
    private const string Spawn = "\"PlayerSpawn\": { \"Position\": [0, 0, 2] }";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the folder lives for one
    /// case and Dispose ends it.
    /// </summary>
    private readonly CheckedLevelFiles _files = new("check-limits");

    public void Dispose() => _files.Dispose();

    private (int Code, string Out, string Err) Check(params string[] files) => _files.Check(files);

    private string Write(string name, string json) => _files.Write(name, json);

    /// <summary>A sound level with one point, its enemies and props given as JSON arrays.</summary>
    private static string Level(string enemies = "[ { \"Template\": \"Enemy\", \"Position\": [0, 0, -15] } ]", string extra = "", string props = "[]", string floor = Floor, string spawn = Spawn) =>
        "{ \"Name\": \"A\", " + floor + (spawn.Length > 0 ? ", " + spawn : "") + extra +
        ", \"Route\": [ { \"Position\": [0, 0, -2], \"Enemies\": " + enemies + ", \"Props\": " + props + " } ] }";

    /// <summary>
    /// Builds a JSON array of count objects of one template; position turns an index into the JSON
    /// text of its coordinates. A count of 0 gives an empty array.
    /// </summary>
    private static string Placed(string template, int count, Func<int, string> position)
    {
        var text = new StringBuilder("[");
        for (var i = 0; i < count; i++) text.Append(i == 0 ? "" : ", ").Append("{ \"Template\": \"").Append(template).Append("\", \"Position\": ").Append(position(i)).Append(" }");
        return text.Append(']').ToString();
    }

    /// <summary>
    /// Lays objects out in rows of nine, 1 m apart in x and 0.5 m in z, so none comes nearer than
    /// 0.32 m to another and the crowding limit is what gets tested. Index 64 gives x = -4 + 1 = -3
    /// and z = -24 + 7 * 0.5 = -20.5, still on the floor. The division by 9 must stay an integer
    /// one, and the invariant culture keeps a decimal comma out of the JSON.
    /// </summary>
    private static string Grid(int i) => string.Create(CultureInfo.InvariantCulture, $"[{-4 + (i % 9)}, 0, {-24 + (i / 9) * 0.5f}]");

    /// <summary>
    /// File name, level JSON and the start of the expected problem, from its JSON path on; some
    /// texts stop early, so a changed ending does not fail them. Counts sit just past the limit
    /// where that is cheap: 65 enemies against 64. In "too-many-objects" the 2000 crates join the
    /// default enemy and three more objects the check counts, hence 2004. In "stacked-pair" the
    /// third enemy is about 0.14 m from the first and the second is 2 m away, so the message must
    /// name index 0.
    /// </summary>
    public static TheoryData<string, string, string> Broken() => new()
    {
        { "crowded-point", Level(enemies: Placed("Enemy", 65, Grid)), "$.Route[0].Enemies: 65 enemies at one point; at most 64 are allowed" },
        { "too-many-objects", Level(props: Placed("Crate", 2000, i => string.Create(CultureInfo.InvariantCulture, $"[0, 0, {-20 + i * 0.001f}]"))), "$: the level places 2004 objects; at most 2000 are allowed" },
        { "far-point", "{ \"Name\": \"A\", " + Floor + ", " + Spawn + ", \"Route\": [ { \"Position\": [20000, 0, -2], \"Enemies\": [] } ] }", "$.Route[0].Position: a coordinate is not a number within ±10 km of the level's origin" },
        { "far-corner", Level(floor: "\"Ground\": [ { \"Position\": [0, -1, -10], \"Size\": [10, 1, 30] } ], \"WalkableArea\": [ { \"Outline\": [[-5, 5], [5, 5], [5, -25000], [-5, -25]] } ]"), "$.WalkableArea[0].Outline[2]: a coordinate is not a number within ±10 km" },
        { "flat-ground", Level(floor: "\"Ground\": [ { \"Position\": [0, -1, -10], \"Size\": [10, 0, 30] } ], \"WalkableArea\": [ { \"Outline\": [[-5, 5], [5, 5], [5, -25], [-5, -25]] } ]"), "$.Ground[0].Size: a box needs a size from 1 cm to 1 km along every axis" },
        { "huge-ground", Level(floor: "\"Ground\": [ { \"Position\": [0, -1, -10], \"Size\": [10, 1, 3000] } ], \"WalkableArea\": [ { \"Outline\": [[-5, 5], [5, 5], [5, -25], [-5, -25]] } ]"), "$.Ground[0].Size: a box needs a size from 1 cm to 1 km along every axis" },
        { "negative-radius", Level(extra: ", \"Obstacles\": [ { \"Shape\": \"Cylinder\", \"Position\": [0, 0, -8], \"Radius\": -2 } ]"), "$.Obstacles[0].Radius: a cylinder needs a size from 1 cm to 1 km along every axis" },
        { "stacked-pair", Level(enemies: "[ { \"Template\": \"Enemy\", \"Position\": [0, 0, -15] }, { \"Template\": \"Enemy\", \"Position\": [2, 0, -15] }, { \"Template\": \"Enemy\", \"Position\": [0.1, 0, -15.1] } ]"), "$.Route[0].Enemies[2].Position: the enemy is nearer than 0.32 m to $.Route[0].Enemies[0]" },
        { "no-spawn", Level(spawn: ""), "$.PlayerSpawn: the level has no player spawn, so no round can start" },
        { "crate-as-enemy", Level(enemies: "[ { \"Template\": \"Crate\", \"Position\": [0, 0, -15] } ]"), "$.Route[0].Enemies[0].Template: \"Crate\" is not an enemy" },
        { "wide-walkable-area", Level(floor: "\"Ground\": [ { \"Position\": [0, -1, -10], \"Size\": [10, 1, 30] } ], \"WalkableArea\": [ { \"Outline\": [[-500, 500], [500, 500], [500, -500], [-500, -500]] } ]"), "$.WalkableArea: The walkable area (1000 × 1000 m) needs" },
        { "many-corners", Level(floor: "\"Ground\": [ { \"Position\": [0, -1, -10], \"Size\": [10, 1, 30] } ], \"WalkableArea\": [ { \"Outline\": " + Corners(300) + " } ]"), "$.WalkableArea: the walkable areas have 300 corners; at most 256 are allowed" },
    };

    /// <summary>
    /// Gives the outline of a regular polygon on a circle of radius 10 around x = 0, z = -10, as
    /// JSON pairs of x and z. With 300 corners, index 0 is [10, -10] and index 75, a quarter turn
    /// on, is [0, 0]. Neighbours lie about 0.21 m apart, so rounding to three decimals does not
    /// merge them.
    /// </summary>
    private static string Corners(int count)
    {
        var text = new StringBuilder("[");
        for (var i = 0; i < count; i++)
        {
            var angle = 2 * Math.PI * i / count;
            text.Append(i == 0 ? "" : ", ").Append(string.Create(CultureInfo.InvariantCulture, $"[{10 * Math.Cos(angle):0.###}, {10 * Math.Sin(angle) - 10:0.###}]"));
        }

        return text.Append(']').ToString();
    }

    /// <summary>
    /// Looks for the problem anywhere in the error output, because one bad value may lead to
    /// further lines about the same file.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_level_past_a_limit_is_reported_with_its_path(string name, string json, string problem)
    {
        var path = Write(name, json);

        var (code, _, stderr) = Check(path);

        Assert.Equal(KestrowApp.ExitFailed, code);
        Assert.Contains(path + ": " + problem, stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_negative_radius_stops_the_checks_of_its_file_that_would_build_on_it()
    {
        // The spawn is off the walkable area: a file checked further would say so too.
        var path = Write("negative", Level(spawn: "\"PlayerSpawn\": { \"Position\": [9, 0, 2] }", extra: ", \"Obstacles\": [ { \"Shape\": \"Cylinder\", \"Position\": [0, 0, -8], \"Radius\": -2 } ]"));

        var (_, _, stderr) = Check(path);

        // Exactly one line proves the early stop: the spawn at x = 9 lies outside the outline,
        // which ends at x = 5, and would add a second.
        var line = Assert.Single(stderr.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("$.Obstacles[0].Radius", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// All enemies share one position, so reporting them pair by pair would give almost 50 million
    /// lines. Both limits must still be named as whole lines, with 10003 being the enemies plus the
    /// three other objects counted, and the report must end within 51 lines.
    /// </summary>
    [Fact]
    public void Ten_thousand_stacked_enemies_give_a_short_report()
    {
        var path = Write("stacked", Level(enemies: Placed("Enemy", 10_000, _ => "[0, 0, -15]")));

        var (code, stdout, stderr) = Check(path);

        Assert.Equal(KestrowApp.ExitFailed, code);
        var lines = stderr.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(path + ": $: the level places 10003 objects; at most 2000 are allowed", lines);
        Assert.Contains(path + ": $.Route[0].Enemies: 10000 enemies at one point; at most 64 are allowed", lines);
        Assert.InRange(lines.Length, 2, 51);
        Assert.StartsWith("kestrow: 1 level checked, ", stdout, StringComparison.Ordinal);
    }

    /// <summary>
    /// Goes through LevelCheckRun with the host's own loader, since the faulty template exists only
    /// in that loader's registry and the command line would not know it.
    /// </summary>
    [Fact]
    public void A_file_whose_check_fails_unexpectedly_is_named_and_the_next_file_is_still_checked()
    {
        using var host = new HeadlessHost();
        var loader = host.Runtime.GetService<AssetService>().Configs;
        // A template that fails as it is built: any fault nobody foresaw, met in the middle of a check.
        loader.Registries.Of<ObjectTemplate>().Set("Faulty", new ObjectTemplate("Faulty", _ => throw new InvalidOperationException("the build went wrong")));
        var faulty = Write("faulty", Level(enemies: "[ { \"Template\": \"Faulty\", \"Position\": [0, 0, -15] } ]"));
        // Has a known problem of its own, so that its line in the result shows the second file was
        // really checked.
        var next = Write("next", Level(spawn: ""));

        var (count, problems) = LevelCheckRun.Check([faulty, next], loader);

        // The file whose check stopped still counts as checked, and its problem comes first, in
        // the order the files were given.
        Assert.Equal(2, count);
        Assert.Equal(faulty + ": the check stopped on an unexpected error: InvalidOperationException: the build went wrong", problems[0]);
        Assert.Contains(next + ": $.PlayerSpawn: the level has no player spawn, so no round can start", problems);
    }

    /// <summary>
    /// The template key holds an escape character, a line break and 5000 letters. Printed raw, the
    /// break would start a second line that reads like a report on another file, and the escape
    /// would colour the terminal.
    /// </summary>
    [Fact]
    public void Control_characters_are_escaped_and_long_values_cut()
    {
        var key = "Dra\u001b[31mgon\nfake.json: $: forged" + new string('x', 5000);
        // JSON does not allow raw control characters in a string, so they are written as escapes
        // here. The reader turns them back into real characters, and the report has to escape them
        // again.
        var path = Write("hostile", Level(enemies: "[ { \"Template\": \"" + key.Replace("\u001b", "\\u001b", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal) + "\", \"Position\": [0, 0, -15] } ]"));

        var (_, _, stderr) = Check(path);

        Assert.DoesNotContain('\u001b', stderr);
        var line = Assert.Single(stderr.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("unknown template key \"Dra\\u001b[31mgon\\nfake.json: $: forged", line, StringComparison.Ordinal);
        // The bound covers the whole line, including the path of the scratch file, and the
        // ellipsis below shows that the value was cut rather than dropped.
        Assert.InRange(line.Length, 1, 1000);
        Assert.Contains("…", line, StringComparison.Ordinal);
    }
}
