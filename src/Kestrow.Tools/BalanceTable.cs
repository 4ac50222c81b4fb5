using System.Globalization;
using System.Text;

namespace Kestrow.Tools;

/// <summary>
/// The measured balance as a Markdown table, kept in docs/levels.md between two marker lines so
/// that a new run replaces it and leaves the rest of the page alone.
/// </summary>
public static class BalanceTable
{
    public const string Begin = "<!-- balance table: written by kestrow --balance; do not edit by hand -->";
    public const string End = "<!-- end of balance table -->";

    public static string Markdown(IReadOnlyList<BalanceSummary> summaries, int seeds)
    {
        ArgumentNullException.ThrowIfNull(summaries);
        var bots = new List<string>();
        foreach (var s in summaries)
            if (!bots.Contains(s.Bot)) bots.Add(s.Bot);

        var text = new StringBuilder();
        text.Append("| # | Name |");
        foreach (var bot in bots) text.Append(CultureInfo.InvariantCulture, $" {Title(bot)} wins | {Title(bot)} round s (median, range) |");
        text.Append('\n').Append("|---|---|");
        foreach (var _ in bots) text.Append("---|---|");
        text.Append('\n');

        var levels = new SortedDictionary<int, string>();
        foreach (var s in summaries) levels[s.Level] = s.Name;
        foreach (var (level, name) in levels)
        {
            text.Append(CultureInfo.InvariantCulture, $"| {level} | {name} |");
            foreach (var bot in bots)
            {
                var s = Find(summaries, level, bot);
                if (s == null)
                {
                    text.Append(" | |");
                    continue;
                }

                var flag = BalanceGoals.Met(s) ? "" : " ⚠";
                var time = double.IsNaN(s.MedianSeconds) ? "–" : string.Create(CultureInfo.InvariantCulture, $"{s.MedianSeconds:0.0} ({s.MinSeconds:0.0}–{s.MaxSeconds:0.0})");
                text.Append(CultureInfo.InvariantCulture, $" {s.Wins}/{s.Games}{flag} | {time} |");
            }

            text.Append('\n');
        }

        text.Append('\n').Append(CultureInfo.InvariantCulture, $"Seeds 1 to {seeds} for each level and bot; ⚠ marks a level that misses a goal.\n");
        return text.ToString();
    }

    /// <summary>
    /// Puts <paramref name="table"/> between the markers of <paramref name="page"/>; a page without
    /// them gets them, with the table, at its end.
    /// </summary>
    public static string Replace(string page, string table)
    {
        ArgumentNullException.ThrowIfNull(page);
        var block = Begin + "\n" + table.TrimEnd('\n') + "\n" + End;
        var begin = page.IndexOf(Begin, StringComparison.Ordinal);
        var end = begin < 0 ? -1 : page.IndexOf(End, begin, StringComparison.Ordinal);
        if (begin < 0 || end < 0) return page.TrimEnd('\n') + "\n\n" + block + "\n";
        return page[..begin] + block + page[(end + End.Length)..];
    }

    private static string Title(string bot) => bot.Length == 0 ? bot : char.ToUpperInvariant(bot[0]) + bot[1..];

    private static BalanceSummary? Find(IReadOnlyList<BalanceSummary> summaries, int level, string bot)
    {
        foreach (var s in summaries)
            if (s.Level == level && s.Bot == bot) return s;
        return null;
    }
}
