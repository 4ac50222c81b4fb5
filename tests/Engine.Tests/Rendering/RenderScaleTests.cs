namespace Engine.Tests.Rendering;

public sealed class RenderScaleTests
{
    [Theory]
    [InlineData(1f, 1080, 1080)]
    [InlineData(0.5f, 1080, 540)]
    [InlineData(0.75f, 1921, 1441)]
    [InlineData(0.1f, 1000, 250)] // below the floor: a quarter
    [InlineData(2f, 960, 960)] // never above the window's own resolution
    [InlineData(float.NaN, 960, 960)]
    [InlineData(0.25f, 2, 1)] // never below one pixel
    public void A_side_is_scaled_rounded_and_kept_within_a_quarter_and_the_whole(float scale, int side, int expected) =>
        Assert.Equal(expected, RenderScale.Scaled(side, scale));

    [Fact]
    public void The_setting_defaults_to_full_resolution() => Assert.Equal(1f, new RenderSettingsState().RenderScale);
}
