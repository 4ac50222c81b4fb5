/*
 * Calls the executable's entry point inside the test process with real command-line arguments,
 * then judges the run by its exit code, its output writers, the screenshot and the log file. A
 * further test opens a window host directly to check the fixed frame time. Each test works in its
 * own data directory, which Dispose deletes, so logs and pictures must be read before the test
 * ends.
 */
using Kestrow.Desktop;
using Kestrow.WindowTests.Support;

namespace Kestrow.WindowTests.Placeholder;

/// <summary>The kestrow executable's own code path, in a real window: command line, host, loader, screenshot.</summary>
public sealed class PlaceholderWindowTests : IDisposable
{
    private readonly string _dir = WindowTestHost.NewDataDirectory();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static int Run(TextWriter stdout, TextWriter stderr, params string[] args) => KestrowApp.Run(args, stdout, stderr);

    [SkippableFact]
    public void The_first_frames_show_the_loading_label_on_the_loader_overlay_at_the_requested_size()
    {
        WindowTestDisplay.Require();
        var shot = Path.Combine(_dir, "shots", "placeholder.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = Run(stdout, stderr, "--frames", "5", "--window", "600x400", "--screenshot", shot, "--data-dir", _dir);

        Assert.True(code == KestrowApp.ExitOk, stderr.ToString());
        Assert.Equal(shot, stdout.ToString().Trim());
        var png = PngImage.Load(shot);
        Assert.Equal((600, 400), (png.Width, png.Height));

        // The corners are the clear colour, and the title's colour fills part of the middle band only.
        foreach (var (x, y) in new[] { (0, 0), (599, 0), (0, 399), (599, 399) })
            Assert.True(png.IsNear(x, y, Kestrow.AppCore.LoaderScene.Background, 2), $"corner ({x}, {y}) is {png[x, y]}");

        // The bounds start inverted so that the first matching pixel sets all four. If none
        // matches, the pixel count below fails before the bounds are used.
        int titlePixels = 0, minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (var y = 0; y < png.Height; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                if (!png.IsNear(x, y, Kestrow.AppCore.LoaderScene.TextColor, 12)) continue;
                titlePixels++;
                (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
            }
        }

        // For 600 by 400 the threshold is 1200 pixels, half a percent of the picture.
        Assert.True(titlePixels > png.Width * png.Height / 200, $"only {titlePixels} pixels have the title's colour");
        // The midpoint of the coloured area must lie within 30 pixels of the window's centre (300,
        // 200); the two ranges after it limit the label's height and width.
        Assert.InRange((minX + maxX) / 2, 300 - 30, 300 + 30);
        Assert.InRange((minY + maxY) / 2, 200 - 30, 200 + 30);
        Assert.InRange(maxY - minY, 20, 120);
        Assert.InRange(maxX - minX, 100, 540);
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run_with_a_message_naming_the_path()
    {
        WindowTestDisplay.Require();
        // An ordinary file stands where the screenshot's folder would have to be, so the path
        // cannot be created.
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        // A relative path, as a user types it: the message names it as given, once.
        var shot = Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(blocker, "shot.png"));
        var stderr = new StringWriter();

        var code = Run(TextWriter.Null, stderr, "--frames", "2", "--screenshot", shot, "--data-dir", _dir);

        Assert.Equal(KestrowApp.ExitFailed, code);
        // The failure is expected in the log file only, with nothing on the error writer.
        Assert.Equal("", stderr.ToString());
        var log = File.ReadAllText(Path.Combine(_dir, HostLogging.LogFileName(Kestrow.Desktop.AppIdentity.Name)));
        Assert.Contains($"Could not write the screenshot '{shot}': '{blocker}' is a file, not a folder.", log, StringComparison.Ordinal);
        // Exactly one log line may mention the screenshot, so a second report of the same failure
        // would break the test.
        Assert.Single(log.Split('\n'), l => l.Contains("screenshot", StringComparison.Ordinal));
        Assert.False(File.Exists(shot));
    }

    [SkippableFact]
    public void A_fixed_frame_time_advances_every_clock_by_that_step_however_long_a_frame_takes()
    {
        using var host = WindowTestHost.Open(_dir, new WindowOptions { Width = 200, Height = 150, TargetFps = 0, FixedFrameTime = 0.25f });

        host.RunFrames(8);

        // Eight frames drawn in far less than two seconds of real time still make two seconds of game time.
        Assert.Equal(2f, Engine.Core.Time.TimeSinceStart, 3);
        Assert.Equal(2f, Engine.Core.Time.UnscaledTime, 3);
        // Checked as well as the totals, because uneven steps could also add up to two seconds.
        Assert.Equal(0.25f, Engine.Core.Time.DeltaTime, 3);
    }
}
