using System.Diagnostics;
using Kestrow.AppCore;
using Kestrow.Levels;
using Kestrow.UI;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI.Manager;

namespace Kestrow.Benchmarks;

/// <summary>
/// Start-up and level loading: the time from process start to the first frame of the main menu
/// (the kestrow executable of the Release build, ReadyToRun-compiled as players get it, headless
/// and in a window; BOOT_PUBLISHED=DIR adds the same rows for a published game in DIR), the same
/// inside one process (no runtime start), and the time to build each shipped level. Medians of
/// five. Goals: the menu within 0.8 s in a window and 0.4 s headless, a level within 100 ms.
/// </summary>
public sealed class BootSuite : IBenchmarkSuite
{
    private const int Runs = 5;

    public string Name => "boot";

    public void Run(BenchReport report)
    {
        var frames = FramesToMenu(out var inProcess);
        report.Add("frames from start to the main menu", frames, "frames");
        report.Add("start to main menu, in process, headless", inProcess, "ms");
        var release = ReleaseBuild();
        Console.WriteLine($"# the Release build: {release} ({ReadyToRunNote(release)})");
        report.Add("process start to main menu, headless", Median(() => RunExecutable(release, frames, headless: true)), "ms");
        report.Add("process start to the first menu frame, headless", Median(() => TimeToMenu(release, headless: true)), "ms");
        var published = Environment.GetEnvironmentVariable("BOOT_PUBLISHED") is { Length: > 0 } dir ? Path.Combine(Path.GetFullPath(dir), "Kestrow.Desktop.dll") : null;
        if (published != null)
        {
            Console.WriteLine($"# the published game: {published} ({ReadyToRunNote(published)})");
            report.Add("process start to the first menu frame, headless, published", Median(() => TimeToMenu(published, headless: true)), "ms");
        }

        if (DisplayProbe.CanOpenDisplay(out _))
        {
            report.Add("process start to main menu, window", Median(() => RunExecutable(release, frames, headless: false)), "ms");
            // In a window the first frames take real time, so the menu comes after fewer frames than headless.
            report.Add("process start to the first menu frame, window", Median(() => TimeToMenu(release, headless: false)), "ms");
            if (published != null)
                report.Add("process start to the first menu frame, window, published", Median(() => TimeToMenu(published, headless: false)), "ms");
        }

        LevelLoads(report);
    }

    /// <summary>
    /// The game players start from a build: the Release output of the executable's project, found
    /// from the benchmark's folder up to the repository; the benchmark's own copy (whose game
    /// assemblies are JIT-compiled) when it is not there.
    /// </summary>
    private static string ReleaseBuild()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var exe = Path.Combine(dir.FullName, "src", "Kestrow.Desktop", "bin", "Release", "net10.0", "Kestrow.Desktop.dll");
            if (File.Exists(exe)) return exe;
        }

        return Path.Combine(AppContext.BaseDirectory, "Kestrow.Desktop.dll");
    }

    /// <summary>Whether the game's assembly next to <paramref name="exe"/> holds ReadyToRun code.</summary>
    private static string ReadyToRunNote(string exe)
    {
        var game = Path.Combine(Path.GetDirectoryName(exe)!, "Kestrow.dll");
        using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(game));
        var native = pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size ?? 0;
        return native > 0 ? "ReadyToRun" : "JIT only";
    }

    /// <summary>How many frames the headless game takes to show its main menu, and the median wall time of that in this process.</summary>
    private static int FramesToMenu(out double milliseconds)
    {
        var frames = 0;
        var times = new List<double>();
        for (var i = 0; i < Runs + 1; i++)
        {
            var dir = TempData();
            var start = Stopwatch.GetTimestamp();
            using (var host = new HeadlessHost(new EngineOptions { LogToConsole = false, DataDirectory = dir }))
            {
                LoaderScene.Start(host.Runtime);
                var n = 0;
                while (!MenuShown() && n < 10_000)
                {
                    host.RunFrame();
                    n++;
                }

                frames = n;
                // The first run pays the JIT; it is not counted.
                if (i > 0) times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }

            Directory.Delete(dir, recursive: true);
        }

        milliseconds = MedianOf(times);
        return frames;
    }

    private static bool MenuShown() =>
        Managers.Resolve<UIManager>()?.CurrentWindow.CurrentValue is UIWMain;

    private static double RunExecutable(string exe, int frames, bool headless)
    {
        var dir = TempData();
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(exe);
        if (headless) info.ArgumentList.Add("--headless");
        foreach (var a in new[] { "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir }) info.ArgumentList.Add(a);
        var start = Stopwatch.GetTimestamp();
        using var process = Process.Start(info)!;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Directory.Delete(dir, recursive: true);
        if (process.ExitCode != 0) throw new InvalidOperationException($"kestrow exited with {process.ExitCode}");
        return ms;
    }

    /// <summary>
    /// Process start to the game's "Main menu shown" line on its console (a development run, so
    /// logging stays on), whatever the number of frames it took; the process is then left to finish.
    /// </summary>
    private static double TimeToMenu(string exe, bool headless)
    {
        var dir = TempData();
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(exe);
        if (headless) info.ArgumentList.Add("--headless");
        foreach (var a in new[] { "--dev", "--frames", "90", "--data-dir", dir }) info.ArgumentList.Add(a);
        double shown = -1;
        var start = Stopwatch.GetTimestamp();
        using var process = new Process { StartInfo = info };
        void Seen(object sender, DataReceivedEventArgs e)
        {
            if (e.Data?.Contains("Main menu shown", StringComparison.Ordinal) == true && shown < 0)
                shown = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        process.OutputDataReceived += Seen;
        process.ErrorDataReceived += Seen;
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.WaitForExit();
        Directory.Delete(dir, recursive: true);
        if (process.ExitCode != 0) throw new InvalidOperationException($"kestrow exited with {process.ExitCode}");
        if (shown < 0) throw new InvalidOperationException("kestrow never said the main menu was shown");
        return shown;
    }

    private static void LevelLoads(BenchReport report)
    {
        using var host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        var loader = host.Runtime.GetService<AssetService>().Configs;
        GameContent.RegisterTemplates(loader.Registries);
        foreach (var asset in GameContent.RegisterLevels(loader))
        {
            if (asset.File == null) continue;
            var ms = Measure.MedianMilliseconds(() =>
            {
                var level = LevelBuilder.Instantiate(asset, System.Numerics.Vector3.Zero);
                Platform.CollectGarbage();
                SceneObject.Destroy(level.SceneObject);
                host.RunFrame();
            }, Runs, warmup: 1);
            report.Add("load level " + asset.Key, ms, "ms");
        }
    }

    private static double Median(Func<double> run)
    {
        run();
        var times = new List<double>();
        for (var i = 0; i < Runs; i++) times.Add(run());
        return MedianOf(times);
    }

    private static double MedianOf(List<double> times)
    {
        times.Sort();
        return times[times.Count / 2];
    }

    private static string TempData()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kestrow-boot-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
