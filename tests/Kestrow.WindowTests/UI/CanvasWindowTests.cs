using System.Numerics;
using Kestrow.WindowTests.Support;

namespace Kestrow.WindowTests.UI;

/// <summary>Draws a test canvas in a real window and checks the screenshot's pixels.</summary>
public sealed class CanvasWindowTests
{
    private static readonly Color Background = new(0.1f, 0.12f, 0.2f);
    private static readonly Color Face = Color.FromBytes(164, 225, 0);
    private static readonly Color Shadow = Color.FromBytes(113, 184, 1);
    private static readonly Color RingColor = Color.FromBytes(255, 200, 40);

    public static string ScreenshotPath => Path.Combine(Path.GetTempPath(), "kestrow-window-tests", "ui-canvas.png");

    [SkippableFact]
    public void A_test_canvas_draws_rounded_buttons_text_a_radial_fill_and_a_half_transparent_group_where_they_belong()
    {
        WindowTestDisplay.Require();
        // A virtual display shared with other jobs can vanish between the probe and the window.
        using var host = WindowHost.TryCreate(new EngineOptions { LogToConsole = false }, new WindowOptions { Hidden = false, ClearColor = Background, Msaa = false }, out var error);
        WindowTestDisplay.RequireWindow(host, error);
        TestCanvas.Build();
        host.RunFrames(3);
        if (File.Exists(ScreenshotPath)) File.Delete(ScreenshotPath);
        host.RequestScreenshot(ScreenshotPath);
        host.RunFrame();

        var png = PngImage.Load(ScreenshotPath);
        Assert.Equal(540, png.Width);
        Assert.Equal(960, png.Height);

        // 540 × 960 shows the 1080 × 1920 canvas at half size: canvas unit (x, y) is pixel (x/2, y/2).
        static (int, int) P(float x, float y) => ((int)(x * 0.5f), (int)(y * 0.5f));

        // The raised button: face over its shadow strip, corners rounded away.
        AssertColor(png, P(540 - 300, 700), Face, "button face");
        AssertColor(png, P(540, 620 + 8), Shadow, "button shadow below the face");
        AssertColor(png, P(540 - 400 + 6, 620 + 6), Background, "rounded-off corner of the button");
        Assert.True(CountNear(png, P(540 - 150, 729 - 40), P(540 + 150, 729 + 40), Color.White) > 200, "the PLAY label is drawn on the face");

        // The level label at the top.
        Assert.True(CountNear(png, P(240, 1640), P(840, 1760), Color.White) > 300, "LEVEL 5 label");
        Assert.Equal(0, CountNear(png, P(60, 1640), P(200, 1760), Color.White));

        // The radial fill: three quarters of the ring from the top, clockwise, leave the upper-left quarter empty.
        var c = new Vector2(540, 1150);
        AssertColor(png, P(c.X + 160, c.Y + 160 - 160 * 0.3f), RingColor, "ring, upper right");
        AssertColor(png, P(c.X + 120, c.Y - 120), RingColor, "ring, lower right");
        AssertColor(png, P(c.X - 120, c.Y - 120), RingColor, "ring, lower left");
        AssertColor(png, P(c.X - 120, c.Y + 120), Background, "ring, upper left (unfilled)");
        AssertColor(png, P(c.X, c.Y), Background, "ring's hole");

        // The half-transparent group: white at alpha 0.5 over the background.
        AssertColor(png, P(200, 300), Color.Lerp(Background, Color.White, 0.5f), "white panel in a group at alpha 0.5");
        AssertColor(png, P(880, 300), Color.White, "the same panel outside the group");
    }

    private static void AssertColor(PngImage png, (int X, int Y) p, Color expected, string what)
    {
        var (r, g, b, _) = png.At(p.X, p.Y);
        var (er, eg, eb, _) = expected.ToBytes();
        var ok = Math.Abs(r - er) <= 8 && Math.Abs(g - eg) <= 8 && Math.Abs(b - eb) <= 8;
        Assert.True(ok, $"{what} at pixel {p}: expected {er},{eg},{eb}, got {r},{g},{b}");
    }

    private static int CountNear(PngImage png, (int X, int Y) min, (int X, int Y) max, Color color)
    {
        var (er, eg, eb, _) = color.ToBytes();
        var n = 0;
        for (var y = min.Y; y < max.Y; y++)
            for (var x = min.X; x < max.X; x++)
            {
                var (r, g, b, _) = png.At(x, y);
                if (Math.Abs(r - er) <= 24 && Math.Abs(g - eg) <= 24 && Math.Abs(b - eb) <= 24) n++;
            }

        return n;
    }
}

/// <summary>The canvas the window test draws (and the figure in the docs): a phone screen's typical pieces.</summary>
public static class TestCanvas
{
    public static Canvas Build()
    {
        var canvas = UiObjects.CreateCanvas("TestCanvas");
        var root = canvas.Transform;

        // A raised, rounded button: the shadow part shows 18 units below the face.
        var button = UiObjects.CreateChild(root, "PlayButton", Vector2.Zero, new Vector2(540, 620), new Vector2(800, 200));
        button.Pivot = new Vector2(0.5f, 0f);
        var shadow = UiObjects.CreateStretched(button.Transform, "Shadow").With<RoundedImage>();
        shadow.CornerRadius = 75;
        shadow.Color = Color.FromBytes(113, 184, 1);
        var face = UiObjects.CreateStretched(button.Transform, "Face");
        face.OffsetMin = new Vector2(0, 18);
        var faceImage = face.With<RoundedImage>();
        faceImage.CornerRadius = 75;
        faceImage.Color = Color.FromBytes(164, 225, 0);
        button.With<Button>().TargetGraphic = faceImage;
        var play = UiObjects.CreateStretched(face.Transform, "Label").With<Text>();
        play.Value = "PLAY";
        play.FontSize = 90;
        play.RaycastTarget = false;

        // The level label.
        var level = UiObjects.CreateChild(root, "Level", Vector2.Zero, new Vector2(540, 1700), new Vector2(900, 140)).With<Text>();
        level.Value = "LEVEL 5";
        level.FontSize = 110;

        // A progress ring, three quarters full, from the top clockwise.
        var ring = UiObjects.CreateChild(root, "Ring", Vector2.Zero, new Vector2(540, 1150), new Vector2(400, 400)).With<Image>();
        ring.Sprite = Sprite.Ring(256, 64);
        ring.Color = Color.FromBytes(255, 200, 40);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        ring.FillAmount = 0.75f;

        // A white panel inside a group at half alpha, next to an opaque one.
        var group = UiObjects.CreateChild(root, "Group", Vector2.Zero, new Vector2(300, 300), new Vector2(400, 400));
        group.With<CanvasGroup>().Alpha = 0.5f;
        UiObjects.CreateStretched(group.Transform, "Panel").With<RoundedImage>().CornerRadius = 30;
        UiObjects.CreateChild(root, "Opaque", Vector2.Zero, new Vector2(780, 300), new Vector2(400, 400)).With<RoundedImage>().CornerRadius = 30;
        return canvas;
    }
}
