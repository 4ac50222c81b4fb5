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

    /// <summary>
    /// As <see cref="Replace"/>, for a run that measured only some levels: the rows of
    /// <paramref name="table"/> take the place of the same levels' rows in the page's table, and
    /// the rows of the levels it did not measure stay, in level order. Its header and closing
    /// lines replace the old ones.
    /// </summary>
    public static string ReplaceRows(string page, string table)
    {
        ArgumentNullException.ThrowIfNull(page);
        ArgumentNullException.ThrowIfNull(table);
        var begin = page.IndexOf(Begin, StringComparison.Ordinal);
        var end = begin < 0 ? -1 : page.IndexOf(End, begin, StringComparison.Ordinal);
        if (begin < 0 || end < 0) return Replace(page, table);

        var rows = new SortedDictionary<int, string>();
        foreach (var line in page[(begin + Begin.Length)..end].Split('\n'))
            if (LevelOf(line) is { } level) rows[level] = line;

        var lines = table.TrimEnd('\n').Split('\n');
        var head = new List<string>();
        var tail = new List<string>();
        var seenRow = false;
        foreach (var line in lines)
        {
            if (LevelOf(line) is { } level)
            {
                rows[level] = line;
                seenRow = true;
            }
            else if (seenRow) tail.Add(line);
            else head.Add(line);
        }

        var merged = new StringBuilder();
        foreach (var line in head) merged.Append(line).Append('\n');
        foreach (var row in rows.Values) merged.Append(row).Append('\n');
        foreach (var line in tail) merged.Append(line).Append('\n');
        return Replace(page, merged.ToString());
    }

    /// <summary>The level number of a table row ("| 7 | Name | ..."), or empty for any other line.</summary>
    private static int? LevelOf(string line)
    {
        if (!line.StartsWith("| ", StringComparison.Ordinal)) return null;
        var bar = line.IndexOf(" |", 2, StringComparison.Ordinal);
        return bar > 2 && int.TryParse(line.AsSpan(2, bar - 2), NumberStyles.None, CultureInfo.InvariantCulture, out var level) ? level : null;
    }

    private static string Title(string bot) => bot.Length == 0 ? bot : char.ToUpperInvariant(bot[0]) + bot[1..];

    private static BalanceSummary? Find(IReadOnlyList<BalanceSummary> summaries, int level, string bot)
    {
        foreach (var s in summaries)
            if (s.Level == level && s.Bot == bot) return s;
        return null;
    }
}
