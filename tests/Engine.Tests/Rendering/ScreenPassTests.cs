namespace Engine.Tests.Rendering;

/// <summary>How the 3D pass reaches the window, and that edge smoothing really goes when the governor lowers the scale.</summary>
public sealed class ScreenPassTests
{
    [Theory]
    // render scale, anti-aliasing, drawn into a texture first, smoothed by the last pass
    [InlineData(1f, AntiAliasing.None, false, false)]
    [InlineData(1f, AntiAliasing.Fxaa, true, true)]
    [InlineData(0.9f, AntiAliasing.Fxaa, true, false)]
    [InlineData(0.5f, AntiAliasing.None, true, false)]
    [InlineData(float.NaN, AntiAliasing.Fxaa, true, true)]
    [InlineData(3f, AntiAliasing.Fxaa, true, true)]
    public void Smooths_only_at_full_scale_and_draws_straight_to_the_window_when_nothing_is_left_to_do(float scale, AntiAliasing aa, bool offscreen, bool smoothed) =>
        Assert.Equal(new ScreenPass(offscreen, smoothed), ScreenPass.For(scale, aa));

    [Fact]
    public void Once_the_governor_lowers_the_scale_no_frame_pays_for_smoothing_and_a_raise_back_to_full_brings_it_back()
    {
        var g = new RenderScaleGovernor(60);
        var clock = 0.0;
        var lowered = -1.0;
        // 24 ms a frame at full scale, most of it pixel work: the governor lowers the scale.
        while (clock < 10 && lowered < 0)
        {
            var busy = (4 + 20 * g.Scale * g.Scale) / 1000.0;
            clock += busy;
            Assert.True(ScreenPass.For(g.Scale, AntiAliasing.Fxaa).Smoothed, $"{g.Scale} at {clock:0.0} s");
            if (g.OnFrame(busy, busy)) lowered = clock;
        }

        Assert.True(lowered > 0 && g.Scale < 1f, $"never lowered (scale {g.Scale})");
        Assert.Equal(new ScreenPass(true, false), ScreenPass.For(g.Scale, AntiAliasing.Fxaa));

        // The load goes (a quiet menu): back at full scale, edges are smoothed again.
        while (clock < 120 && g.Scale < 1f)
        {
            const double busy = 0.004;
            clock += 1.0 / 60;
            g.OnFrame(busy, 1.0 / 60);
        }

        Assert.Equal(1f, g.Scale);
        Assert.True(ScreenPass.For(g.Scale, AntiAliasing.Fxaa).Smoothed);
    }
}
