using Kestrow.AppCore;
using Kestrow.Autoplay;
using Kestrow.Levels;
using Kestrow.Sandbox;

namespace Kestrow.Desktop;

/// <summary>
/// The kestrow executable: reads the command line, prepares the data directory, opens a
/// window (or runs headless), shows the scene and runs frames until told to stop.
/// Exit codes: 0 done, 1 the run failed, 2 the command line or the machine cannot start it,
/// 3 the run ended with progress that could not be saved.
/// </summary>
internal static class KestrowApp
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitCannotStart = 2;
    public const int ExitUnsavedProgress = 3;

    private static bool _errorLogged;
    private static string? _crashReplay;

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
                return CannotStart(stderr, $"--screenshot: '{options.ScreenshotPath}' is not a path a file can be written to");
            var folder = Path.GetDirectoryName(screenshot);
            // A file in the folder's place fails when the picture is written, naming it.
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder) && !File.Exists(folder))
                return CannotStart(stderr, $"--screenshot: the directory '{folder}' does not exist");
        }

        if (options.FailAtFrame != null && !(options.Dev || IsDebugBuild))
            return UsageError(stderr, "--fail-at-frame is for development builds: add --dev");
        if (options.RecordPath != null && !CanWriteFile(options.RecordPath, out var recordProblem))
            return UsageError(stderr, $"--record: '{options.RecordPath}' cannot be written: {recordProblem}");

        // A replay without --data-dir plays in a directory of its own, never over the player's saved data.
        var replayDirectory = options.ReplayPath != null && options.DataDirectory == null
            ? Path.Combine(Path.GetTempPath(), $"kestrow-replay-{Environment.ProcessId}-{Guid.NewGuid():N}")
            : null;
        if (!DataDirectory.TryPrepare(replayDirectory ?? options.DataDirectory, out var dataDirectory, out var problem))
        {
            if (options.DataDirectory != null) return CannotStart(stderr, $"--data-dir: {problem}");
            return CannotStart(stderr, problem.Contains("--data-dir", StringComparison.Ordinal) ? problem : $"{problem} (choose another place with --data-dir DIR)");
        }

        // The level checker and the designers' tools read shipped files only and may run beside a game.
        var playsTheGame = options.CheckLevels == null && options.MapLevel == null && !options.Balance;
        using var dataLock = playsTheGame ? DataDirectoryLock.TryAcquire(dataDirectory, out problem) : null;
        if (playsTheGame && dataLock == null) return CannotStart(stderr, problem);
        using var unsaved = new UnsavedProgress();

        var engine = AppIdentity.Apply(new EngineOptions { DataDirectory = dataDirectory, LogToFile = true, IsDevelopmentBuild = options.Dev || IsDebugBuild });
        if (options.Seed is { } seed) engine = engine with { Seed = seed };
        if (options.FrameTime is { } frameTime) engine = engine with { HeadlessFrameTime = frameTime };

        // Ctrl+C, SIGTERM and SIGHUP end the run after the current frame, as closing the window does.
        using var quitSignals = QuitSignals.Listen();
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        try
        {
            if (options.CheckLevels is { } files) return CheckLevels(files, engine, stdout, stderr);
            if (options.MapLevel is { } map) return LevelMapCommand.Run(map, options.OutPath!, engine, stdout, stderr);
            if (options.Balance) return BalanceCommand.Run(options, engine, stdout, stderr);
            var code = options.ReplayPath != null
                ? ReplayRun.Play(options, engine, screenshot, stdout, stderr)
                : RunRecorded(options, engine, screenshot, stdout, stderr);
            return unsaved.ExitCode(code, stderr);
        }
        catch (Exception e) when (LogFatal(e))
        {
            // Reached after the host is disposed; the filter above ran while the run (and its log file) still existed.
            stderr.WriteLine($"kestrow: stopped by an unexpected error: {(_errorLogged ? e.Message : e.ToString())}");
            if (_crashReplay != null) stderr.WriteLine($"kestrow: its replay is '{_crashReplay}' (attach it to the bug report)");
            return ExitFailed;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
            _crashReplay = null;
            if (replayDirectory != null) DeleteDirectory(replayDirectory);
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

    /// <summary>
    /// A run that plays: every one keeps its latest frames (at least two minutes) for a crash
    /// replay, and --record writes all of it. The replay file is finished once the run has ended and saved.
    /// </summary>
    private static int RunRecorded(LaunchOptions options, EngineOptions engine, string? screenshot, TextWriter stdout, TextWriter stderr)
    {
        var saved = ReplayLaunch.ReadSavedFiles(engine.DataDirectory!);
        ReplayRecorder? recorder = null;
        void StartRecording(EngineRuntime runtime, string mode)
        {
            var header = ReplayLaunch.Header(options, engine, saved, mode, runtime.Screen);
            recorder = ReplayRecorder.Start(runtime, header, new ReplayRecorderOptions
            {
                RecordPath = options.RecordPath == null ? null : Path.GetFullPath(options.RecordPath),
                SavedFileNames = ReplayLaunch.SavedFileNames,
            });
            if (recorder.RecordPath != null) runtime.LogHub.Info($"Recording a replay to '{recorder.RecordPath}'.");
        }

        try
        {
            return options.Headless
                ? RunHeadless(options, engine, stdout, StartRecording)
                : RunWindow(options, engine, screenshot, stdout, stderr, StartRecording);
        }
        finally
        {
            recorder?.Finish();
        }
    }

    /// <summary>--fail-at-frame: an error escapes the frame asked for, its message carrying the world's digest (so a replay must reach the same world).</summary>
    internal static void FailIfAsked(LaunchOptions options, EngineRuntime runtime)
    {
        if (options.FailAtFrame is not { } frame || runtime.HasEnded || runtime.Time.FrameCount != frame) return;
        throw new InjectedFailureException($"--fail-at-frame {frame}: the failure asked for, at frame {frame}, world {ReplayStateHash.Compute(runtime)}");
    }

    private static int RunWindow(LaunchOptions options, EngineOptions engine, string? screenshot, TextWriter stdout, TextWriter stderr, Action<EngineRuntime, string> started)
    {
        var problems = new List<string>();
        var saved = DisplaySettings.Load(engine.DataDirectory!, problems.Add);
        var window = GameWindow.Options(options, saved);

        using var host = WindowHost.TryCreate(engine, window, out var error);
        if (host == null)
        {
            stderr.WriteLine($"kestrow: {error}");
            return ExitCannotStart;
        }

        // With the render scale governor the host has read the same file and said what is wrong with it.
        if (host.RenderScaleGovernor == null)
            foreach (var problem in problems) host.Runtime.LogHub.Warning(problem);
        GameWindow.SaveChoices(options, saved, host.Runtime.DataDirectory, m => host.Runtime.LogHub.Warning(m));
        GameWindow.Opened(host);

        LogStart(host.Runtime, $"window {host.Window.Width}x{host.Window.Height}");
        started(host.Runtime, "window");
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
            FailIfAsked(options, host.Runtime);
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

    /// <summary>The console and the log file for a headless run (a long run must not keep every message in memory).</summary>
    internal static void UseConsoleLog(HeadlessHost host)
    {
        var log = host.Runtime.LogHub;
        log.RemoveSink(host.LogCapture);
        var hasConsole = false;
        foreach (var sink in log.Sinks) hasConsole |= sink is ConsoleLogSink;
        if (hasConsole) return;

        // What the host said before the console was there (a log file it cannot write) is shown too.
        var console = new ConsoleLogSink();
        foreach (var entry in host.LogCapture.Entries) console.Write(entry);
        log.AddSink(console);
    }

    private static int RunHeadless(LaunchOptions options, EngineOptions engine, TextWriter stdout, Action<EngineRuntime, string> started)
    {
        var defaults = new EngineOptions();
        using var host = new HeadlessHost(engine with
        {
            ScreenWidth = options.WindowWidth ?? defaults.ScreenWidth,
            ScreenHeight = options.WindowHeight ?? defaults.ScreenHeight,
        });

        var log = host.Runtime.LogHub;
        UseConsoleLog(host);

        LogStart(host.Runtime, "headless");
        started(host.Runtime, "headless");
        ShowScene(options, host.Runtime);
        using var autoplay = StartAutoplay(options, host.Runtime, stdout);
        var frames = options.FrameLimit ?? int.MaxValue;
        for (var i = 0; i < frames && !host.HasQuit; i++)
        {
            host.RunFrame();
            FailIfAsked(options, host.Runtime);
        }

        log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Game time {host.Runtime.Time.Time:0.###} s."));
        log.Info($"Ran {host.Runtime.Time.FrameCount} frames headless.");
        return autoplay?.Reporter.Stalled == true ? ExitFailed : ExitOk;
    }

    /// <summary>--autoplay starts the bot; --rounds (with or without it) reports each round and ends the run after N.</summary>
    internal static AutoplaySession? StartAutoplay(LaunchOptions options, EngineRuntime runtime, TextWriter stdout)
    {
        if (options.Sandbox || (!options.Autoplay && options.Rounds == null)) return null;
        // A lost round is captured from a bot that lets the first round go.
        var losing = options.CaptureMoment == "loss" ? new HashSet<int> { 1 } : new HashSet<int>();
        var bot = options.Autoplay ? AutoplayOptions.For(options.AutoplayProfile, options.Seed ?? runtime.Options.Seed) with { RoundsToLose = losing } : null;
        return AutoplaySession.Start(runtime, bot, stdout, options.Rounds);
    }

    internal static void ShowScene(LaunchOptions options, EngineRuntime runtime)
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
        if (options.WatchLevels) AppLaunchSettings.WatchedLevelsFolder = WatchedLevelFiles.Folder(Environment.CurrentDirectory, AppContext.BaseDirectory);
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
            // The crash carries its reproduction: the replay is written while the run still exists, its path the log's last line.
            try
            {
                _crashReplay ??= ReplayRecorder.WriteCrashReplay($"{e.GetType().Name}: {e.Message}");
            }
            catch (Exception replayError)
            {
                log.Error($"The crash replay could not be written: {replayError.Message}");
            }
        }

        _errorLogged = log != null;
        return true;
    }

    private static void OnUnhandledException(object? sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception exception) LogFatal(exception);
    }

    internal static void LogStart(EngineRuntime runtime, string mode) =>
        runtime.LogHub.Info($"{GameInfo.Title} started ({mode}, seed {runtime.Options.Seed}); data in '{runtime.DataDirectory}'.");

    /// <summary>A problem of the machine or the files, not of the command line's form: one line, no usage.</summary>
    private static int CannotStart(TextWriter stderr, string message)
    {
        stderr.WriteLine($"kestrow: {message}");
        return ExitCannotStart;
    }

    private static int UsageError(TextWriter stderr, string message)
    {
        stderr.WriteLine($"kestrow: {message}");
        stderr.WriteLine();
        stderr.WriteLine(CommandLineParser.Usage);
        return ExitCannotStart;
    }

    private static bool CanWriteFile(string path, out string problem)
    {
        problem = "";
        if (!TryFullPath(path, out var full))
        {
            problem = "it is not a usable path";
            return false;
        }

        if (Directory.Exists(full))
        {
            problem = "it is a directory";
            return false;
        }

        var folder = Path.GetDirectoryName(full);
        if (folder != null && !Directory.Exists(folder))
        {
            problem = $"the folder '{folder}' does not exist";
            return false;
        }

        return true;
    }

    private static void DeleteDirectory(string directory)
    {
        try
        {
            if (Directory.Exists(directory)) Directory.Delete(directory, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A replay's scratch directory left behind in the temporary folder costs nothing.
        }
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
