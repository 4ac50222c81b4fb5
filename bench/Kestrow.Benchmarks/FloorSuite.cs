using System.Diagnostics;
using System.Globalization;
using Kestrow.Desktop;

namespace Kestrow.Benchmarks;

/// <summary>
/// The game's frame against a floor: the bot plays the heaviest level in the game's own window at
/// full render scale without a cap; one frame's shadow pass and main opaque pass are recorded and
/// drawn again through raw Raylib calls (<see cref="RawFrameFloor"/>: the same draw calls,
/// triangles, shadow map size and window, one lit shader). Game frames and floor frames alternate
/// in stretches in the same window; prints both medians and game / floor (goal: 1.3 or less), at
/// 540 × 960 and 1080 × 1920. The floor leaves out everything but those two passes (sky,
/// particles, glow, outline, canvases, anti-aliasing, the update).
/// </summary>
public sealed class FloorSuite : IBenchmarkSuite
{
    private const int Stretch = 120;
    private const int Stretches = 3;

    public string Name => "floor";

    public bool NeedsDisplay => true;

    public void Run(BenchReport report)
    {
        var (index, _, _) = BotGame.HeaviestLevel();
        foreach (var size in new[] { "540x960", "1080x1920" })
        {
            var (game, floor, calls, triangles, floorCalls, floorTriangles) = Measure(size, index);
            report.Add($"floor {size}, game frame median", game, "ms");
            report.Add($"floor {size}, floor frame median", floor, "ms");
            report.Add($"floor {size}, game / floor", floor > 0 ? game / floor : 0, "x");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"#   {size}: game {calls:0} draw calls and {triangles:0} triangles a frame (every pass); floor {floorCalls} and {floorTriangles} (shadow and opaque passes as recorded); load average {GameSuite.LoadAverage()}"));
        }
    }

    private static (double Game, double Floor, double Calls, double Triangles, int FloorCalls, int FloorTriangles) Measure(string size, int levelIndex)
    {
        var dir = BotGame.TempData("floor");
        var launch = CommandLineParser.Parse(["--fps", "0", "--render-scale", "1", "--window", size]).Options!;
        var window = GameWindow.Options(launch, new DisplaySettings()) with { Resizable = false, Hidden = false };
        using var host = WindowHost.TryCreate(new EngineOptions { LogToConsole = false, DataDirectory = dir, Seed = 1 }, window, out var error)
            ?? throw new InvalidOperationException(error);
        GameWindow.Opened(host);
        var render = host.Runtime.GetService<RenderService>();
        using var session = BotGame.Start(host.Runtime, levelIndex, 1);
        for (var i = 0; i < 60 * 30 && !BotGame.InPlay; i++) host.RunFrame();
        host.RunFrames(120);

        var recording = new FrameRecording { ClearColor = host.ClearColor };
        render.Pipeline!.Recording = recording;
        host.RunFrame();
        render.Pipeline.Recording = null;
        using var floor = new RawFrameFloor(recording);

        var game = new List<double>();
        var raw = new List<double>();
        double calls = 0, triangles = 0;
        for (var s = 0; s < Stretches; s++)
        {
            for (var i = 0; i < Stretch && BotGame.InPlay; i++)
            {
                var start = Stopwatch.GetTimestamp();
                host.RunFrame();
                game.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                calls += render.Stats.DrawCalls;
                triangles += render.Stats.Triangles;
            }

            // The first floor frame also shows the game's last one. FLOOR_SHOTS=DIR keeps a picture of each side.
            var shots = Environment.GetEnvironmentVariable("FLOOR_SHOTS");
            if (shots != null && s == 0)
            {
                Directory.CreateDirectory(shots);
                host.RequestScreenshot(Path.Combine(shots, $"game-{size}.png"));
                host.RunFrame();
            }

            floor.DrawFrame(shots != null && s == 0 ? Path.Combine(shots, $"floor-{size}.png") : null);
            for (var i = 0; i < Stretch; i++)
            {
                var start = Stopwatch.GetTimestamp();
                floor.DrawFrame();
                raw.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }

        return (Median(game), Median(raw), calls / Math.Max(1, game.Count), triangles / Math.Max(1, game.Count), floor.DrawCalls, floor.Triangles);
    }

    private static double Median(List<double> times)
    {
        if (times.Count == 0) return 0;
        times.Sort();
        return times[times.Count / 2];
    }
}
