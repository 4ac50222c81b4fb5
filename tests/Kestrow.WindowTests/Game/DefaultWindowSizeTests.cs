/*
 * Runs the application for two frames per case and reads the window's size from the screenshot it
 * saves, comparing it with the requested size or with the default fitted to the desktop.
 */
using Kestrow.Desktop;
using Kestrow.WindowTests.Support;

namespace Kestrow.WindowTests.Game;

/// <summary>The executable's window: the default size gives way to a small desktop, a size asked for is kept.</summary>
public sealed class DefaultWindowSizeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so each one sets up and deletes its own
    /// directory.
    /// </summary>
    private readonly string _dir = WindowTestHost.NewDataDirectory("size-");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableTheory]
    [InlineData(null)]
    [InlineData("300x700")]
    public void The_window_is_the_default_fitted_to_the_desktop_or_exactly_the_size_asked_for(string? asked)
    {
        WindowTestDisplay.Require();
        var shot = Path.Combine(_dir, "shot.png");
        var args = new List<string> { "--frames", "2", "--screenshot", shot, "--data-dir", _dir };
        if (asked != null) args.AddRange(["--window", asked]);

        var code = KestrowApp.Run([.. args], TextWriter.Null, TextWriter.Null);

        Assert.Equal(KestrowApp.ExitOk, code);
        var image = PngImage.Load(shot);
        // A requested size must come back exactly, so the desktop checks below do not apply to it.
        if (asked != null)
        {
            Assert.Equal("300x700", $"{image.Width}x{image.Height}");
            return;
        }

        Assert.True(DesktopWorkArea.TryGetSize(out var w, out var h), "the desktop's size can be read");
        Assert.Equal(DesktopWorkArea.Fit(540, 960, w, h), (image.Width, image.Height));
        // 540 by 960 gives exactly 9; the margin leaves room for rounding to whole pixels.
        Assert.InRange(image.Width * 16.0 / image.Height, 8.95, 9.05);
        Assert.True(image.Height <= h && image.Width <= w, "the window fits the desktop");
    }
}
