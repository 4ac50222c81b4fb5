/*
 * Checks what a caller of the game sees: exit codes, which stream a message goes to, and what the
 * log and saved files hold afterwards. Most tests go through Run, which calls KestrowApp.Run in
 * the test process with its own writers. The tests for a missing display and for stop signals
 * start the real executable, since they depend on a process's own environment, signals and exit.
 * Each test has a random directory, made in the constructor and deleted in Dispose.
 */
using System.Diagnostics;
using Kestrow.Desktop;

namespace Kestrow.Tests.Desktop;

public sealed class KestrowAppTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the random name keeps logs and
    /// prefs of one test out of another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kestrow-app-tests", Guid.NewGuid().ToString("N"));

    public KestrowAppTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Collects the exit code and both streams of a single in-process run, so a test can tell
    /// output from error text.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = KestrowApp.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Theory]
    [InlineData("--bogus", "kestrow: unknown option '--bogus'")]
    [InlineData("--frames x", "kestrow: --frames: 'x' is not a whole number of frames, 1 or more")]
    [InlineData("--window 1x1", "kestrow: --window: '1x1' is not a size")]
    [InlineData("--headless --screenshot a.png", "kestrow: --screenshot needs a window")]
    public void A_bad_command_line_exits_2_with_the_message_then_the_usage(string line, string firstLine)
    {
        var (code, stdout, stderr) = Run(line.Split(' '));

        Assert.Equal(KestrowApp.ExitCannotStart, code);
        Assert.Equal("", stdout);
        var lines = stderr.Split(Environment.NewLine);
        // The rows hold just the beginning of the message, so the first line is compared by its
        // start; the usage has to follow on the same stream.
        Assert.StartsWith(firstLine, lines[0], StringComparison.Ordinal);
        Assert.Contains(CommandLineParser.Usage, stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        var (code, stdout, stderr) = Run("--help");

        Assert.Equal(KestrowApp.ExitOk, code);
        // Help that was asked for goes to standard output, unlike the usage after a bad command
        // line, which goes to standard error.
        Assert.Equal(CommandLineParser.Usage + Environment.NewLine, stdout);
        Assert.Equal("", stderr);
    }

    [Fact]
    public void A_data_directory_that_is_a_file_exits_2_naming_it()
    {
        var file = Path.Combine(_dir, "not-a-dir");
        File.WriteAllText(file, "x");

        var (code, _, stderr) = Run("--headless", "--frames", "1", "--data-dir", file);

        Assert.Equal(KestrowApp.ExitCannotStart, code);
        Assert.StartsWith($"kestrow: --data-dir: '{file}' is a file", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unusable_default_data_directory_exits_2_and_suggests_the_flag()
    {
        // An ordinary file in the middle of the path makes creating the folder fail whatever
        // rights the test runs with, even as root.
        var file = Path.Combine(_dir, "blocker");
        File.WriteAllText(file, "x");
        // The variable belongs to the whole test process, so its old value is kept and put back in
        // the finally block.
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(file, "data"));
        try
        {
            var (code, _, stderr) = Run("--headless", "--frames", "1");

            Assert.Equal(KestrowApp.ExitCannotStart, code);
            // The default directory is XDG_DATA_HOME plus the game's folder, here
            // blocker/data/kestrow. The message must name that full path and also the part that
            // stands in the way.
            Assert.StartsWith($"kestrow: the data directory '{Path.Combine(file, "data", "kestrow")}' cannot be created: '{file}' is a file, not a folder", stderr, StringComparison.Ordinal);
            Assert.Contains("--data-dir DIR", stderr, StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }

    /// <summary>
    /// The two rows take different paths: /proc/kestrow-data does not exist and cannot be created,
    /// while /proc/self exists but cannot be written in.
    /// </summary>
    [Theory]
    [InlineData("/proc/kestrow-data", "the data directory '/proc/kestrow-data' cannot be created: /proc is a view of the running system, where no files can be kept")]
    [InlineData("/proc/self", "the data directory '/proc/self' cannot be used: nothing can be written in it (/proc is a view of the running system, where no files can be kept)")]
    public void A_data_directory_where_no_files_can_be_kept_is_one_clear_line(string dir, string message)
    {
        var (code, _, stderr) = Run("--headless", "--frames", "1", "--data-dir", dir);

        Assert.Equal(KestrowApp.ExitCannotStart, code);
        Assert.Equal($"kestrow: --data-dir: {message}", stderr.Split(Environment.NewLine)[0]);
    }

    [Fact]
    public void A_screenshot_path_that_is_a_directory_exits_2_before_any_window_opens()
    {
        // The same folder serves as a valid data directory, so the screenshot path is the only
        // thing that can be refused.
        var (code, _, stderr) = Run("--screenshot", _dir, "--data-dir", _dir);

        Assert.Equal(KestrowApp.ExitCannotStart, code);
        Assert.StartsWith($"kestrow: --screenshot: '{_dir}' is not a path a file can be written to", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_run_plays_the_game_to_the_menu_on_the_level_asked_for()
    {
        var data = Path.Combine(_dir, "game");

        // --dev keeps the log on after start-up in a Release build too, where the closing lines are looked for.
        Assert.Equal(KestrowApp.ExitOk, Run("--headless", "--dev", "--frames", "120", "--level", "3", "--frame-time", "0.02", "--data-dir", data).Code);

        var log = File.ReadAllText(Path.Combine(data, HostLogging.LogFileName(Kestrow.Desktop.AppIdentity.Name)));
        // Log lines carry their level before a bracket, so this finds any entry logged as an error
        // during the run.
        Assert.DoesNotContain(" Error [", log, StringComparison.Ordinal);
        // 120 frames of exactly 0.02 s each.
        Assert.Contains("Game time 2.4 s.", log, StringComparison.Ordinal);
        Assert.Contains("Ran 120 frames headless.", log, StringComparison.Ordinal);
        // A new store on the same file reads what the run left on disk, not a value still in
        // memory.
        var prefs = new Engine.Storage.PrefsStore(Path.Combine(data, Engine.Storage.PrefsStore.DefaultFileName), new Engine.Logging.LogHub(), AppIdentity.Name);
        // Levels are stored counting from zero, so --level 3 is saved as 2.
        Assert.Equal(2, prefs.GetInt("Level"));
    }

    [Fact]
    public void An_error_that_ends_the_process_reaches_the_log_file_with_its_stack_trace_even_with_logging_off()
    {
        var data = Path.Combine(_dir, "crash");
        // The host is disposed at the end of this block, before the log file is read below.
        using (var host = new HeadlessHost(AppIdentity.Apply(new Engine.Core.EngineOptions { DataDirectory = data, LogToFile = true })))
        {
            // With logging off, an ordinary entry would not be written, so the text found below
            // shows that LogFatal gets past the switch.
            host.Runtime.LogHub.Enabled = false;
            try
            {
                // The exception is really thrown, because one that is only constructed has no
                // stack trace. The test looks for its own method name in that trace.
                throw new InvalidOperationException("the level exploded");
            }
            catch (InvalidOperationException e)
            {
                Assert.True(KestrowApp.LogFatal(e));
            }
        }

        var log = File.ReadAllText(Path.Combine(data, HostLogging.LogFileName(Kestrow.Desktop.AppIdentity.Name)));
        Assert.Contains("System.InvalidOperationException: the level exploded", log, StringComparison.Ordinal);
        Assert.Contains(nameof(An_error_that_ends_the_process_reaches_the_log_file_with_its_stack_trace_even_with_logging_off), log, StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_runs_append_to_the_log_in_the_data_directory()
    {
        // Neither folder exists yet, so the first run has to create both levels.
        var data = Path.Combine(_dir, "new", "data");

        Assert.Equal(KestrowApp.ExitOk, Run("--headless", "--frames", "3", "--data-dir", data).Code);
        Assert.Equal(KestrowApp.ExitOk, Run("--headless", "--frames", "4", "--seed", "7", "--data-dir", data).Code);

        var log = File.ReadAllText(Path.Combine(data, HostLogging.LogFileName(AppIdentity.Name)));
        // The first run gives no --seed, so its start line shows the default 12345. The second
        // gives 7, which tells the two start lines apart in one file.
        var first = log.IndexOf("Kestrow started (headless, seed 12345)", StringComparison.Ordinal);
        var second = log.IndexOf($"Kestrow started (headless, seed 7); data in '{data}'.", StringComparison.Ordinal);
        Assert.True(first >= 0 && second > first, log);
        // Together these checks fix the order: first start, 3 frames, second start, 4 frames. That
        // holds only if the second run appended. A missing line gives -1 and fails, as the first
        // index is at least 0.
        Assert.True(log.IndexOf("Ran 3 frames headless.", StringComparison.Ordinal) is var ran3 && ran3 > first && ran3 < second, log);
        Assert.Contains("Ran 4 frames headless.", log[second..], StringComparison.Ordinal);
    }

    [Fact]
    public void A_full_log_is_moved_aside_and_a_new_one_begins()
    {
        var path = Path.Combine(_dir, HostLogging.LogFileName(AppIdentity.Name));
        // One byte over the limit, since each x takes one byte in the file.
        File.WriteAllText(path, new string('x', (int)HostLogging.MaxLogBytes + 1));

        Assert.Equal(KestrowApp.ExitOk, Run("--headless", "--frames", "1", "--data-dir", _dir).Code);

        // The exact length shows that the old log was moved before the new run wrote anything to
        // it.
        Assert.Equal(HostLogging.MaxLogBytes + 1, new FileInfo(Path.Combine(_dir, HostLogging.PreviousLogFileName(AppIdentity.Name))).Length);
        var log = File.ReadAllText(path);
        Assert.StartsWith("20", log, StringComparison.Ordinal);
        Assert.Contains("Kestrow started (headless", log, StringComparison.Ordinal);
        Assert.DoesNotContain("xxx", log, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Without_a_display_the_executable_exits_2_with_one_line_pointing_to_headless()
    {
        // The real executable, so a window opened without a display (which kills the
        // process instead of returning) would show up as a crash here, not as a pass.
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Kestrow.Desktop.exe" : "Kestrow.Desktop");
        var start = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--frames", "5", "--data-dir", _dir }) start.ArgumentList.Add(a);
        // Only the child's copy of the environment changes; the test process keeps its display.
        // Both variables go, since either could lead to a window.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");

        using var process = Process.Start(start)!;
        // Both streams are read from the start, so the process cannot stall on a full pipe while
        // the test waits for it to exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // An executable that hangs is killed so that it does not outlive the test or keep
            // using the directory that Dispose deletes.
            process.Kill();
            Assert.Fail("kestrow did not exit within 60 s without a display");
        }

        Assert.Equal(KestrowApp.ExitCannotStart, process.ExitCode);
        Assert.Equal("", await stdout);
        var err = (await stderr).TrimEnd('\n');
        // With the final newline trimmed, any newline left would mean a second line.
        Assert.DoesNotContain('\n', err);
        Assert.StartsWith("kestrow: No display: DISPLAY is not set.", err, StringComparison.Ordinal);
        Assert.Contains("--headless", err, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("TERM", "SIGTERM received")]
    [InlineData("HUP", "SIGHUP received (the terminal closed)")]
    [InlineData("INT", "interrupted (Ctrl+C)")]
    public async Task A_stop_signal_ends_the_run_cleanly_after_the_frame(string signal, string reason)
    {
        // The real executable, headless, with far more frames than it will run: the signal
        // must become a quit request, so the run ends with its hooks and log, exit code 0.
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Kestrow.Desktop.exe" : "Kestrow.Desktop");
        // This may describe env with the game as its argument, so the redirects are set on
        // whatever comes back and the game's flags are added at the end of the list.
        var start = WithDefaultSignals(exe);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.RedirectStandardInput = true;
        start.UseShellExecute = false;
        // Offline: a run this long reaches the connection check, which must probe only this machine.
        foreach (var a in new[] { "--headless", "--frames", "2000000000", "--offline", "--data-dir", _dir }) start.ArgumentList.Add(a);

        using var process = Process.Start(start)!;
        // Standard output is drained in the background while the loops below read standard error
        // line by line.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var console = new List<string>();
        // One limit of 60 seconds covers the whole exchange: waiting for the start line, sending
        // the signal, reading the rest and the exit.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            // Signalled once the run is under way (its start line is in the console log).
            string? line;
            // A null line means the stream has closed, so a game that ends before its start line
            // leaves the loop instead of holding it until the timeout.
            while ((line = await process.StandardError.ReadLineAsync(timeout.Token)) != null)
            {
                console.Add(line);
                if (line.Contains("started (headless", StringComparison.Ordinal)) break;
            }

            // The id is the game's own even when it was started through env, because env is
            // replaced by the game. The rest of the stream is then read to its end, so the closing
            // lines are there for the checks below.
            using (var kill = Process.Start("kill", $"-{signal} {process.Id}")) await kill.WaitForExitAsync(timeout.Token);
            while ((line = await process.StandardError.ReadLineAsync(timeout.Token)) != null) console.Add(line);
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill();
            Assert.Fail($"kestrow did not stop within 60 s of SIG{signal}");
        }

        Assert.Equal(KestrowApp.ExitOk, process.ExitCode);
        Assert.Equal("", await stdout);
        Assert.DoesNotContain(console, l => l.StartsWith("[error]", StringComparison.Ordinal));
        // The closing line with the frame count shows that the run went through its normal ending
        // and was not cut off by the signal.
        Assert.Contains(console, l => l.StartsWith("[info] Ran ", StringComparison.Ordinal));
        var log = File.ReadAllText(Path.Combine(_dir, HostLogging.LogFileName(Kestrow.Desktop.AppIdentity.Name)));
        // The reasons contain parentheses and a plus sign, as in "interrupted (Ctrl+C)", so they
        // are escaped to match literally. The frame number depends on when the signal arrives, so
        // any digits will do.
        Assert.Matches($@"Quitting at the end of frame \d+: {System.Text.RegularExpressions.Regex.Escape(reason)}\.", log);
    }

    /// <summary>
    /// Starts <paramref name="exe"/> with the stop signals at their default handling. A test
    /// runner started in the background or under nohup ignores SIGINT or SIGHUP, and an ignored
    /// signal stays ignored in every child, where no handler is ever called; coreutils' env resets
    /// them (and then runs the executable in its own place, with the same process id).
    /// </summary>
    private static ProcessStartInfo WithDefaultSignals(string exe)
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/env")) return new ProcessStartInfo(exe);
        // Tries the option on the harmless command true first. An env that does not know
        // --default-signal exits with an error, and the game is then started directly.
        using (var probe = Process.Start(new ProcessStartInfo("/usr/bin/env", ["--default-signal=HUP,INT,TERM", "true"]) { UseShellExecute = false, RedirectStandardError = true })!)
        {
            probe.WaitForExit();
            if (probe.ExitCode != 0) return new ProcessStartInfo(exe);
        }

        var start = new ProcessStartInfo("/usr/bin/env");
        start.ArgumentList.Add("--default-signal=HUP,INT,TERM");
        // The game goes in as a list entry right after the option, so flags that the caller adds
        // to ArgumentList land behind it and reach the game, not env.
        start.ArgumentList.Add(exe);
        return start;
    }
}
