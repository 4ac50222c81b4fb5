/*
 * Plays back a recorded run and reports through the exit code whether it ended the same way. Play
 * loads the recording, settles whether it may be played, restores its saved files and hands over
 * to PlayHeadless or PlayWindow. Both follow the same path: Begin prepares the runtime, a loop
 * takes each frame's lengths from the ReplayPlayer and runs the host with them, the run is ended,
 * and Conclude compares the result. The order matters: saved files must be in place before a host
 * is created, and the run must have ended before it is compared.
 */
namespace Kestrow.Desktop;

/// <summary>
/// --replay FILE: checks the recording against this build, restores its saved data, starts the
/// run with its options and plays its frames (their lengths and input) headless or in a window,
/// then checks that the run ended as recorded.
/// </summary>
internal static class ReplayRun
{
    /// <summary>
    /// Returns the process exit code. A recording that cannot be read, is refused or has unusable
    /// options gives ExitCannotStart before the data directory is touched.
    /// </summary>
    public static int Play(LaunchOptions given, EngineOptions engine, string? screenshot, TextWriter stdout, TextWriter stderr)
    {
        var path = given.ReplayPath!;
        ReplayRecording recording;
        try
        {
            recording = ReplayRecording.Load(path);
        }
        catch (ReplayFormatException e)
        {
            stderr.WriteLine($"kestrow: {e.Message}");
            return KestrowApp.ExitCannotStart;
        }

        // The first reason found is kept, since the later checks run when refusal is still null.
        // With ReplayAnyway set, the same text travels on as the warning that Begin logs.
        var refusal = ReplayLaunch.Mismatch(recording.Header);
        if (refusal == null && recording.Problem != null) refusal = $"{recording.Problem}; it holds {recording.FrameCount} frames";
        // An absent first-frame value, or "1", means the recording reaches back to the start of
        // the run. With "301", say, the world of frame 300 would be needed, and the header's saved
        // files cannot give that.
        if (refusal == null && recording.EndValue("first-frame") is { } first && first != "1")
            refusal = $"it holds only the latest frames of a longer run (from frame {first}), so it cannot start from the recorded saved data";
        if (refusal != null && !given.ReplayAnyway)
        {
            stderr.WriteLine($"kestrow: the replay '{path}' cannot be played the same: {refusal}; add --replay-anyway to play it all the same");
            return KestrowApp.ExitCannotStart;
        }

        // Unlike a refusal, a problem found here stops the replay even with ReplayAnyway, because
        // there are no usable options to go on with.
        var options = ReplayLaunch.PlaybackOptions(recording.Header, given, out var seed, out var dev, out var problem);
        if (problem != null)
        {
            stderr.WriteLine($"kestrow: the replay '{path}' cannot be played: {problem}");
            return KestrowApp.ExitCannotStart;
        }

        // This has to come before a host is created, and PlayWindow also reads its display
        // settings from this directory.
        ReplayLaunch.RestoreSavedFiles(recording.Header, engine.DataDirectory!);
        // The seed comes from the recording's header, so that random choices can repeat. A debug
        // build stays a development build whatever the header says.
        engine = engine with { Seed = seed, IsDevelopmentBuild = dev || KestrowApp.IsDebugBuild };
        return options.Headless
            ? PlayHeadless(options, engine, recording, refusal, stdout, stderr)
            : PlayWindow(options, engine, recording, refusal, screenshot, stdout, stderr);
    }

    private static int PlayHeadless(LaunchOptions options, EngineOptions engine, ReplayRecording recording, string? warning, TextWriter stdout, TextWriter stderr)
    {
        // Each side falls back to the engine's default separately: a width of 800 with no height
        // keeps the default height.
        var defaults = new EngineOptions();
        using var host = new HeadlessHost(engine with
        {
            ScreenWidth = options.WindowWidth ?? defaults.ScreenWidth,
            ScreenHeight = options.WindowHeight ?? defaults.ScreenHeight,
        });
        KestrowApp.UseConsoleLog(host);
        // Disposal runs in reverse order, so autoplay and the player go before the host whose
        // runtime they were given.
        using var player = Begin(options, host.Runtime, recording, warning, "headless");
        // Input comes from the recording, so the autoplay flag is switched off for this call. The
        // result may be null, which the stall check after the loop allows for.
        using var autoplay = KestrowApp.StartAutoplay(options with { Autoplay = false }, host.Runtime, stdout);
        // TryBeginFrame stands last because it begins a frame: it must not be called once the host
        // has quit or the frame limit is reached.
        while (!host.HasQuit && Continue(options, player) && player.TryBeginFrame(out var delta, out var realDelta))
        {
            host.RunFrame(delta, realDelta);
            KestrowApp.FailIfAsked(options, host.Runtime);
        }

        var code = autoplay?.Reporter.Stalled == true ? KestrowApp.ExitFailed : KestrowApp.ExitOk;
        // Requesting the quit and then carrying it out ends the run here, so Conclude compares a
        // finished run and not one still in progress.
        host.Runtime.RequestQuit("the replay ended");
        host.Runtime.EndIfQuitRequested();
        return Conclude(options, player, host.Runtime, stderr, code);
    }

    private static int PlayWindow(LaunchOptions options, EngineOptions engine, ReplayRecording recording, string? warning, string? screenshot, TextWriter stdout, TextWriter stderr)
    {
        // The game's own window (its edge smoothing, its cap), so the pictures are the recorded run's.
        var saved = DisplaySettings.Load(engine.DataDirectory!, static _ => { });
        var window = GameWindow.Options(options, saved) with
        {
            Title = $"{GameInfo.Title} (replay)",
            // The screen's size comes from the recording, frame by frame; a resized window would fight it.
            Resizable = false,
        };

        using var host = WindowHost.TryCreate(engine, window, out var error);
        // No window could be created, so nothing has been played and the error text goes to
        // stderr.
        if (host == null)
        {
            stderr.WriteLine($"kestrow: {error}");
            return KestrowApp.ExitCannotStart;
        }

        using var player = Begin(options, host.Runtime, recording, warning, $"window {window.Width}x{window.Height}");
        using var autoplay = KestrowApp.StartAutoplay(options with { Autoplay = false }, host.Runtime, stdout);
        // The number of frames this playback will reach: with 600 recorded and UntilFrame 200 it
        // is 200, and without UntilFrame it is 600.
        var last = Math.Min(options.UntilFrame ?? int.MaxValue, recording.FrameCount);
        while (!host.CloseRequested && Continue(options, player))
        {
            // The request must go in before the last frame is run. With last at 200 it is made
            // when 199 frames have been played, so frame 200 can be the one captured.
            if (screenshot != null && player.FramesPlayed == last - 1) host.RequestScreenshot(options.ScreenshotPath!);
            if (!player.TryBeginFrame(out var delta, out var realDelta)) break;
            host.RunFrame(delta, realDelta);
            KestrowApp.FailIfAsked(options, host.Runtime);
        }

        var code = autoplay?.Reporter.Stalled == true ? KestrowApp.ExitFailed : KestrowApp.ExitOk;
        host.Runtime.RequestQuit("the replay ended");
        // The run may already have ended inside the window's loop, and it must not be ended a
        // second time.
        if (!host.Runtime.HasEnded) host.Runtime.EndIfQuitRequested();
        code = Conclude(options, player, host.Runtime, stderr, code);
        // A replay that failed keeps its own exit code; the screenshot is looked at when the run
        // itself went well.
        if (screenshot == null || code != KestrowApp.ExitOk) return code;
        // No screenshot exists when the loop stopped before the requested frame was drawn, for
        // example because the window was closed early.
        if (host.LastScreenshot is not { } shot)
        {
            stderr.WriteLine($"kestrow: the replay ended before the screenshot '{screenshot}' was taken");
            return KestrowApp.ExitFailed;
        }

        if (!shot.Succeeded) return KestrowApp.ExitFailed;
        // The path goes to stdout and the messages to stderr, so a calling script can read the
        // path by itself.
        stdout.WriteLine(shot.Path);
        return KestrowApp.ExitOk;
    }

    /// <summary>
    /// Both modes start here, so they set up the runtime in the same order. The DPI is set before
    /// the scene is shown, so the scene starts with the recorded value.
    /// </summary>
    private static ReplayPlayer Begin(LaunchOptions options, EngineRuntime runtime, ReplayRecording recording, string? warning, string mode)
    {
        KestrowApp.LogStart(runtime, $"replay of '{options.ReplayPath}', {recording.FrameCount} frames, {mode}");
        if (warning != null) runtime.LogHub.Warning($"The replay is played although {warning}: it may not end as recorded.");
        var player = new ReplayPlayer(runtime, recording);
        // Parsed with the invariant culture, so "1.5" reads the same on a machine that writes
        // decimals with a comma. A missing or unreadable value leaves the screen's DPI alone.
        if (float.TryParse(recording.Header.Get("dpi"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var dpi))
            runtime.Screen.SetDpi(dpi);
        KestrowApp.ShowScene(options, runtime);
        return player;
    }

    /// <summary>
    /// UntilFrame counts frames played: 200 stops after the 200th, and 0 plays none.
    /// </summary>
    private static bool Continue(LaunchOptions options, ReplayPlayer player) =>
        player.HasNextFrame && (options.UntilFrame == null || player.FramesPlayed < options.UntilFrame.Value);

    /// <summary>After a replay played to its end: did the run end as recorded (frames, world, saved data)?</summary>
    private static int Conclude(LaunchOptions options, ReplayPlayer player, EngineRuntime runtime, TextWriter stderr, int code)
    {
        var recording = player.Recording;
        // The recorded end describes the last frame, so a replay cut short on purpose has nothing
        // to compare with. An UntilFrame equal to FrameCount does go on to the comparison.
        if (options.UntilFrame is { } until && until < recording.FrameCount)
        {
            runtime.LogHub.Info($"Replay stopped after frame {player.FramesPlayed} of {recording.FrameCount}.");
            return code;
        }

        // A recording without an end, or one that ended in a crash, holds no final state to match,
        // so the code passes through unchanged.
        if (recording.End == null || recording.EndValue("crash") != null) return code;
        var difference = player.CompareEnd(runtime.DataDirectory);
        if (difference == null)
        {
            runtime.LogHub.Info($"The replay ended as recorded: {player.FramesPlayed} frames, the same world and saved data.");
            stderr.WriteLine($"kestrow: the replay ended as recorded ({player.FramesPlayed} frames, the same world and saved data)");
            // A matching end does not turn a failure into success: a stalled run still returns the
            // ExitFailed it came with.
            return code;
        }

        runtime.LogHub.Error($"The replay did not end as recorded: {difference}.");
        stderr.WriteLine($"kestrow: the replay did not end as recorded: {difference}");
        return KestrowApp.ExitFailed;
    }
}
