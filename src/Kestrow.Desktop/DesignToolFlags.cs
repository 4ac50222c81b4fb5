/*
 * Reads and checks the values of the level tools' flags in two stages. Apply parses one flag's
 * value and swaps the caller's options for a changed copy; Conflict then judges the combined
 * options, so it is meaningful only once every flag has been applied. Both report by return value:
 * null means accepted, anything else is the message to show. Numbers are read as bare digits in
 * the invariant culture, so signs, spaces and separators are refused whatever the machine's
 * locale.
 */
using System.Globalization;

namespace Kestrow.Desktop;

/// <summary>The level designers' flags that take a value: --map, --out and the balance run's --seeds, --jobs and --levels.</summary>
internal static class DesignToolFlags
{
    /// <summary>The highest level number the tools accept; the shipped list is far shorter.</summary>
    public const int MaxLevelNumber = 100_000;

    public static bool TakesValue(string name) => name is "--map" or "--out" or "--seeds" or "--jobs" or "--levels";

    public static string ValueHint(string name) => name switch
    {
        "--map" => "a level number, 1 or more",
        "--out" => "a file path (--map) or a folder (--balance)",
        "--levels" => "a range of level numbers such as 1-5, or one number",
        _ => "a whole number, 1 or more",
    };

    /// <summary>
    /// The options are replaced only after the value passes, so an error leaves them as they were.
    /// The name must be one that TakesValue accepts, because the default case stores the number of
    /// any name but --seeds as Jobs.
    /// </summary>
    public static string? Apply(ref LaunchOptions options, string name, string value)
    {
        switch (name)
        {
            case "--map":
                if (!TryLevel(value, out var level)) return $"--map: '{value}' is not a level number from 1 to {MaxLevelNumber}";
                options = options with { MapLevel = level };
                return null;
            case "--out":
                if (string.IsNullOrWhiteSpace(value)) return "--out: the path is empty";
                options = options with { OutPath = value };
                return null;
            case "--levels":
                if (!TryRange(value, out var first, out var last))
                    return $"--levels: '{value}' is not a range of level numbers such as 1-5 (first at most last, from 1 to {MaxLevelNumber})";
                options = options with { LevelRange = (first, last) };
                return null;
            default:
                // A number too large for an int fails to parse and gets the same message as one
                // out of range.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1 || count > 10_000)
                    return $"{name}: '{value}' is not a whole number from 1 to 10000";
                options = name == "--seeds" ? options with { Seeds = count } : options with { Jobs = count };
                return null;
        }
    }

    /// <summary>What the tools' flags cannot be combined with; null when the line is sound.</summary>
    public static string? Conflict(LaunchOptions o)
    {
        // Names the tool for the messages below; null means neither was asked for. With both set
        // it says --map, but the next check returns first.
        var tool = o.MapLevel != null ? "--map" : o.Balance ? "--balance" : null;
        if (o.MapLevel != null && o.Balance) return "--map and --balance each run on their own; give one of them";
        if (tool != null && (o.Sandbox || o.Scene != null || o.CheckLevels != null || o.Autoplay || o.Rounds != null || o.ScreenshotPath != null || o.WatchLevels || o.RecordPath != null || o.ReplayPath != null))
            return $"{tool} runs on its own; it cannot be combined with the game's flags";
        if (tool != null && o.OutPath == null)
            return tool == "--map" ? "--map needs --out FILE.png, the image to write" : "--balance needs --out DIR, the folder to write the report to";
        if (tool == null && o.OutPath != null) return "--out goes with --map or --balance";
        // This also refuses these three flags beside --map, since a line with both tools has
        // already been turned away.
        if (!o.Balance && (o.Seeds != null || o.Jobs != null || o.LevelRange != null)) return "--seeds, --jobs and --levels go with --balance";
        if (o.WatchLevels && o.Level == null) return "--watch-levels needs --level N, the level to watch";
        if (o.WatchLevels && o.Headless) return "--watch-levels shows the level in a window and cannot be used with --headless";
        return null;
    }

    private static bool TryLevel(string value, out int level) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out level) && level is >= 1 and <= MaxLevelNumber;

    /// <summary>
    /// Splits at the first dash: "1-5" gives 1 and 5, and "7" gives 7 and 7. "5-1" fails the order
    /// check, "-5" has an empty first half, and "1-2-3" leaves "2-3", which is not all digits.
    /// After false, the out values may be partly filled and mean nothing.
    /// </summary>
    private static bool TryRange(string value, out int first, out int last)
    {
        first = last = 0;
        var dash = value.IndexOf('-', StringComparison.Ordinal);
        if (dash < 0)
        {
            if (!TryLevel(value, out first)) return false;
            last = first;
            return true;
        }

        return TryLevel(value[..dash], out first) && TryLevel(value[(dash + 1)..], out last) && first <= last;
    }
}
