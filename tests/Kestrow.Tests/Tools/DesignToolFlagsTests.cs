/*
 * Checks the command-line flags of the map, balance and level-watching tools. The first two tests
 * call the parser alone, which returns either options or an error text. Cases that depend on
 * folders on disk or on the list of levels go through KestrowApp.Run instead, where the exit code
 * and the text on stderr are compared.
 */
using Kestrow.Desktop;

namespace Kestrow.Tests.Tools;

public sealed class DesignToolFlagsTests
{
    /// <summary>
    /// Splits on spaces with no quoting, so a value cannot hold a space. A token such as --out=
    /// stays whole and reaches the parser with an empty value.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void The_tools_flags_are_read_with_their_values()
    {
        var map = CommandLineParser.Parse(Split("--map 7 --out plan.png")).Options!;
        Assert.Equal((7, "plan.png"), (map.MapLevel, map.OutPath));

        var balance = CommandLineParser.Parse(Split("--balance --seeds 3 --jobs 4 --levels 2-5 --out report")).Options!;
        Assert.True(balance.Balance);
        Assert.Equal((3, 4, (2, 5), "report"), (balance.Seeds, balance.Jobs, balance.LevelRange, balance.OutPath));
        // A single number is a range of one level, so 9 becomes (9, 9).
        Assert.Equal((9, 9), CommandLineParser.Parse(Split("--balance --levels 9 --out r")).Options!.LevelRange);

        var watch = CommandLineParser.Parse(Split("--watch-levels --level 3")).Options!;
        Assert.True(watch.WatchLevels);
    }

    /// <summary>
    /// The expected text is only a part of the error, so rows that repeat a message give just the
    /// flag and the rejected value. The values 0 and 100001 lie just outside the accepted level
    /// numbers. Among the ranges, 5-2 runs backwards, 0-2 starts below the first level, and the
    /// last two lack one or both ends.
    /// </summary>
    [Theory]
    [InlineData("--map 0 --out a.png", "--map: '0' is not a level number from 1 to 100000")]
    [InlineData("--map 100001 --out a.png", "--map: '100001'")]
    [InlineData("--map three --out a.png", "--map: 'three'")]
    [InlineData("--map 3", "--map needs --out FILE.png")]
    [InlineData("--map 3 --out a.png --balance", "--map and --balance each run on their own")]
    [InlineData("--map 3 --out a.png --autoplay", "--map runs on its own")]
    [InlineData("--balance", "--balance needs --out DIR")]
    [InlineData("--balance --out r --levels 5-2", "--levels: '5-2' is not a range of level numbers")]
    [InlineData("--balance --out r --levels 0-2", "--levels: '0-2'")]
    [InlineData("--balance --out r --levels -", "--levels: '-'")]
    [InlineData("--balance --out r --levels 2-", "--levels: '2-'")]
    [InlineData("--balance --out r --seeds 0", "--seeds: '0' is not a whole number from 1 to 10000")]
    [InlineData("--balance --out r --jobs many", "--jobs: 'many'")]
    [InlineData("--balance --out=", "--out: the path is empty")]
    [InlineData("--out r", "--out goes with --map or --balance")]
    [InlineData("--seeds 3", "--seeds, --jobs and --levels go with --balance")]
    [InlineData("--watch-levels", "--watch-levels needs --level N")]
    [InlineData("--watch-levels --level 2 --headless", "--watch-levels shows the level in a window")]
    [InlineData("--balance=yes --out r", "--balance takes no value")]
    public void Bad_tool_lines_get_one_message_naming_the_flag(string line, string expected)
    {
        var result = CommandLineParser.Parse(Split(line));

        // A failed parse yields no options at all, so a caller cannot go on with half-read flags.
        Assert.Null(result.Options);
        Assert.Contains(expected, result.Error, StringComparison.Ordinal);
    }

    [Theory]
    // --map: a missing folder, a folder where the file should be, a file where a folder should be.
    [InlineData("--map 1 --out {dir}/missing/plan.png", "kestrow: --out: the folder '{dir}/missing' does not exist")]
    [InlineData("--map 1 --out {dir}", "kestrow: --out: '{dir}' is a folder; name the PNG file to write")]
    [InlineData("--map 1 --out {dir}/file.txt/plan.png", "kestrow: --out: the folder '{dir}/file.txt' does not exist")]
    // --balance: its folder is made when its parent exists, but not under a file or a missing folder.
    [InlineData("--balance --out {dir}/missing/report", "kestrow: --out: the folder '{dir}/missing' does not exist")]
    [InlineData("--balance --out {dir}/file.txt/report", "kestrow: --out: the folder '{dir}/file.txt' does not exist")]
    [InlineData("--balance --levels 20-21 --out {dir}/report", "kestrow: --levels: there is no level 21; assets/configs/levels.json lists 20")]
    public void An_output_that_cannot_be_written_or_a_level_that_does_not_exist_stops_the_tool_with_one_line(string line, string expected)
    {
        // A new GUID names the folder, so cases running side by side do not share files. The
        // file.txt in it plays the file standing where a folder should be, and {dir}/missing is
        // never created.
        var dir = Path.Combine(Path.GetTempPath(), "kestrow-tool-out", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "file.txt"), "");
        try
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            // The placeholder is replaced before splitting, and the data folder is put inside the
            // temporary one so the final delete removes it too. In the level 21 row the parent of
            // report exists, so the level is the only thing to complain about.
            var code = KestrowApp.Run([.. Split(line.Replace("{dir}", dir, StringComparison.Ordinal)), "--data-dir", Path.Combine(dir, "data")], stdout, stderr);

            Assert.Equal(KestrowApp.ExitCannotStart, code);
            // The whole of stderr is compared after trimming, so a second line or a stack trace
            // would fail the case.
            Assert.Equal(expected.Replace("{dir}", dir, StringComparison.Ordinal), stderr.ToString().Trim());
        }
        finally
        {
            // Runs even when an assertion throws, so a failed case leaves no folder behind.
            Directory.Delete(dir, recursive: true);
        }
    }
}
