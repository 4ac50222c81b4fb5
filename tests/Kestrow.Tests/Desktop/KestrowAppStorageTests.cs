/*
 * Runs the game against data directories that are locked, missing, full, unreadable or holding a
 * linked log, and checks the exit code, the messages and what is left on disk. Most tests call
 * KestrowApp.Run inside the test process through Launch; the linked log test starts the real
 * executable. Each test works under its own random directory. Changes that outlive a launch,
 * namely environment variables and a mounted disk, are recorded in fields so that Dispose can undo
 * them before it deletes that directory.
 */
using System.Diagnostics;
using Kestrow.Desktop;

namespace Kestrow.Tests.Desktop;

/// <summary>What the executable does about its data directory: one copy per directory, owner-only, never a fallback, never progress lost in silence.</summary>
public sealed class KestrowAppStorageTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kestrow-app-storage-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Holds each changed variable's value from before the test, with null for one that was not
    /// set; Dispose writes them back.
    /// </summary>
    private readonly Dictionary<string, string?> _savedEnvironment = [];

    public KestrowAppStorageTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        foreach (var (name, value) in _savedEnvironment) Environment.SetEnvironmentVariable(name, value);
        // The unmount has to come before the delete, since a mount point cannot be removed while
        // it is in use. With -l the file system is detached even if something still has a file
        // open on it.
        if (_mounted != null) Run("umount", "-l", _mounted);
        // Gives files left with no permissions their owner's access back. File.Exists is false for
        // a folder, so folders keep the execute bit needed to enter them.
        foreach (var f in Directory.EnumerateFileSystemEntries(_dir, "*", SearchOption.AllDirectories))
            if (!OperatingSystem.IsWindows() && File.Exists(f)) File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Set by TryMountSmallDisk after a successful mount only. Dispose reads it to know whether to
    /// unmount, and the unsaved progress test reads it to choose the log text it expects.
    /// </summary>
    private string? _mounted;

    /// <summary>
    /// Runs the game in this process with fresh writers, so each call returns just its own output.
    /// The game therefore sees the environment variables set through SetEnvironment.
    /// </summary>
    private static (int Code, string Out, string Err) Launch(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = KestrowApp.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    private void SetEnvironment(string name, string? value)
    {
        // TryAdd keeps the first value recorded, so setting the same name twice still restores
        // what was there before the test.
        _savedEnvironment.TryAdd(name, Environment.GetEnvironmentVariable(name));
        Environment.SetEnvironmentVariable(name, value);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_directory_names_it_and_exits_2()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // With --no-fork, flock becomes the sleep command instead of starting it as a child, so
        // killing this process ends the holder of the lock. The 30 seconds bound how long the lock
        // can be held.
        using (var first = Process.Start(new ProcessStartInfo("flock", ["--nonblock", "--no-fork", Path.Combine(data, DataDirectoryLock.FileName), "sleep", "30"]) { UseShellExecute = false })!)
        {
            try
            {
                // The other copy is another process holding the lock, as a running game would.
                Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(data, DataDirectoryLock.FileName)), 5000));
                var second = DataDirectoryLock.TryAcquire(data, out _);
                // The file can exist a moment before flock has locked it. While this test still
                // gets the lock, it gives it back, waits 100 ms and tries again, up to 50 times or
                // about 5 seconds.
                for (var i = 0; second != null && i < 50; i++)
                {
                    second.Dispose();
                    SpinWait.SpinUntil(() => false, 100);
                    second = DataDirectoryLock.TryAcquire(data, out _);
                }

                // Null shows that the other process holds the lock; otherwise the launch below
                // would prove nothing.
                Assert.Null(second);
                var (code, stdout, stderr) = Launch("--headless", "--frames", "1", "--data-dir", data);

                Assert.Equal(KestrowApp.ExitCannotStart, code);
                Assert.Equal("", stdout);
                Assert.Equal($"kestrow: the data directory '{data}' is in use by another copy of the game; close it, or choose another directory with --data-dir DIR", stderr.TrimEnd());
                // The refused copy must leave before it writes any saved data.
                Assert.False(File.Exists(Path.Combine(data, PrefsStore.DefaultFileName)));
            }
            finally
            {
                first.Kill();
                // Waiting for the exit makes sure the lock is gone before the launch after this
                // block needs it.
                first.WaitForExit();
            }
        }

        // Once the other copy has ended, the directory is free again.
        Assert.Equal(KestrowApp.ExitOk, Launch("--headless", "--frames", "1", "--data-dir", data).Code);
    }

    [Fact]
    public void The_lock_is_held_for_the_run_and_released_after_it()
    {
        var data = Path.Combine(_dir, "data");
        using (var held = DataDirectoryLock.TryAcquire(Path.GetFullPath(_dir), out var problem))
        {
            Assert.NotNull(held);
            // The lock also refuses a second holder inside the same process, not just one in
            // another process.
            Assert.Null(DataDirectoryLock.TryAcquire(_dir, out problem));
            Assert.Contains($"'{_dir}' is in use", problem, StringComparison.Ordinal);
        }

        // This lock stays held until the method ends, so the launch below also shows that a lock
        // on a folder does not block a data directory inside it.
        using var again = DataDirectoryLock.TryAcquire(_dir, out _);
        Assert.NotNull(again);
        Assert.Equal(KestrowApp.ExitOk, Launch("--headless", "--frames", "1", "--data-dir", data).Code);
        // Nothing made this folder before the launch, so its 0700 mode is the one the game gave
        // it.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
    }

    [Theory]
    [InlineData(null, "HOME is not set")]
    [InlineData("", "HOME is not set")]
    [InlineData("relative/home", "HOME ('relative/home') is not an absolute path")]
    [InlineData("/nonexistent/kestrow-home", "HOME ('/nonexistent/kestrow-home') is not an existing directory")]
    public void Without_a_usable_home_the_game_names_the_ways_out_and_never_falls_back(string? home, string why)
    {
        // XDG_DATA_HOME is cleared first so that HOME alone decides the outcome of each row.
        SetEnvironment("XDG_DATA_HOME", null);
        SetEnvironment("HOME", home);

        var (code, stdout, stderr) = Launch("--headless", "--frames", "1");

        Assert.Equal(KestrowApp.ExitCannotStart, code);
        Assert.Equal("", stdout);
        Assert.Equal($"kestrow: there is no place for saved data: {why} and XDG_DATA_HOME is not set to an absolute path; set one of them, or choose a directory with --data-dir DIR", stderr.TrimEnd());
        // The temporary folder is a tempting substitute when HOME is unusable, so the test checks
        // that no data directory appeared there.
        Assert.False(Directory.Exists(Path.Combine(Path.GetTempPath(), ".local", "share", AppIdentity.Name)));
    }

    [Fact]
    public void A_screenshot_into_a_missing_directory_is_an_error_naming_it_and_nothing_is_made()
    {
        var folder = Path.Combine(_dir, "no", "such");

        var (code, _, stderr) = Launch("--screenshot", Path.Combine(folder, "shot.png"), "--data-dir", Path.Combine(_dir, "data"));

        Assert.Equal(KestrowApp.ExitCannotStart, code);
        Assert.Equal($"kestrow: --screenshot: the directory '{folder}' does not exist", stderr.TrimEnd());
        // Looks at the outer of the two missing folders, so even a partly created path would fail
        // the test.
        Assert.False(Directory.Exists(Path.Combine(_dir, "no")));
    }

    [Fact]
    public void Only_a_command_line_error_prints_the_usage()
    {
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");

        Assert.Contains(CommandLineParser.Usage, Launch("--level", "0").Err, StringComparison.Ordinal);
        // A file given as the data directory parses well and fails later, at start-up, so one line
        // is expected without the usage that a bad --level value brings.
        var (code, _, stderr) = Launch("--headless", "--data-dir", file);
        Assert.Equal(KestrowApp.ExitCannotStart, code);
        Assert.DoesNotContain("usage:", stderr, StringComparison.Ordinal);
        Assert.Single(stderr.TrimEnd().Split('\n'));
    }

    [Fact]
    public void A_run_that_ends_with_progress_it_could_not_save_says_so_and_exits_3()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        string reason;
        // Two ways to make saving fail: a tiny disk where mounting is allowed, otherwise an
        // unreadable prefs file. Each has its own reason text, which the final message must quote.
        if (TryMountSmallDisk(data))
        {
            // A disk of three pages, two of them taken: the log's first lines fit, a save does not.
            File.WriteAllBytes(Path.Combine(data, "filler"), new byte[8192]);
            reason = "disk full";
        }
        else
        {
            // Without root there is no small disk: a saved file that cannot be read blocks saving for the run.
            File.WriteAllText(Path.Combine(data, PrefsStore.DefaultFileName), "{}");
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(data, PrefsStore.DefaultFileName), UnixFileMode.None);
            reason = "the saved file could not be read";
        }

        // The level asked for is stored in the prefs, which gives the run a change to save.
        var (code, _, stderr) = Launch("--headless", "--frames", "30", "--level", "4", "--data-dir", data);

        Assert.Equal(KestrowApp.ExitUnsavedProgress, code);
        // Only the end is compared, because the run may print other lines to standard error before
        // this one.
        Assert.EndsWith($"kestrow: the last changes to the saved progress could not be written to '{Path.Combine(data, PrefsStore.DefaultFileName)}' ({reason}) and are lost", stderr.TrimEnd(), StringComparison.Ordinal);
        var log = File.ReadAllText(Path.Combine(data, HostLogging.LogFileName(AppIdentity.Name)));
        Assert.Contains(_mounted != null ? $": {reason}. They stay in memory" : "nothing is saved this run", log, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_log_linked_elsewhere_is_not_written_through_and_the_run_says_so()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var elsewhere = Path.Combine(_dir, "elsewhere.txt");
        File.WriteAllText(elsewhere, "not the game's");
        // The link stands at the log's own path, so a logger that followed it would change the
        // other file.
        File.CreateSymbolicLink(Path.Combine(data, HostLogging.LogFileName(AppIdentity.Name)), elsewhere);

        // The real executable: the warning goes to the process's own standard error.
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Kestrow.Desktop.exe" : "Kestrow.Desktop"))
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--headless", "--frames", "5", "--offline", "--data-dir", data }) start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        // Reading standard output starts before standard error is awaited. If one pipe were left
        // unread until the other closed, a full buffer could block the game.
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = await game.StandardError.ReadToEndAsync();
        Assert.True(game.WaitForExit(60_000));
        _ = await stdout;

        Assert.Equal(KestrowApp.ExitOk, game.ExitCode);
        Assert.Equal("not the game's", File.ReadAllText(elsewhere));
        Assert.Contains("cannot be written (it is a symbolic link, which is not followed for writing); this run logs to the console only", stderr, StringComparison.Ordinal);
    }

    private bool TryMountSmallDisk(string path)
    {
        // The size is 12288 bytes; the test's 8192-byte filler leaves 4096 for the log and the
        // saved data. On other systems the mount is not tried, and a refused mount gives false.
        if (!OperatingSystem.IsLinux() || !Run("mount", "-t", "tmpfs", "-o", "size=12k,mode=0700", "tmpfs", path)) return false;
        _mounted = path;
        return true;
    }

    /// <summary>
    /// Reports success as exit code 0. A program that is missing or cannot be started throws
    /// Win32Exception, which counts as failure too, so callers need no check that mount exists.
    /// </summary>
    private static bool Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
