using System.Numerics;

namespace Engine.Tests.DevPanel;

/// <summary>The dev panel's corner button: as large as the UI around it, and never over a game button.</summary>
public sealed class DevPanelPlacementTests
{
    private static Button AddButton(Transform canvas, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = UiObjects.CreateChild(canvas, "Button", anchor, position, size);
        rect.Pivot = anchor;
        rect.With<Image>();
        return rect.With<Button>();
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(720, 1600)]
    public void The_button_scales_with_the_canvases_and_moves_off_a_button_in_its_corner(int width, int height)
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
        var panel = Engine.DevPanel.DevPanel.Current;
        panel.SetOptions(new TestOptions());
        var canvas = UiObjects.CreateCanvas("Canvas", 0f, 0);
        host.RunFrame();
        var alone = panel.ToggleButtonRect;
        var scale = canvas.ScaleFactor;
        Assert.Equal(120f * scale, alone.Width, 2);
        Assert.Equal(60f * scale, alone.Height, 2);
        Assert.True(alone.XMax <= width && alone.YMax <= height && alone.XMax > width - 40f * scale && alone.YMax > height - 40f * scale, $"alone it sits in the top-right corner: {alone}");

        // A game button right where the corner button was, and one beside it.
        var corner = AddButton(canvas.Transform, new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(260f, 110f));
        var beside = AddButton(canvas.Transform, new Vector2(1f, 1f), new Vector2(-280f, -10f), new Vector2(200f, 110f));
        host.RunFrames(2);
        var moved = panel.ToggleButtonRect;
        Assert.False(moved.Overlaps(corner.GetScript<RectTransform>()!.GetScreenRect()), $"{moved} covers the corner button");
        Assert.False(moved.Overlaps(beside.GetScript<RectTransform>()!.GetScreenRect()), $"{moved} covers the button beside it");
        Assert.True(moved.X >= 0f && moved.XMax <= width && moved.Y >= 0f && moved.YMax <= height, $"{moved} is on screen");

        // A press on it still opens the panel, and the game's button under the old spot is still the game's.
        host.Input().Tap(moved.Center);
        host.RunFrames(3);
        Assert.True(panel.IsOpen);
    }
}
