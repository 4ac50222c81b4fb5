/*
 * Checks how the --safe-area flag becomes screen insets and how those insets cut down the usable
 * rectangle. The two theories feed command lines to the parser, which returns either options or an
 * error, the other being null. The last test skips the parser and sets insets on a screen state
 * directly.
 */
using Kestrow.Desktop;

namespace Kestrow.Tests.Desktop;

public sealed class SafeAreaFlagTests
{
    [Theory]
    [InlineData("--safe-area 120,80,0,0", 120f, 80f, 0f, 0f, false)]
    [InlineData("--safe-area=0,0,30,40", 0f, 0f, 30f, 40f, false)]
    [InlineData("--safe-area 10, 20 ,30,40", 10f, 20f, 30f, 40f, false)]
    [InlineData("--safe-area phone", 0.045f, 0.035f, 0f, 0f, true)]
    [InlineData("--safe-area NOTCH", 0.07f, 0.045f, 0f, 0f, true)]
    [InlineData("--safe-area none", 0f, 0f, 0f, 0f, false)]
    public void Takes_four_pixel_counts_or_a_profile(string line, float top, float bottom, float left, float right, bool relative)
    {
        // Splits at the first space only, so "10, 20 ,30,40" reaches the parser as one value with
        // its inner spaces, and the "=" form stays a single argument.
        var result = CommandLineParser.Parse(line.Split(' ', 2));

        Assert.Null(result.Error);
        Assert.Equal(new ScreenInsets(top, bottom, left, right, relative), result.Options!.SafeArea);
    }

    [Theory]
    [InlineData("--safe-area 1,2,3")]
    [InlineData("--safe-area 1,2,3,4,5")]
    [InlineData("--safe-area -1,0,0,0")]
    [InlineData("--safe-area 1.5,0,0,0")]
    [InlineData("--safe-area ipad")]
    [InlineData("--safe-area 9000,0,0,0")]
    public void Refuses_anything_else_with_one_message_naming_the_flag(string line)
    {
        var result = CommandLineParser.Parse(line.Split(' ', 2));

        Assert.Null(result.Options);
        Assert.StartsWith("--safe-area:", result.Error, StringComparison.Ordinal);
        Assert.Contains("phone", result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_profile_scales_with_the_window_and_pixels_stay_pixels()
    {
        var screen = new ScreenState();
        screen.SetSize(1000, 2000);
        screen.Insets = ScreenInsets.Phone;
        // Y starts at the bottom inset: 2000 × 0.035 = 70, and the top takes 2000 × 0.045 = 90.
        Assert.Equal(new Rect(0, 70, 1000, 2000 - 90 - 70), screen.SafeArea);

        screen.Insets = new ScreenInsets(100, 50, 20, 30);
        screen.SetSize(500, 1000);
        // Width is 500 - 20 - 30 = 450 and height 1000 - 100 - 50 = 850, unscaled although the
        // window was halved.
        Assert.Equal(new Rect(20, 50, 450, 850), screen.SafeArea);

        // Insets beyond the screen leave an empty area, never a negative one.
        screen.Insets = new ScreenInsets(800, 800, 0, 0);
        Assert.Equal(0f, screen.SafeArea.Height);
    }
}
