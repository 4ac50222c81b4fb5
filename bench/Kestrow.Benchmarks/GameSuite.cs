/*
 * Picks the level with the most placed objects, then plays it twice over: first without rendering,
 * then in real windows if a display can be opened. The headless part pools the in-play frames of
 * several seeded rounds and reports quantiles over all of them. The windowed part starts a new
 * host and session for each size and scale, waits until the round is in play, and derives the
 * frame rate from one uninterrupted stretch of frames. Both drive the game frame by frame and use
 * BotGame.InPlay to decide which frames count.
 */
using System.Diagnostics;
using Engine;
using Engine.Hosting;

namespace Kestrow.Benchmarks;

/// <summary>
/// The heaviest shipped level played by the bot from the menu to the round end. Headless: the
/// whole game frame without rendering (median, 99th percentile) and the bytes each in-play frame
/// allocates. Windowed (needs a display; give Xvfb a 1200×2000 screen for 1080×1920): frames a
/// second with rendering while the bot plays, at 540×960 and 1080×1920 and several render
/// scales of the 3D pass, and the largest scale that holds 60 FPS.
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
        if (!DisplayProbe.CanOpenDisplay(out var why))
        {
            Console.WriteLine($"# windowed part skipped: {why}");
            return;
        }

        foreach (var (w, h) in new[] { (540, 960), (1080, 1920) })
        {
            // Zero means no scale has reached 60 FPS yet, and is what gets reported if none does.
            var chosen = 0f;
            foreach (var scale in new[] { 1f, 0.85f, 0.75f, 0.6f, 0.5f })
            {
                var fps = RunWindowed(w, h, scale, index);
                report.Add($"game windowed {w}x{h}, render scale {scale:0.00}, FPS while the bot plays", fps, "FPS");
                // Scales run from large to small, so the first to reach 60 is the largest: with
                // 45, 52, 63 FPS the third, 0.75, is kept and later ones cannot replace it.
                if (chosen == 0f && fps >= 60) chosen = scale;
                // The small size stops at its first passing scale; the large one goes on to
                // measure all five.
                if (chosen != 0f && w == 540) break;
            }

            report.Add($"game windowed {w}x{h}, largest render scale holding 60 FPS", chosen, "scale");
        }
    }

    private static void RunHeadless(BenchReport report, int levelIndex)
    {
        var times = new List<double>();
        var bytes = new List<long>();
        for (var round = 0; round < HeadlessRounds; round++)
        {
            // A new directory per round keeps data written by one round out of the next.
            var dir = BotGame.TempData("game");
            using var host = BotGame.Headless(dir, seed: round + 1);
            using var session = BotGame.Start(host.Runtime, levelIndex, round + 1);
            var played = 0;
            // Ends at the first finished round record, or after 7,200 frames, which is 120 s of
            // game time at the 1/60 s headless step.
            while (session.Reporter.Records.Count == 0 && played < 60 * 120)
            {
                var inPlay = BotGame.InPlay;
                var alloc = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                host.RunFrame();
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                // Play must hold both before and after the frame, so the frames that enter or
                // leave a round are left out.
                if (inPlay && BotGame.InPlay)
                {
                    times.Add(ms);
                    bytes.Add(GC.GetAllocatedBytesForCurrentThread() - alloc);
                }

                played++;
            }

            // Null when the frame cap came first; the line then prints with blank fields.
            var r = session.Reporter.Records.Count > 0 ? session.Reporter.Records[0] : null;
            Console.WriteLine($"# headless round {round + 1}: {r?.Name} {r?.Result}, {r?.Seconds:0.0} s, {r?.EnemiesKilled} killed");
        }

        // Quantile expects ascending input and does not sort for itself.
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
        // The mean shows occasional large allocations that the median hides.
        report.Add("game headless allocated per in-play frame, mean", sorted.Length == 0 ? 0 : sorted.Average(), "B/frame");
        report.Add("game headless in-play frames allocating nothing", sorted.Length == 0 ? 0 : 100.0 * zero / sorted.Length, "%");
    }

    private static double RunWindowed(int width, int height, float scale, int levelIndex)
    {
        var dir = BotGame.TempData("game-window");
        // TargetFps 0 leaves the rate uncapped while the step stays at 1/60 s, so a slow machine
        // lowers the FPS figure but not the game time covered by each frame.
        using var host = WindowHost.TryCreate(
            new EngineOptions { LogToConsole = false, DataDirectory = dir, Seed = 1 },
            new WindowOptions { Width = width, Height = height, Hidden = false, Resizable = false, Msaa = false, TargetFps = 0, FixedFrameTime = 1f / 60f },
            out var error) ?? throw new InvalidOperationException(error);
        var render = host.Runtime.GetService<RenderService>();
        render.Settings.RenderScale = scale;
        using var session = BotGame.Start(host.Runtime, levelIndex, 1);
        // Gives the game up to 1,800 frames to reach play; these stay outside the timing.
        for (var i = 0; i < 60 * 30 && !BotGame.InPlay; i++) host.RunFrame();
        // The cross-fade into play first, then frames of the fight.
        host.RunFrames(60);
        var frames = 0;
        double submit = 0, driver = 0, draws = 0;
        var start = Stopwatch.GetTimestamp();
        // Stops early if the round ends, so the rate uses the frames really run, not WindowFrames.
        while (frames < WindowFrames && BotGame.InPlay)
        {
            host.RunFrame();
            frames++;
            submit += render.Stats.SubmitCpuMs;
            driver += render.Stats.DriverMs;
            draws += render.Stats.DrawCalls;
        }

        var fps = frames / Stopwatch.GetElapsedTime(start).TotalSeconds;
        // Where the frame goes: the 3D pass's submission on the CPU (of it, waiting on the driver) and its draw calls.
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"#   {width}x{height} scale {scale:0.00}: {1000 / fps:0.0} ms a frame, 3D submission {submit / frames:0.0} ms (driver {driver / frames:0.0} ms), {draws / frames:0} draw calls"));
        return fps;
    }

    /// <summary>
    /// Nearest-rank quantile: for 250 values and q 0.99, 247.5 rounds up to rank 248, index 247.
    /// The clamp keeps a q of 0 from giving index -1, and an empty list yields 0.
    /// </summary>
    private static double Quantile(List<double> sorted, double q) =>
        sorted.Count == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];
}
