using System.Diagnostics;
using Kestrow.Desktop;

namespace Kestrow.Benchmarks;

/// <summary>
/// The heaviest shipped level played by the bot from the menu to the round end. Headless: the
/// whole game frame without rendering (median, 99th percentile) and the bytes each in-play frame
/// allocates (median, mean, largest). Windowed (needs a display; give Xvfb a 1200×2000 screen for
/// 1080×1920): the window the game itself opens (<see cref="GameWindow.Options"/>: its
/// anti-aliasing, frame rate cap and render scale governor), played for a whole round after a
/// first round that lets the governor settle and save its scale, as a player's second run starts;
/// median and 5th-percentile frames a second, the scale it ended at. Beside it, each on its own
/// row and named: full render scale without a cap (--fps 0), the same without anti-aliasing,
/// with the window's 4× multisampling instead, and without shadows.
/// Sizes and rows can be narrowed: GAME_SIZES=540x960,1080x1920 and
/// GAME_ROWS=shipped,uncapped,no-aa,msaa,no-shadows (default: all of them); scale=0.7 is a row
/// without a cap at that fixed render scale, no-vsync the shipped window without vsync. GAME_PASSES=1 times each pass (<see cref="PassTimeProbe"/>); GAME_AB=NAME
/// alternates an old and a new way of one part (<see cref="AbTrial"/>).
/// </summary>
public sealed class GameSuite : IBenchmarkSuite
{
    private const int HeadlessRounds = 3;

    /// <summary>Headless rounds played (GAME_HEADLESS_ROUNDS=12 gives an allocation trace more samples).</summary>
    private static int HeadlessRoundCount =>
        int.TryParse(Environment.GetEnvironmentVariable("GAME_HEADLESS_ROUNDS"), out var n) && n > 0 ? n : HeadlessRounds;
    private const int WindowFrames = 360;

    public string Name => "game";

    public void Run(BenchReport report)
    {
        var (index, key, objects) = BotGame.HeaviestLevel();
        Console.WriteLine($"# heaviest level: {key} (number {index + 1}, {objects} placed objects)");
        RunHeadless(report, index);
        ReplayRecordingBench.Run(report, index);
        if (!DisplayProbe.CanOpenDisplay(out var why))
        {
            Console.WriteLine($"# windowed part skipped: {why}");
            return;
        }

        var rows = Environment.GetEnvironmentVariable("GAME_ROWS")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            ?? ["shipped", "uncapped", "no-aa", "msaa", "no-shadows"];
        foreach (var size in Sizes())
        {
            foreach (var row in rows)
            {
                var run = row switch
                {
                    "shipped" => RunShipped(size, index, w => w),
                    "no-vsync" => RunShipped(size, index, w => w with { VSync = false }),
                    "uncapped" => RunWindowed(size, index, row, ["--fps", "0", "--render-scale", "1"], w => w, shadows: true, WindowFrames),
                    "no-aa" => RunWindowed(size, index, row, ["--fps", "0", "--render-scale", "1"], w => w with { AntiAliasing = AntiAliasing.None }, shadows: true, WindowFrames),
                    "msaa" => RunWindowed(size, index, row, ["--fps", "0", "--render-scale", "1"], w => w with { AntiAliasing = AntiAliasing.None, Msaa = true, MsaaMinimumFps = 0f }, shadows: true, WindowFrames),
                    "no-shadows" => RunWindowed(size, index, row, ["--fps", "0", "--render-scale", "1"], w => w, shadows: false, WindowFrames),
                    _ when row.StartsWith("scale=", StringComparison.Ordinal) => RunWindowed(size, index, row, ["--fps", "0", "--render-scale", row["scale=".Length..]], w => w, shadows: true, WindowFrames),
                    _ => throw new ArgumentException($"GAME_ROWS: unknown row '{row}' (shipped, no-vsync, uncapped, no-aa, msaa, no-shadows, scale=X)"),
                };
                var name = $"game windowed {size}, {row}";
                report.Add($"{name}, median FPS", run.MedianFps, "FPS");
                report.Add($"{name}, 5th percentile FPS", run.LowFps, "FPS");
                report.Add($"{name}, render scale at the end", run.Scale, "scale");
                if (row is "uncapped")
                {
                    report.Add($"{name}, draw calls a frame", run.DrawCalls, "calls");
                    report.Add($"{name}, triangles a frame", run.Triangles, "triangles");
                }
            }
        }
    }

    private static IEnumerable<string> Sizes() =>
        Environment.GetEnvironmentVariable("GAME_SIZES")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
        ?? ["540x960", "720x1280", "1080x1920", "1280x720"];

    private readonly record struct WindowRun(double MedianFps, double LowFps, float Scale, double DrawCalls, double Triangles);

    /// <summary>
    /// The game's own window: a first round until the governor has settled (its scale saved when
    /// the window closes), then a second window on the same data that starts from that scale and
    /// is measured over its whole round in play.
    /// </summary>
    private static WindowRun RunShipped(string size, int levelIndex, Func<WindowOptions, WindowOptions> change)
    {
        var dir = BotGame.TempData("game-window");
        RunWindowed(size, levelIndex, "shipped, settling", [], change, shadows: true, frames: 900, dir);
        return RunWindowed(size, levelIndex, "shipped", [], change, shadows: true, frames: int.MaxValue, dir);
    }

    private static WindowRun RunWindowed(string size, int levelIndex, string row, string[] flags, Func<WindowOptions, WindowOptions> change, bool shadows, int frames, string? dataDirectory = null)
    {
        var dir = dataDirectory ?? BotGame.TempData("game-window");
        var parsed = CommandLineParser.Parse([.. flags, "--window", size, "--data-dir", dir]);
        var launch = parsed.Options ?? throw new InvalidOperationException(parsed.Error);
        var window = change(GameWindow.Options(launch, DisplaySettings.Load(dir)) with { Resizable = false, Hidden = false });
        using var host = WindowHost.TryCreate(
            new EngineOptions { LogToConsole = false, DataDirectory = dir, Seed = 1 }, window, out var error) ?? throw new InvalidOperationException(error);
        GameWindow.Opened(host);
        var render = host.Runtime.GetService<RenderService>();
        // As the game does with --render-scale.
        if (launch.RenderScale is { } fixedScale) render.Settings.RenderScale = fixedScale;
        var startScale = render.Settings.RenderScale;
        using var session = BotGame.Start(host.Runtime, levelIndex, 1);
        // The main scene sets its own render settings as it loads: switch shadows once it has.
        for (var i = 0; i < 60 * 30 && !BotGame.InPlay; i++)
        {
            host.RunFrame();
            if (!shadows) render.Settings.Shadows = false;
        }

        // The cross-fade into play first, then frames of the fight (all of the round's, for the shipped window).
        host.RunFrames(60);
        SwitchOff(render, Environment.GetEnvironmentVariable("GAME_OFF"));
        using var passes = PassTimeProbe.StartIfAsked(host.Runtime, render);
        var ab = AbTrial.StartIfAsked(render);
        var times = new List<double>();
        double draws = 0, triangles = 0, present = 0;
        var last = Stopwatch.GetTimestamp();
        while (times.Count < frames && BotGame.InPlay && !host.CloseRequested)
        {
            host.RunFrame();
            var now = Stopwatch.GetTimestamp();
            times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            ab?.OnFrame(times[^1]);
            last = now;
            present += host.LastPresentSeconds * 1000;
            draws += render.Stats.DrawCalls;
            triangles += render.Stats.Triangles;
        }

        passes?.Print(size, row);
        ab?.Print(size, row);
        var count = Math.Max(1, times.Count);
        var mean = times.Count == 0 ? 0 : times.Average();
        times.Sort();
        var median = Quantile(times, 0.5);
        var slow = Quantile(times, 0.95);
        var scale = RenderScale.Clamp(render.Settings.RenderScale);
        var governor = host.RenderScaleGovernor;
        var aa = host.MultisampleActive ? $"{host.MultisampleCount}x multisampling" : ScreenPass.For(scale, render.Settings.AntiAliasing).Smoothed ? "FXAA" : "none";
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"#   {size} {row}: {(window.TargetFps == 0 ? "no cap" : $"cap {window.TargetFps}")}, vsync {(window.VSync ? "on" : "off")}, governor {(window.AutoRenderScale ? $"on (from {startScale:0.0})" : "off")}, anti-aliasing {window.AntiAliasing}{(window.Msaa ? " + 4x MSAA window" : "")} (at the end: {aa}); " +
            $"median {median:0.0} ms, 95th percentile {slow:0.0} ms, mean {mean:0.0} ms, scale {scale:0.0} at the end, {draws / count:0} draw calls, {triangles / count:0} triangles, {times.Count} frames, {present / count:0.0} ms a frame in the swap{(governor != null ? $", governor: {governor.Changes} changes, last stretch could run {governor.MeasuredFps:0} FPS" : "")}; load average {LoadAverage()}"));
        return new WindowRun(median > 0 ? 1000 / median : 0, slow > 0 ? 1000 / slow : 0, scale, draws / count, triangles / count);
    }

    /// <summary>
    /// GAME_OFF=soft-particles,glow,canvases switches parts of the frame off in every windowed row,
    /// to see what each costs (the row's line says so); unset, the frame is the game's.
    /// </summary>
    private static void SwitchOff(RenderService render, string? parts)
    {
        if (string.IsNullOrEmpty(parts)) return;
        foreach (var part in parts.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            switch (part)
            {
                case "soft-particles":
                    render.Settings.SoftParticles = false;
                    break;
                case "glow":
                    foreach (var g in Scenes.FindObjectsOfType<Kestrow.Components.GlowPrePass>()) g.SceneObject.SetActive(false);
                    foreach (var g in Scenes.FindObjectsOfType<Kestrow.Components.GlowCompose>()) g.Enabled = false;
                    break;
                case "canvases":
                    foreach (var c in Scenes.FindObjectsOfType<Canvas>()) c.Enabled = false;
                    break;
                default:
                    throw new ArgumentException($"GAME_OFF: unknown part '{part}' (soft-particles, glow, canvases)");
            }

            Console.WriteLine($"#   switched off: {part}");
        }
    }

    /// <summary>The machine's load averages (1, 5 and 15 minutes), which the windowed figures move with.</summary>
    internal static string LoadAverage()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return parts.Length >= 3 ? $"{parts[0]} {parts[1]} {parts[2]}" : "?";
        }
        catch (IOException)
        {
            return "?";
        }
    }

    private static void RunHeadless(BenchReport report, int levelIndex)
    {
        var rounds = HeadlessRoundCount;
        var times = new List<double>(rounds * 60 * 60);
        var bytes = new List<long>(rounds * 60 * 60);
        using var sampler = AllocationSampler.Create();
        for (var round = 0; round < rounds; round++)
        {
            var dir = BotGame.TempData("game");
            using var host = BotGame.Headless(dir, seed: round + 1);
            using var session = BotGame.Start(host.Runtime, levelIndex, round + 1);
            var played = 0;
            while (session.Reporter.Records.Count == 0 && played < 60 * 120)
            {
                var inPlay = BotGame.InPlay;
                if (sampler != null) sampler.On = inPlay;
                PlayMarker.Log.Measuring(inPlay);
                var alloc = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                host.RunFrame();
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                // Read before the lists grow: their own growth is the bench's, not the frame's.
                var allocated = GC.GetAllocatedBytesForCurrentThread() - alloc;
                if (inPlay && BotGame.InPlay)
                {
                    times.Add(ms);
                    bytes.Add(allocated);
                }

                played++;
            }

            PlayMarker.Log.Measuring(false);
            var r = session.Reporter.Records.Count > 0 ? session.Reporter.Records[0] : null;
            Console.WriteLine($"# headless round {round + 1}: {r?.Name} {r?.Result}, {r?.Seconds:0.0} s, {r?.EnemiesKilled} killed");
        }

        if (sampler != null)
        {
            sampler.On = false;
            sampler.Print("headless frames in play");
        }

        times.Sort();
        var sorted = bytes.ToArray();
        Array.Sort(sorted);
        var zero = 0;
        foreach (var b in sorted)
            if (b == 0) zero++;
        report.Add("game headless frame in play, median", Quantile(times, 0.5), "ms");
        report.Add("game headless frame in play, 99th percentile", Quantile(times, 0.99), "ms");
        report.Add("game headless frames in play", times.Count, "frames");
        report.Add("game headless allocated per in-play frame, median", sorted.Length == 0 ? 0 : sorted[sorted.Length / 2], "B/frame");
        report.Add("game headless allocated per in-play frame, mean", sorted.Length == 0 ? 0 : sorted.Average(), "B/frame");
        report.Add("game headless allocated per in-play frame, largest", sorted.Length == 0 ? 0 : sorted[^1], "B/frame");
        report.Add("game headless in-play frames allocating nothing", sorted.Length == 0 ? 0 : 100.0 * zero / sorted.Length, "%");
    }

    /// <summary>
    /// Nearest-rank quantile: for 250 values and q 0.99, 247.5 rounds up to rank 248, index 247.
    /// The clamp keeps a q of 0 from giving index -1, and an empty list yields 0.
    /// </summary>
    private static double Quantile(List<double> sorted, double q) =>
        sorted.Count == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];
}
