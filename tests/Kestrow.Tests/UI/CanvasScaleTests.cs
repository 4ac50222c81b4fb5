using Kestrow.AppCore;
using Kestrow.UI;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI.Manager;

namespace Kestrow.Tests.UI;

public sealed class CanvasScaleTests
{
    [Theory]
    // Portrait phones: the design's width spans the window.
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1080, 2400, 1f)]
    [InlineData(720, 1600, 0.6667f)]
    // Wider than 9:16: by the shorter side, so a landscape canvas is as tall as the design is wide.
    [InlineData(768, 1024, 0.7111f)]
    [InlineData(1280, 720, 0.6667f)]
    [InlineData(1366, 768, 0.7111f)]
    [InlineData(960, 540, 0.5f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(2560, 720, 0.6667f)]
    public void The_design_scales_by_the_width_of_a_portrait_window_and_by_the_shorter_side_of_a_wider_one(int width, int height, float scale)
    {
        var s = UIPortraitCanvas.ScaleFor(width, height);
        Assert.Equal(scale, s, 3);
        // However it scales, the design's width fits, and so does a square of it: the least the screens are laid out for.
        Assert.True(width / s >= UILayout.DesignWidth - 0.5f, "the design's width is cut");
        Assert.True(height / s >= UILayout.DesignWidth - 0.5f, "less height than the screens are laid out for");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    [InlineData(768, 1024)]
    public void The_running_game_draws_its_canvas_at_that_scale(int width, int height)
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
        LoaderScene.Start(host.Runtime);
        Assert.True(host.RunUntil(() => Managers.Resolve<UIManager>()?.CurrentWindow.CurrentValue is UIWMain { IsDrawn: true }, 20f), "the main menu did not show");
        host.RunFrames(3);
        var canvas = Managers.Resolve<UIManager>()!.GetScript<Canvas>()!;
        Assert.Equal(UIPortraitCanvas.ScaleFor(width, height), canvas.ScaleFactor, 3);
    }
}
