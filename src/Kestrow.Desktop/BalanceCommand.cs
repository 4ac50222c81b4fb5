using System.Diagnostics;
using System.Globalization;
using Kestrow.AppCore;
using Kestrow.Configs;
using Kestrow.Tools;

namespace Kestrow.Desktop;

/// <summary>
/// <c>kestrow --balance [--seeds N] [--jobs J] [--levels A-B] --out DIR</c>: every level played by
/// the expert and the novice bot over seeds 1 to N, in J game processes at once; writes
/// balance.csv and balance.png to DIR and the balance table of docs/levels.md.
/// </summary>
internal static class BalanceCommand
{
    public const int DefaultSeeds = 10;

    /// <summary>The bots a balance run plays with, in the order of the table's columns.</summary>
    public static readonly string[] Bots = [BalanceGoals.Expert, BalanceGoals.Novice];

    public static int Run(LaunchOptions options, EngineOptions engine, TextWriter stdout, TextWriter stderr) => Run(options, engine, Bots, FindLevelsDoc(), stdout, stderr);

    /// <summary>As the command line runs it, with the bots and the page that keeps the table (none: DIR/balance.md) given.</summary>
    public static int Run(LaunchOptions options, EngineOptions engine, IReadOnlyList<string> bots, string? levelsDoc, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(options);
        var outDir = Path.GetFullPath(options.OutPath!);
        if (!TryPrepare(outDir, out var problem))
        {
            stderr.WriteLine($"kestrow: --out: {problem}");
            return KestrowApp.ExitCannotStart;
        }

        if (!TryLevelNames(engine, out var names, out problem))
        {
            stderr.WriteLine("kestrow: " + problem);
            return KestrowApp.ExitFailed;
        }

        var (first, last) = options.LevelRange ?? (1, names.Count);
        if (last > names.Count)
        {
            stderr.WriteLine($"kestrow: --levels: there is no level {last}; {GameContent.LevelsConfigFile} lists {names.Count}");
            return KestrowApp.ExitCannotStart;
        }

        var seeds = options.Seeds ?? DefaultSeeds;
        var jobs = new List<BalanceJob>();
        for (var level = first; level <= last; level++)
            foreach (var bot in bots)
                for (var seed = 1; seed <= seeds; seed++) jobs.Add(new BalanceJob(level, bot, seed));

        var work = Directory.CreateTempSubdirectory("kestrow-balance-");
        var clock = Stopwatch.StartNew();
        List<BalanceRow> rows;
        BalanceRun run;
        try
        {
            var (executable, leading) = GameCommand();
            run = new BalanceRun(executable, leading, BotArguments, work.FullName) { LevelName = level => names[level - 1] };
            var progress = new BalanceProgress(stderr, redraw: ReferenceEquals(stderr, Console.Error) && !Console.IsErrorRedirected, last - first + 1, jobs.Count);
            rows = run.Play(jobs, options.Jobs ?? Environment.ProcessorCount, progress);
        }
        finally
        {
            work.Delete(recursive: true);
        }

        foreach (var failure in run.Failures) stderr.WriteLine("kestrow: " + failure);
        var summaries = BalanceSummary.Of(rows);
        var csv = Path.Combine(outDir, "balance.csv");
        var png = Path.Combine(outDir, "balance.png");
        BalanceCsv.Write(csv, rows);
        BalanceChart.Save(png, summaries);
        var table = BalanceTable.Markdown(summaries, seeds);
        string written;
        if (levelsDoc != null)
        {
            // A run over some of the levels leaves the other levels' rows as they were.
            var partial = first != 1 || last != names.Count;
            var page = File.ReadAllText(levelsDoc);
            File.WriteAllText(levelsDoc, partial ? BalanceTable.ReplaceRows(page, table) : BalanceTable.Replace(page, table));
            written = levelsDoc;
        }
        else
        {
            written = Path.Combine(outDir, "balance.md");
            File.WriteAllText(written, table);
        }

        var minutes = clock.Elapsed;
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"kestrow: {rows.Count} games in {(int)minutes.TotalMinutes}:{minutes.Seconds:00}, {run.Failures.Count} failed; wrote {csv}, {png} and the table in {written}"));
        return run.Failures.Count == 0 ? KestrowApp.ExitOk : KestrowApp.ExitFailed;
    }

    /// <summary>The game's own command line for one bot.</summary>
    public static IReadOnlyList<string> BotArguments(string bot) => bot == BalanceGoals.Expert ? ["--autoplay"] : ["--autoplay", bot];

    /// <summary>How to start this same game: its executable beside this assembly, or the runtime with the assembly.</summary>
    private static (string Executable, IReadOnlyList<string> Leading) GameCommand()
    {
        var assembly = typeof(BalanceCommand).Assembly.Location;
        var appHost = Path.Combine(Path.GetDirectoryName(assembly)!, OperatingSystem.IsWindows() ? "Kestrow.Desktop.exe" : "Kestrow.Desktop");
        return File.Exists(appHost) ? (appHost, []) : ("dotnet", [assembly]);
    }

    private static bool TryPrepare(string dir, out string problem)
    {
        problem = "";
        try
        {
            var parent = Path.GetDirectoryName(dir);
            if (parent != null && !Directory.Exists(parent))
            {
                problem = $"the folder '{parent}' does not exist";
                return false;
            }

            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, ".kestrow-write-test-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"'{dir}' cannot be written: {e.Message}";
            return false;
        }
    }

    private static bool TryLevelNames(EngineOptions engine, out List<string> names, out string problem)
    {
        names = [];
        problem = "";
        using var host = new HeadlessHost(engine with { LogToFile = false });
        var loader = host.Runtime.GetService<AssetService>().Configs;
        GameContent.RegisterLevels(loader);
        try
        {
            foreach (var level in loader.Load<LevelsConfig>(GameContent.LevelsConfigFile).Levels) names.Add(level.Value?.Name ?? level.Key);
            return true;
        }
        catch (ConfigLoadException e)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>docs/levels.md of the checkout the command is run in (found from the current folder up), if any.</summary>
    private static string? FindLevelsDoc()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
        {
            var doc = Path.Combine(dir.FullName, "docs", "levels.md");
            if (File.Exists(doc) && File.Exists(Path.Combine(dir.FullName, "Kestrow.sln"))) return doc;
        }

        return null;
    }
}
