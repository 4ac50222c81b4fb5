/*
 * Checks how the safe-area fitter turns screen insets and advert banners into the anchors of a
 * stretched rectangle, on a 1080 × 2400 screen. Fit builds a fitter and runs a frame so that it
 * applies itself, and Anchors reads the result as fractions from the lower-left. Insets, size and
 * dpi are set on the host's screen; a banner comes through the current run's adverts or straight
 * through UpdateOffset.
 */
using System.Numerics;
using Kestrow.UI;

namespace Kestrow.Tests.UI;

public sealed class SafeAreaTests : ScreensTest
{
    private readonly FakeAdverts _ads = new();

    public SafeAreaTests()
        : base(1080, 2400)
    {
    }

    private UISafeArea Fit()
    {
        UISafeArea fitter = null!;
        Build(() => fitter = UiObjects.CreateStretched(Canvas.Transform, "Safe").With<UISafeArea>());
        Host.RunFrame();
        return fitter;
    }

    private static (Vector2 Min, Vector2 Max) Anchors(UISafeArea f)
    {
        var r = f.GetScript<RectTransform>()!;
        return (r.AnchorMin, r.AnchorMax);
    }

    /// <summary>
    /// Insets are top, bottom, left, right in pixels, then the expected anchors. In the last row
    /// they overlap: the bottom gives 1500 / 2400 = 0.625 and the top would give 0.375, so the
    /// upper anchor is held at 0.625 and the panel is empty, not inverted.
    /// </summary>
    public static TheoryData<ScreenInsets, float, float, float, float> Insets => new()
    {
        { ScreenInsets.None, 0f, 0f, 1f, 1f },
        { new ScreenInsets(120, 60, 0, 0), 0f, 60f / 2400, 1f, 1f - 120f / 2400 },
        { new ScreenInsets(0, 0, 54, 108), 54f / 1080, 0f, 1f - 108f / 1080, 1f },
        { ScreenInsets.Phone, 0f, 0.035f, 1f, 0.955f },
        { new ScreenInsets(1500, 1500, 0, 0), 0f, 0.625f, 1f, 0.625f },
    };

    [Theory]
    [MemberData(nameof(Insets))]
    public void The_panel_spans_the_safe_area_as_fractions_of_the_screen(ScreenInsets insets, float minX, float minY, float maxX, float maxY)
    {
        Host.Runtime.Screen.Insets = insets;
        var (min, max) = Anchors(Fit());

        Assert.Equal(minX, min.X, 4);
        Assert.Equal(minY, min.Y, 4);
        Assert.Equal(maxX, max.X, 4);
        Assert.Equal(maxY, max.Y, 4);
        Assert.True(max.Y >= min.Y && max.X >= min.X);
    }

    [Fact]
    public void A_resized_window_or_a_new_notch_is_fitted_on_the_next_frame()
    {
        var fitter = Fit();
        Host.Runtime.Screen.Insets = new ScreenInsets(100, 0, 0, 0);
        Host.Runtime.Screen.SetSize(1000, 2000);
        Host.RunFrame();

        // Both changes count in the same frame: 100 / 2000 leaves 0.95, while the old height would
        // leave about 0.958.
        Assert.Equal(1f - 100f / 2000, Anchors(fitter).Max.Y, 4);
    }

    [Theory]
    [InlineData(BannerPosition.BottomCenter, false, 440f, 137)]
    [InlineData(BannerPosition.BottomLeft, true, 440f, 247)]
    [InlineData(BannerPosition.TopRight, false, 160f, 50)]
    public void A_banner_at_the_top_or_bottom_narrows_the_panel_by_its_height(BannerPosition position, bool tablet, float dpi, int pixels)
    {
        Host.Runtime.Screen.SetDpi(dpi);
        // Pixels are dp × dpi / 160, rounded down: 50 × 440 / 160 = 137.5 gives 137, and a
        // tablet's 90 gives 247.
        Assert.Equal(pixels, UISafeArea.DpToPixel(tablet ? 90 : 50, dpi));
        var fitter = Fit();
        _ads.Position = position;
        _ads.Tablet = tablet;
        _ads.Banner.Value = true;
        ScreenAdverts.OfCurrentRun.Current.Value = _ads;

        // No frame runs in between, so the fitter must respond to the banner's change itself, here
        // and when it goes.
        var (min, max) = Anchors(fitter);
        var bottom = position is BannerPosition.BottomCenter or BannerPosition.BottomLeft;
        Assert.Equal(bottom ? pixels / 2400f : 0f, min.Y, 5);
        Assert.Equal(bottom ? 1f : 1f - pixels / 2400f, max.Y, 5);

        _ads.Banner.Value = false;
        Assert.Equal((Vector2.Zero, Vector2.One), Anchors(fitter));
    }

    [Fact]
    public void A_banner_only_narrows_never_widens_and_a_centred_banner_changes_nothing()
    {
        Host.Runtime.Screen.Insets = new ScreenInsets(0, 300, 0, 0);
        Host.Runtime.Screen.SetDpi(440f);
        var fitter = Fit();
        ScreenAdverts.OfCurrentRun.Current.Value = _ads;

        fitter.UpdateOffset(true, BannerPosition.BottomCenter);
        Assert.Equal(300f / 2400, Anchors(fitter).Min.Y, 5); // the home bar is taller than the banner

        // A centred banner claims no edge, so the bottom falls back to the inset alone, 300 / 2400
        // = 0.125.
        fitter.UpdateOffset(true, BannerPosition.CenterLeft);
        Assert.Equal((new Vector2(0, 300f / 2400), Vector2.One), Anchors(fitter));
    }

    [Fact]
    public void Without_a_rectangle_the_fitter_reports_it_and_removes_its_object()
    {
        SceneObject holder = null!;
        Build(() =>
        {
            holder = new SceneObject("NoRect");
            holder.AddScript<UISafeArea>();
        });
        // The fitter finds the missing rectangle only when a frame runs, so the error and the
        // removal are checked after it.
        Host.RunFrame();

        Assert.Contains(Errors, e => e.Contains("no rectangle", StringComparison.Ordinal));
        Assert.False(holder.IsAlive());
    }
}
