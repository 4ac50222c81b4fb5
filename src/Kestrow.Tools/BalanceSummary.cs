/*
 * Reduces the rows of a balance run to one record per level and bot that have games. Of first
 * gathers the distinct bots and levels, then scans the full row list again for each pair, so its
 * cost grows with rows times levels times bots.
 */
namespace Kestrow.Tools;

/// <summary>One level and bot of a balance run, summed up: wins out of games, and the round times of the won games.</summary>
public sealed record BalanceSummary(int Level, string Name, string Bot, int Games, int Wins, int Errors, double MedianSeconds, double MinSeconds, double MaxSeconds)
{
    /// <summary>
    /// The cast comes before the division, so 1 win in 4 games gives 0.25 and not an integer 0.
    /// </summary>
    public double WinRate => Games == 0 ? 0 : (double)Wins / Games;

    /// <summary>The summaries in level order, then in the order the bots first appear.</summary>
    public static List<BalanceSummary> Of(IReadOnlyList<BalanceRow> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var bots = new List<string>();
        var levels = new SortedSet<int>();
        foreach (var row in rows)
        {
            if (!bots.Contains(row.Bot)) bots.Add(row.Bot);
            levels.Add(row.Level);
        }

        var summaries = new List<BalanceSummary>();
        foreach (var level in levels)
        {
            foreach (var bot in bots)
            {
                var games = 0;
                var wins = 0;
                var errors = 0;
                var name = "";
                var times = new List<double>();
                foreach (var row in rows)
                {
                    if (row.Level != level || row.Bot != bot) continue;
                    name = row.Name;
                    games++;
                    if (row.Result == BalanceRow.Error) errors++;
                    if (!row.Won) continue;
                    wins++;
                    times.Add(row.Seconds);
                }

                // A pair without rows gets no record; BalanceTable then finds null for it and
                // leaves its cells blank.
                if (games == 0) continue;
                times.Sort();
                // Needs the sorted list, as do the minimum and maximum below. Won times 10, 12,
                // 15, 20 give (12 + 15) / 2 = 13.5; without a win it is NaN, which BalanceTable
                // prints as a dash.
                var median = times.Count == 0 ? double.NaN : times.Count % 2 == 1 ? times[times.Count / 2] : (times[(times.Count / 2) - 1] + times[times.Count / 2]) / 2;
                summaries.Add(new BalanceSummary(level, name, bot, games, wins, errors, median,
                    times.Count == 0 ? double.NaN : times[0], times.Count == 0 ? double.NaN : times[^1]));
            }
        }

        return summaries;
    }
}
