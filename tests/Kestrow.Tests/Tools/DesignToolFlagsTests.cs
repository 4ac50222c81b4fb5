using Kestrow.Desktop;

namespace Kestrow.Tests.Tools;

public sealed class DesignToolFlagsTests
{
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void The_tools_flags_are_read_with_their_values()
    {
        var map = CommandLineParser.Parse(Split("--map 7 --out plan.png")).Options!;
        Assert.Equal((7, "plan.png"), (map.MapLevel, map.OutPath));

        var balance = CommandLineParser.Parse(Split("--balance --seeds 3 --jobs 4 --levels 2-5 --out report")).Options!;
        Assert.True(balance.Balance);
        Assert.Equal((3, 4, (2, 5), "report"), (balance.Seeds, balance.Jobs, balance.LevelRange, balance.OutPath));
        Assert.Equal((9, 9), CommandLineParser.Parse(Split("--balance --levels 9 --out r")).Options!.LevelRange);

        var watch = CommandLineParser.Parse(Split("--watch-levels --level 3")).Options!;
        Assert.True(watch.WatchLevels);
    }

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

        Assert.Null(result.Options);
        Assert.Contains(expected, result.Error, StringComparison.Ordinal);
    }
}
