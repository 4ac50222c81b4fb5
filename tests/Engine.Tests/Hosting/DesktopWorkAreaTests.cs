namespace Engine.Tests.Hosting;

public sealed class DesktopWorkAreaTests
{
    [Theory]
    // Room enough: the size asked for, never grown.
    [InlineData(540, 960, 1280, 1024, 540, 960)]
    [InlineData(540, 960, 1920, 1080, 540, 960)]
    [InlineData(540, 960, 2560, 1440, 540, 960)]
    // A laptop's 1366 × 768: shrunk to the height left under the title bar, still 9:16.
    [InlineData(540, 960, 1366, 768, 396, 704)]
    [InlineData(540, 960, 1366, 728, 374, 664)]
    // A narrow screen limits by width.
    [InlineData(540, 960, 400, 1200, 368, 654)]
    // A tiny one keeps a usable window.
    [InlineData(540, 960, 100, 100, 64, 64)]
    // Unknown sizes leave it alone.
    [InlineData(540, 960, 0, 0, 540, 960)]
    public void The_window_shrinks_to_fit_the_desktop_keeping_its_proportions(int w, int h, int usableW, int usableH, int fitW, int fitH)
    {
        Assert.Equal((fitW, fitH), DesktopWorkArea.Fit(w, h, usableW, usableH));
    }
}
