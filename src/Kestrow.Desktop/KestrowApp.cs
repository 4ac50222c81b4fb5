using Engine;
using Engine.Hosting;
using Kestrow.AppCore;
using Kestrow.Autoplay;
using Kestrow.Levels;
using Kestrow.Sandbox;

namespace Kestrow.Desktop;

/// <summary>
/// The kestrow executable: reads the command line, prepares the data directory, opens a
/// window (or runs headless), shows the scene and runs frames until told to stop.
/// Exit codes: 0 done, 1 the run failed, 2 the command line or the machine cannot start it.
/// </summary>
internal static class KestrowApp
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitCannotStart = 2;

    private static bool _errorLogged;

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var parsed = CommandLineParser.Parse(args);
        if (parsed.Options is not { } options) return UsageError(stderr, parsed.Error!);
        if (options.ShowHelp)
        {
            stdout.WriteLine(CommandLineParser.Usage);
            return ExitOk;
        }

        string? screenshot = null;
        if (options.ScreenshotPath != null)
        {
            if (!TryFullPath(options.ScreenshotPath, out screenshot) || Directory.Exists(screenshot))
                return UsageError(stderr, $"--screenshot: '{options.ScreenshotPath}' is not a path a file can be written to");
        }

        if (!DataDirectory.TryPrepare(options.DataDirectory, out var dataDirectory, out var problem))
        {
            if (options.DataDirectory != null) return UsageError(stderr, $"--data-dir: {problem}");
            stderr.WriteLine($"kestrow: {problem} (choose another place with --data-dir DIR)");
            return ExitCannotStart;
        }

        var engine = AppIdentity.Apply(new EngineOptions { DataDirectory = dataDirectory, LogToFile = true, IsDevelopmentBuild = options.Dev || IsDebugBuild });
        if (options.Seed is { } seed) engine = engine with { Seed = seed };
        if (options.FrameTime is { } frameTime) engine = engine with { HeadlessFrameTime = frameTime };

        // Ctrl+C, SIGTERM and SIGHUP end the run after the current frame, as closing the window does.
        using var quitSignals = QuitSignals.Listen();
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        try
        {
            if (options.CheckLevels is { } files) return CheckLevels(files, engine, stdout, stderr);
            return options.Headless
                ? RunHeadless(options, engine, stdout)
                : RunWindow(options, engine, screenshot, stdout, stderr);
        }
        catch (Exception e) when (LogFatal(e))
        {
            // Reached after the host is disposed; the filter above ran while the run (and its log file) still existed.
            stderr.WriteLine($"kestrow: stopped by an unexpected error: {(_errorLogged ? e.Message : e.ToString())}");
            return ExitFailed;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
        }
    }

    /// <summary>A Debug build is a development build whatever the command line says.</summary>
#if DEBUG
    public const bool IsDebugBuild = true;
#else
    public const bool IsDebugBuild = false;
#endif

    private static int CheckLevels(IReadOnlyList<string> files, EngineOptions engine, TextWriter stdout, TextWriter stderr)
    {
        using var host = new HeadlessHost(engine with { LogToFile = false });
        var loader = host.Runtime.GetService<AssetService>().Configs;
        var (count, problems) = LevelCheckRun.Check(files, loader);
        foreach (var problem in problems) stderr.WriteLine(problem);
        if (problems.Count == 0)
        {
            stdout.WriteLine($"kestrow: {count} {(count == 1 ? "level" : "levels")} checked, no problems");
            return ExitOk;
        }

        stdout.WriteLine($"kestrow: {count} {(count == 1 ? "level" : "levels")} checked, {problems.Count} {(problems.Count == 1 ? "problem" : "problems")}");
        return ExitFailed;
    }

    private static int RunWindow(LaunchOptions options, EngineOptions engine, string? screenshot, TextWriter stdout, TextWriter stderr)
    {
        var defaults = new WindowOptions();
        var window = defaults with
        {
            Title = GameInfo.Title,
            Width = options.WindowWidth ?? defaults.Width,
            Height = options.WindowHeight ?? defaults.Height,
            ClearColor = LoaderScene.Background,
            FixedFrameTime = options.FrameTime,
            AutoRenderScale = options.AutoRenderScale,
        };

        using var host = WindowHost.TryCreate(engine, window, out var error);
        if (host == null)
        {
            stderr.WriteLine($"kestrow: {error}");
            return ExitCannotStart;
        }

        LogStart(host.Runtime, $"window {window.Width}x{window.Height}");
        ShowScene(options, host.Runtime);
        using var autoplay = StartAutoplay(options, host.Runtime, stdout);
        using var capture = options.CaptureMoment is { } name && MomentCapture.TryFind(name, out var moment)
            ? new MomentCapture(moment, Path.GetFullPath(options.CaptureDirectory!))
            : null;

        var limit = options.FrameLimit;
        while (!host.CloseRequested && (limit == null || host.FramesRun < limit.Value))
        {
            // The screenshot is of the last frame: requested just before it is drawn.
            if (screenshot != null && host.FramesRun == limit - 1) host.RequestScreenshot(options.ScreenshotPath!);
            capture?.BeforeFrame(host);
            host.RunFrame();
            capture?.AfterFrame(host, host.Runtime);
            if (capture?.Done == true) break;
        }

        if (autoplay?.Reporter.Stalled == true) return ExitFailed;
        if (capture != null)
        {
            if (capture.Done) return ExitOk;
            stderr.WriteLine($"kestrow: --capture {options.CaptureMoment}: the moment did not come before the run ended");
            return ExitFailed;
        }

        if (screenshot == null) return ExitOk;
        if (host.LastScreenshot is not { } shot)
        {
            stderr.WriteLine($"kestrow: the window was closed before the screenshot '{screenshot}' was taken");
            return ExitFailed;
        }

        // The host has already logged the failure, naming the path as given, to the console and the log.
        if (!shot.Succeeded) return ExitFailed;

        stdout.WriteLine(shot.Path);
        return ExitOk;
    }

    private static int RunHeadless(LaunchOptions options, EngineOptions engine, TextWriter stdout)
    {
        var defaults = new EngineOptions();
        using var host = new HeadlessHost(engine with
        {
            ScreenWidth = options.WindowWidth ?? defaults.ScreenWidth,
            ScreenHeight = options.WindowHeight ?? defaults.ScreenHeight,
        });

        // A long run must not keep every message in memory; it goes to the console and the log file.
        var log = host.Runtime.LogHub;
        log.RemoveSink(host.LogCapture);
        var hasConsole = false;
        foreach (var sink in log.Sinks) hasConsole |= sink is ConsoleLogSink;
        if (!hasConsole)
        {
            // What the host said before the console was there (a log file it cannot write) is shown too.
            var console = new ConsoleLogSink();
            foreach (var entry in host.LogCapture.Entries) console.Write(entry);
            log.AddSink(console);
        }

        LogStart(host.Runtime, "headless");
        ShowScene(options, host.Runtime);
        using var autoplay = StartAutoplay(options, host.Runtime, stdout);
        var frames = options.FrameLimit ?? int.MaxValue;
        for (var i = 0; i < frames && !host.HasQuit; i++) host.RunFrame();
        log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Game time {host.Runtime.Time.Time:0.###} s."));
        log.Info($"Ran {host.Runtime.Time.FrameCount} frames headless.");
        return autoplay?.Reporter.Stalled == true ? ExitFailed : ExitOk;
    }

    /// <summary>--autoplay starts the bot; --rounds (with or without it) reports each round and ends the run after N.</summary>
    private static AutoplaySession? StartAutoplay(LaunchOptions options, EngineRuntime runtime, TextWriter stdout)
    {
        if (options.Sandbox || (!options.Autoplay && options.Rounds == null)) return null;
        // A lost round is captured from a bot that lets the first round go.
        var losing = options.CaptureMoment == "loss" ? new HashSet<int> { 1 } : new HashSet<int>();
        var bot = options.Autoplay ? new AutoplayOptions { Seed = options.Seed ?? runtime.Options.Seed, RoundsToLose = losing } : null;
        return AutoplaySession.Start(runtime, bot, stdout, options.Rounds);
    }

    private static void ShowScene(LaunchOptions options, EngineRuntime runtime)
    {
        if (options.Offline) Kestrow.AppManagers.ServiceManagers.NetworkEndpoint = Kestrow.AppManagers.ServiceManagers.OfflineEndpoint;
        if (options.SafeArea is { } insets) runtime.Screen.Insets = insets;
        if (options.RenderScale is { } scale) runtime.GetService<RenderService>().Settings.RenderScale = scale;
        if (options.Sandbox)
        {
            _ = SandboxScene.Show(runtime);
            return;
        }

        if (options.Scene != null)
        {
            Kestrow.Templates.Scenes.GameplayScenes.Show(runtime, options.Scene);
            return;
        }

        AppLaunchSettings.StartLevelCounter = options.Level - 1;
        AppLaunchSettings.ForceDevPanel = options.DevPanel;
        LoaderScene.Start(runtime);
    }

    /// <summary>Writes an error that ends the process to the run's log (and its file), even when logging is off.</summary>
    internal static bool LogFatal(Exception e)
    {
        var log = EngineRuntime.CurrentOrNull?.LogHub;
        if (log != null)
        {
            // A release run switches logging off after start-up; an error that ends the process
            // is still written, so a player's crash can be reported with its stack trace.
            log.Enabled = true;
            log.Exception(e);
        }

        _errorLogged = log != null;
        return true;
    }

    private static void OnUnhandledException(object? sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception exception) LogFatal(exception);
    }

    private static void LogStart(EngineRuntime runtime, string mode) =>
        runtime.LogHub.Info($"{GameInfo.Title} started ({mode}, seed {runtime.Options.Seed}); data in '{runtime.DataDirectory}'.");

    private static int UsageError(TextWriter stderr, string message)
    {
        stderr.WriteLine($"kestrow: {message}");
        stderr.WriteLine();
        stderr.WriteLine(CommandLineParser.Usage);
        return ExitCannotStart;
    }

    private static bool TryFullPath(string path, out string full)
    {
        try
        {
            full = Path.GetFullPath(path);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            full = "";
            return false;
        }
    }
}
