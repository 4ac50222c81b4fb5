/*
 * Draws a backdrop blur, a masked image, a half-closed iris and confetti on one canvas and judges
 * each by the pixels of a screenshot. Build lays the pieces out in 1080 by 1920 design units and
 * returns the blur's image, because the test changes that image's material between its two
 * pictures. The first picture is read for the blur alone; the second, taken with the blur size at
 * 0, serves the remaining checks. A screenshot is only requested at first, so a frame has to run
 * before its file can be loaded.
 */
using System.Numerics;
using Kestrow.WindowTests.Support;

namespace Kestrow.WindowTests.UI;

/// <summary>Backdrop blur, mask clipping, an iris transition and particles, checked on a screenshot.</summary>
public sealed class EffectsWindowTests
{
    private static readonly Color Background = new(0.1f, 0.12f, 0.2f);
    private static readonly Color Magenta = new(1f, 0f, 1f);

    public static string ScreenshotPath => Path.Combine(Path.GetTempPath(), "kestrow-window-tests", "ui-effects.png");

    [SkippableFact]
    public void Blur_shows_what_lies_behind_softened_masks_clip_and_the_iris_leaves_a_hole()
    {
        WindowTestDisplay.Require();
        // A virtual display shared with other jobs can vanish between the probe and the window.
        using var host = WindowHost.TryCreate(new EngineOptions { LogToConsole = false }, new WindowOptions { Hidden = false, ClearColor = Background, Msaa = false }, out var error);
        WindowTestDisplay.RequireWindow(host, error);
        var blur = Build();
        host.RunFrames(3);
        // A picture left by an earlier run could otherwise be loaded as if this run had drawn it.
        if (File.Exists(ScreenshotPath)) File.Delete(ScreenshotPath);
        host.RequestScreenshot(ScreenshotPath);
        host.RunFrame();
        var png = PngImage.Load(ScreenshotPath);
        // The second capture goes to the same path, so the blurred picture is kept beside it as
        // ui-effects.blurred.png.
        File.Copy(ScreenshotPath, Path.ChangeExtension(ScreenshotPath, ".blurred.png"), overwrite: true);

        // The picture is half the design's size: (530, 1440) becomes pixel (265, 720), with y
        // counted from the bottom as on the canvas.
        static (int, int) P(float x, float y) => ((int)(x * 0.5f), (int)(y * 0.5f));
        static int Luma((byte R, byte G, byte B, byte A) c) => (c.R + c.G + c.B) / 3;

        // Behind the blur the black/white edge turns grey; beside the blur it stays sharp.
        Assert.InRange(Luma(png.At(P(540 - 10, 1440).Item1, P(540 - 10, 1440).Item2)), 40, 215);
        Assert.InRange(Luma(png.At(P(540 + 10, 1440).Item1, P(540 + 10, 1440).Item2)), 40, 215);
        // Height 1100 crosses both halves, which start at 960, but lies below the blur, which
        // starts at 1240.
        Assert.True(Luma(png.At(P(540 - 10, 1100).Item1, P(540 - 10, 1100).Item2)) < 10, "black, sharp, outside the blur");
        Assert.True(Luma(png.At(P(540 + 10, 1100).Item1, P(540 + 10, 1100).Item2)) > 245, "white, sharp, outside the blur");
        Assert.True(Luma(png.At(P(300, 1440).Item1, P(300, 1440).Item2)) < 40, "far from the edge the blur keeps the black");

        // Blur strength follows "_Size": no blur leaves the edge sharp inside the image too.
        blur.Material!.SetFloat("_Size", 0f);
        host.RequestScreenshot(ScreenshotPath);
        host.RunFrame();
        png = PngImage.Load(ScreenshotPath);
        Assert.True(Luma(png.At(P(540 - 10, 1440).Item1, P(540 - 10, 1440).Item2)) < 10);

        // The red image is clipped to its mask.
        Assert.Equal((255, 0, 0), Rgb(png.At(P(300, 400).Item1, P(300, 400).Item2)));
        // The red image reaches x = 700 and the mask ends at 500, so 560 shows the background only
        // if the clipping works.
        Assert.Equal(Rgb(Background), Rgb(png.At(P(560, 400).Item1, P(560, 400).Item2)));

        // The iris half closed: a hole in the middle, covered corners.
        Assert.Equal(Rgb(Background), Rgb(png.At(P(800, 400).Item1, P(800, 400).Item2)));
        Assert.Equal((0, 0, 0), Rgb(png.At(P(610, 210).Item1, P(610, 210).Item2)));

        // Some confetti is on screen.
        var magenta = 0;
        // Start and end colour are the same pure magenta, so an exact match counts confetti and
        // nothing else on this canvas.
        for (var y = 0; y < 960; y++)
            for (var x = 0; x < 540; x++)
                if (Rgb(png.At(x, y)) == (255, 0, 255)) magenta++;
        Assert.True(magenta > 20, $"{magenta} confetti pixels");
    }

    private static (int, int, int) Rgb((byte R, byte G, byte B, byte A) c) => (c.R, c.G, c.B);

    private static (int, int, int) Rgb(Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        return (r, g, b);
    }

    private static Image Build()
    {
        var canvas = UiObjects.CreateCanvas("Effects");
        var root = canvas.Transform;
        static RectTransform Box(Transform parent, string name, float x0, float y0, float x1, float y1)
        {
            // Corners become a position and a size, relative to the parent: 240, 1240, 840, 1640
            // gives a 600 by 400 box at (240, 1240).
            var r = new SceneObject(name, parent).AddScript<RectTransform>();
            return r.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x0, y0), new Vector2(x1 - x0, y1 - y0));
        }

        Box(root, "Black", 0, 960, 540, 1920).With<Image>().Color = Color.Black;
        Box(root, "White", 540, 960, 1080, 1920).With<Image>().Color = Color.White;
        var blur = Box(root, "Blur", 240, 1240, 840, 1640).With<Image>();
        blur.Material = UiMaterial.BackdropBlur(40f);

        var mask = Box(root, "Mask", 100, 200, 500, 600);
        mask.With<RectMask>();
        Box(mask.Transform, "Red", -100, -100, 600, 500).With<Image>().Color = Color.Red;

        var iris = Box(root, "Iris", 600, 200, 1000, 600).With<TransitionEffect>();
        iris.Mode = TransitionEffectMode.Iris;
        iris.EffectFactor = 0.5f;
        iris.Color = Color.Black;

        var confetti = UiObjects.CreateChild(root, "Confetti", Vector2.Zero, new Vector2(540, 800), new Vector2(10, 10)).With<UiParticles>();
        confetti.StartColor = Magenta;
        confetti.EndColor = Magenta;
        confetti.Speed = new Vector2(100, 300);
        confetti.Play(seed: 3);
        return blur;
    }
}
