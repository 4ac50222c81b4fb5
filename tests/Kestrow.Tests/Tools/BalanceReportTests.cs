using Kestrow.Desktop;
using Kestrow.Tests.AppCore;
using Kestrow.Tools;
using SkiaSharp;

namespace Kestrow.Tests.Tools;

public sealed class BalanceReportTests : IDisposable
{
    private readonly TempDir _dir = new("balance");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Two_levels_and_two_seeds_give_a_line_per_game_a_chart_and_the_table_between_its_markers()
    {
        var doc = _dir.File("levels.md");
        File.WriteAllText(doc, "# Levels\n\nbefore\n\n" + BalanceTable.Begin + "\nold table\n| 2 | Two at Once | 0/9 | old |\n| 5 | Fifth | 7/10 | kept |\n" + BalanceTable.End + "\n\nafter\n");
        var options = new LaunchOptions { Balance = true, Seeds = 2, Jobs = 4, LevelRange = (1, 2), OutPath = _dir.File("report") };
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = BalanceCommand.Run(options, new EngineOptions { DataDirectory = _dir.File("data") }, [BalanceGoals.Expert], doc, stdout, stderr);

        Assert.True(code == KestrowApp.ExitOk, stderr.ToString());
        var rows = BalanceCsv.Read(_dir.File("report/balance.csv"));
        Assert.Equal([(1, 1), (1, 2), (2, 1), (2, 2)], rows.Select(r => (r.Level, r.Seed)));
        Assert.All(rows, r => Assert.True(r.Bot == BalanceGoals.Expert && r.Result is "win" or "lose" && r.Seconds > 5 && r.Kills > 0, r.ToString()));
        Assert.Equal(["First Throw", "First Throw", "Two at Once", "Two at Once"], rows.Select(r => r.Name));

        using (var chart = SKBitmap.Decode(_dir.File("report/balance.png")))
        {
            Assert.Equal((BalanceChart.Width, BalanceChart.Height), (chart.Width, chart.Height));
            var colours = new HashSet<SKColor>();
            for (var y = 0; y < chart.Height; y += 7)
                for (var x = 0; x < chart.Width; x += 7) colours.Add(chart.GetPixel(x, y));
            Assert.True(colours.Count > 20, "the chart is not blank");
        }

        var page = File.ReadAllText(doc);
        Assert.StartsWith("# Levels\n\nbefore\n\n" + BalanceTable.Begin + "\n| # | Name | Expert wins |", page, StringComparison.Ordinal);
        Assert.Contains("| 2 | Two at Once | ", page, StringComparison.Ordinal);
        Assert.EndsWith(BalanceTable.End + "\n\nafter\n", page, StringComparison.Ordinal);
        Assert.DoesNotContain("old table", page, StringComparison.Ordinal);
        // A run over levels 1 and 2 of twenty replaces their rows and keeps the others.
        Assert.DoesNotContain("| 2 | Two at Once | 0/9 | old |", page, StringComparison.Ordinal);
        Assert.Contains("|\n| 5 | Fifth | 7/10 | kept |\n\nSeeds 1 to 2", page, StringComparison.Ordinal);
    }

    [Theory]
    // The measured rows replace their levels' rows, the others stay in level order, the header
    // and the closing line are the new run's.
    [InlineData("<B>\nH0\n|-|\n| 1 | A | old |\n| 2 | B | old |\n| 3 | C | old |\n\nSeeds 1 to 3\n<E>\nafter\n", "H1\n|-|\n| 2 | B | new |\n\nSeeds 1 to 10\n",
        "<B>\nH1\n|-|\n| 1 | A | old |\n| 2 | B | new |\n| 3 | C | old |\n\nSeeds 1 to 10\n<E>\nafter\n")]
    // A level the page did not have yet goes in its place by number (10 after 9, not after 1).
    [InlineData("<B>\nH0\n| 1 | A | old |\n| 9 | I | old |\n<E>\n", "H1\n| 10 | J | new |\n| 4 | D | new |\n",
        "<B>\nH1\n| 1 | A | old |\n| 4 | D | new |\n| 9 | I | old |\n| 10 | J | new |\n<E>\n")]
    // Without markers the page gets the table as a full run would put it.
    [InlineData("# Levels\n", "H1\n| 2 | B | new |\n", "# Levels\n\n<B>\nH1\n| 2 | B | new |\n<E>\n")]
    public void A_partial_run_replaces_only_the_rows_it_measured(string page, string table, string expected)
    {
        string Marked(string s) => s.Replace("<B>", BalanceTable.Begin, StringComparison.Ordinal).Replace("<E>", BalanceTable.End, StringComparison.Ordinal);

        Assert.Equal(Marked(expected), BalanceTable.ReplaceRows(Marked(page), table));
    }

    [Theory]
    // A page without markers gets the table at its end; a second run replaces only the table.
    [InlineData("# Levels\n", "# Levels\n\n<B>\nT1\n<E>\n")]
    [InlineData("# Levels\n\n<B>\nT0\n<E>\n\nafter\n", "# Levels\n\n<B>\nT1\n<E>\n\nafter\n")]
    // An end marker without its start is left alone, and the table goes at the end.
    [InlineData("a\n<E>\n", "a\n<E>\n\n<B>\nT1\n<E>\n")]
    public void The_table_is_put_between_its_markers(string page, string expected)
    {
        string Marked(string s) => s.Replace("<B>", BalanceTable.Begin, StringComparison.Ordinal).Replace("<E>", BalanceTable.End, StringComparison.Ordinal);

        Assert.Equal(Marked(expected), BalanceTable.Replace(Marked(page), "T1\n"));
    }

    [Fact]
    public void A_summary_counts_wins_and_times_only_the_won_rounds()
    {
        BalanceRow Row(int seed, string result, double seconds) => new(3, "L", BalanceGoals.Novice, seed, result, seconds, 4);
        var s = Assert.Single(BalanceSummary.Of([Row(1, "win", 30), Row(2, "lose", 12), Row(3, "win", 20), Row(4, BalanceRow.Error, 0), Row(5, "win", 50)]));

        Assert.Equal((5, 3, 1), (s.Games, s.Wins, s.Errors));
        Assert.Equal((30, 20, 50), (s.MedianSeconds, s.MinSeconds, s.MaxSeconds));
        Assert.False(BalanceGoals.Met(s), "a lesson level won 3 of 5 by the novice misses its 90 %");
    }
}
