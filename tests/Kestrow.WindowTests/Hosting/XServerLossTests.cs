/*
 * Runs the game as a child process against a private Xvfb, kills that server, then inspects the
 * game's exit code, log and preferences. The order of waits matters: the server must name its
 * display before the game starts, and the game must report its start and write its preferences
 * before the server is killed. Both processes are separate from the test run, so their end does
 * not take it down.
 */
using System.Diagnostics;
using Kestrow.WindowTests.Support;

namespace Kestrow.WindowTests.Hosting;

/// <summary>
/// The game on an X server of its own, which is then stopped: the loss is in the game's log
/// before the process ends, and the saved progress is whole.
/// </summary>
public sealed class XServerLossTests : IDisposable
{
    private readonly string _dir = WindowTestHost.NewDataDirectory();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void A_lost_x_server_is_logged_and_the_saved_progress_is_whole()
    {
        WindowTestDisplay.Require();
        using var xvfb = StartXvfb(out var display);
        Skip.If(xvfb == null, "Xvfb is not installed");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kestrow.Desktop.dll"));
        foreach (var arg in new[] { "--level", "5", "--offline", "--data-dir", _dir }) start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display;

        using var game = Process.Start(start)!;
        // Drained in the background, because a full output pipe would block the game while the
        // test reads its error stream.
        var stdout = game.StandardOutput.ReadToEndAsync();
        try
        {
            string? line;
            // Null means the error stream ended before the start line appeared, which the
            // assertion below reports.
            while ((line = game.StandardError.ReadLine()) != null && !line.Contains("started (window", StringComparison.Ordinal))
            {
            }

            Assert.NotNull(line);
            // Into the main scene, whose data manager has saved the level asked for.
            var prefs = Path.Combine(_dir, Engine.Storage.PrefsStore.DefaultFileName);
            Assert.True(SpinWait.SpinUntil(() => File.Exists(prefs), 30_000), "the game did not reach its main scene");
            xvfb!.Kill();
            Assert.True(game.WaitForExit(60_000), "the game did not end after its X server stopped");
        }
        finally
        {
            // Also reached when an assertion throws, so a game still running is not left behind.
            if (!game.HasExited) game.Kill();
        }

        _ = stdout.GetAwaiter().GetResult();
        Assert.NotEqual(0, game.ExitCode);
        var log = File.ReadAllText(Path.Combine(_dir, HostLogging.LogFileName(Kestrow.Desktop.AppIdentity.Name)));
        Assert.Contains($"The connection to the X server '{display}' was lost", log, StringComparison.Ordinal);
        // Level 5 on the command line is stored as 4. Reading it through a new store also shows
        // that the file still parses.
        Assert.Equal(4, new Engine.Storage.PrefsStore(Path.Combine(_dir, Engine.Storage.PrefsStore.DefaultFileName), new Engine.Logging.LogHub(), Kestrow.Desktop.AppIdentity.Name).GetInt("Level"));
    }

    /// <summary>A private Xvfb; its display name is read back from it, so no number is guessed.</summary>
    private static Process? StartXvfb(out string display)
    {
        display = "";
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The option -displayfd 1 makes Xvfb choose a free display and write its number to
        // standard output, which is redirected here.
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) start.ArgumentList.Add(arg);
        Process? xvfb;
        try
        {
            xvfb = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Thrown when the executable cannot be started; null makes the test skip instead of
            // fail.
            return null;
        }

        // Blocks until the server writes its number; 99 becomes the display name ":99".
        var number = xvfb!.StandardOutput.ReadLine();
        Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb did not say its display");
        display = ":" + number.Trim();
        _ = xvfb.StandardError.ReadToEndAsync();
        return xvfb;
    }
}
