using System.Diagnostics;
using System.Numerics;

namespace Kestrow.Benchmarks;

/// <summary>
/// The frame loop itself: 10 000 objects whose scripts override no per-frame hook (they must
/// cost nothing per frame), and 1 000 scripts that move their transform every update.
/// Reports the median time of a frame and the bytes a steady-state frame allocates. With a
/// display it also measures a window frame drawing the title card (frame rate unlimited),
/// the host's own render path. Bulk destroy: the frame that destroys N updating root objects
/// at once (a level unload), for N = 2 000, 8 000, 32 000; its cost must grow linearly.
/// </summary>
public sealed class FrameSuite : IBenchmarkSuite
{
    private const int Samples = 400;
    private static readonly int[] DestroyCounts = [2_000, 8_000, 32_000];

    public string Name => "frame";

    public void Run(BenchReport report)
    {
        Measure1(report, "passive_10000", 10_000, static o => o.AddScript<PassiveScript>());
        Measure1(report, "updating_1000", 1_000, static o => o.AddScript<MovingScript>());
        foreach (var n in DestroyCounts) MeasureBulkDestroy(report, n);
        if (DisplayProbe.CanOpenDisplay(out var why)) MeasureWindow(report);
        else Console.WriteLine($"# frame.window_title skipped: {why}");
    }

    private static void MeasureWindow(BenchReport report)
    {
        var window = new WindowOptions { Width = 540, Height = 960, TargetFps = 0, Msaa = false };
        using var host = WindowHost.TryCreate(new EngineOptions { LogToConsole = false, DataDirectory = Path.GetTempPath() }, window, out var error)
            ?? throw new InvalidOperationException(error);
        var title = host.Runtime.GetService<TitleCard>();
        title.Text = "Kestrow";
        title.FontPath = ShippedFont();
        host.RunFrames(60);
        report.Add("frame.window_title.median", Measure.MedianMilliseconds(host.RunFrame, 200), "ms");
        report.Add("frame.window_title.allocated", Measure.AllocatedBytesPerCall(host.RunFrame, 200), "B/frame");
    }

    private static void Measure1(BenchReport report, string name, int count, Action<SceneObject> addScript)
    {
        using var host = new HeadlessHost();
        using (host.Runtime.Scenes.BeginConstruction())
        {
            for (var i = 0; i < count; i++)
            {
                var o = new SceneObject($"Bench {i}");
                o.Transform.LocalPosition = new Vector3(i % 100, 0f, i / 100);
                addScript(o);
            }
        }

        // First frames run the first-frame hooks and grow the loop's lists; then it is steady.
        host.RunFrames(60);
        report.Add($"frame.{name}.median", Measure.MedianMilliseconds(host.RunFrame, Samples), "ms");
        report.Add($"frame.{name}.allocated", Measure.AllocatedBytesPerCall(host.RunFrame, Samples), "B/frame");
    }

    /// <summary>
    /// Builds N updating objects, lets them settle, then times the calls that destroy all of
    /// them plus the frame whose end flushes the destroys. Median of five fresh builds.
    /// </summary>
    private static void MeasureBulkDestroy(BenchReport report, int count)
    {
        using var host = new HeadlessHost();
        var objects = new SceneObject[count];
        var times = new double[5];
        for (var round = 0; round < times.Length; round++)
        {
            using (host.Runtime.Scenes.BeginConstruction())
            {
                for (var i = 0; i < count; i++)
                {
                    objects[i] = new SceneObject("Doomed");
                    objects[i].AddScript<MovingScript>();
                }
            }

            host.RunFrames(3);
            var start = Stopwatch.GetTimestamp();
            // In creation order: the order a level unload walks its objects.
            for (var i = 0; i < count; i++) SceneObject.Destroy(objects[i]);
            host.RunFrame();
            times[round] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (host.Runtime.Loop.UpdatingScriptCount != 0) throw new InvalidOperationException("bulk destroy left scripts updating");
        }

        Array.Sort(times);
        report.Add($"frame.destroy_{count}.median", times[times.Length / 2], "ms");
        report.Add($"frame.destroy_{count}.per_object", times[times.Length / 2] * 1e6 / count, "ns");
    }

    /// <summary>The game's title font, found from the benchmark's output folder up to the repository.</summary>
    private static string? ShippedFont()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var font = Path.Combine(dir.FullName, "src", "Kestrow", "assets", "fonts", "Roboto-Bold.ttf");
            if (File.Exists(font)) return font;
        }

        return null;
    }

    private sealed class PassiveScript : SceneScript
    {
        protected override void OnCreated() => Transform.LocalScale = Vector3.One;
    }

    private sealed class MovingScript : SceneScript
    {
        private float _phase;

        protected override void OnUpdate()
        {
            _phase += Time.DeltaTime;
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, MathF.Sin(_phase), p.Z);
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _phase);
        }
    }
}
