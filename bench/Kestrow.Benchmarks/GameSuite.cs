using System.Diagnostics;
using Engine;
using Engine.Hosting;

namespace Kestrow.Benchmarks;

/// <summary>
/// The heaviest shipped level played by the bot from the menu to the round end. Headless: the
/// whole game frame without rendering (median, 99th percentile) and the bytes each in-play frame
/// allocates. Windowed (needs a display; give Xvfb a 1200×2000 screen for 1080×1920): frames a
/// second with rendering while the bot plays, at 540×960 and 1080×1920: at full render scale
/// without a frame cap, at the scale the render scale governor chooses (capped at 60, as the game
/// runs), and without shadows for comparison; with the draw calls and triangles of a frame.
/// </summary>
public sealed class GameSuite : IBenchmarkSuite
{
    private const int HeadlessRounds = 3;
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

        foreach (var (w, h) in new[] { (540, 960), (1080, 1920) })
        {
            var full = RunWindowed(w, h, index, Mode.FullScale);
            report.Add($"game windowed {w}x{h}, render scale 1, uncapped, FPS while the bot plays", full.Fps, "FPS");
            report.Add($"game windowed {w}x{h}, draw calls a frame", full.DrawCalls, "calls");
            report.Add($"game windowed {w}x{h}, triangles a frame", full.Triangles, "triangles");
            var auto = RunWindowed(w, h, index, Mode.Auto);
            report.Add($"game windowed {w}x{h}, render scale auto, capped at 60, FPS while the bot plays", auto.Fps, "FPS");
            report.Add($"game windowed {w}x{h}, render scale the governor chose", auto.Scale, "scale");
            report.Add($"game windowed {w}x{h}, render scale 1, no shadows, uncapped, FPS while the bot plays", RunWindowed(w, h, index, Mode.NoShadows).Fps, "FPS");
        }
    }

    private enum Mode
    {
        FullScale,
        Auto,
        NoShadows,
    }

    private readonly record struct WindowRun(double Fps, float Scale, double DrawCalls, double Triangles);

    private static void RunHeadless(BenchReport report, int levelIndex)
    {
        var times = new List<double>();
        var bytes = new List<long>();
        for (var round = 0; round < HeadlessRounds; round++)
        {
            var dir = BotGame.TempData("game");
            using var host = BotGame.Headless(dir, seed: round + 1);
            using var session = BotGame.Start(host.Runtime, levelIndex, round + 1);
            var played = 0;
            while (session.Reporter.Records.Count == 0 && played < 60 * 120)
            {
                var inPlay = BotGame.InPlay;
                var alloc = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                host.RunFrame();
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (inPlay && BotGame.InPlay)
                {
                    times.Add(ms);
                    bytes.Add(GC.GetAllocatedBytesForCurrentThread() - alloc);
                }

                played++;
            }

            var r = session.Reporter.Records.Count > 0 ? session.Reporter.Records[0] : null;
            Console.WriteLine($"# headless round {round + 1}: {r?.Name} {r?.Result}, {r?.Seconds:0.0} s, {r?.EnemiesKilled} killed");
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
        report.Add("game headless in-play frames allocating nothing", sorted.Length == 0 ? 0 : 100.0 * zero / sorted.Length, "%");
    }

    private static WindowRun RunWindowed(int width, int height, int levelIndex, Mode mode)
    {
        var dir = BotGame.TempData("game-window");
        var auto = mode == Mode.Auto;
        var shadows = mode != Mode.NoShadows;
        using var host = WindowHost.TryCreate(
            new EngineOptions { LogToConsole = false, DataDirectory = dir, Seed = 1 },
            new WindowOptions { Width = width, Height = height, Hidden = false, Resizable = false, Msaa = false, TargetFps = auto ? 60 : 0, FixedFrameTime = 1f / 60f, AutoRenderScale = auto },
            out var error) ?? throw new InvalidOperationException(error);
        var render = host.Runtime.GetService<RenderService>();
        using var session = BotGame.Start(host.Runtime, levelIndex, 1);
        // The main scene sets its own render settings as it loads: switch shadows once it has.
        // The game caps itself at 60 frames a second; the uncapped runs lift that cap the same way.
        for (var i = 0; i < 60 * 30 && !BotGame.InPlay; i++)
        {
            host.RunFrame();
            if (!shadows) render.Settings.Shadows = false;
            if (!auto) host.Runtime.Time.TargetFrameRate = 0;
        }

        // The cross-fade into play first (with the governor, long enough for it to settle), then frames of the fight.
        host.RunFrames(auto ? 600 : 60);
        var frames = 0;
        double submit = 0, driver = 0, draws = 0, triangles = 0;
        var start = Stopwatch.GetTimestamp();
        while (frames < WindowFrames && BotGame.InPlay)
        {
            host.RunFrame();
            frames++;
            submit += render.Stats.SubmitCpuMs;
            driver += render.Stats.DriverMs;
            draws += render.Stats.DrawCalls;
            triangles += render.Stats.Triangles;
        }

        var fps = frames / Stopwatch.GetElapsedTime(start).TotalSeconds;
        // Where the frame goes: the 3D pass's submission on the CPU (of it, waiting on the driver) and its draw calls.
        var scale = RenderScale.Clamp(render.Settings.RenderScale);
        var governor = host.RenderScaleGovernor;
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"#   {width}x{height} {(auto ? "auto" : "fixed")} scale {scale:0.00}{(shadows ? "" : " no shadows")}: {1000 / fps:0.0} ms a frame, 3D submission {submit / frames:0.0} ms (driver {driver / frames:0.0} ms), {draws / frames:0} draw calls, {triangles / frames:0} triangles, {frames} frames{(governor != null ? $", governor: {governor.Changes} changes, last stretch could run {governor.MeasuredFps:0} FPS" : "")}"));
        return new WindowRun(fps, scale, draws / frames, triangles / frames);
    }

    private static double Quantile(List<double> sorted, double q) =>
        sorted.Count == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];
}
