/*
 * Opens and closes one window, loads and measures a font while none is open, then draws a label
 * with that font in a second window. The order is the test: the first window must be gone before
 * the font is loaded, and the same font object must then serve the second one. Proof of drawing is
 * a count of bright pixels in a screenshot of the second window.
 */
using System.Numerics;
using Kestrow.WindowTests.Support;

namespace Kestrow.WindowTests.UI;

/// <summary>Fonts made while no window is open, after one has closed, must not touch the dead GL context.</summary>
public sealed class FontAcrossWindowsTests
{
    private static readonly Color Background = new(0.1f, 0.12f, 0.2f);

    [SkippableFact]
    public void A_font_loaded_after_a_window_closed_measures_headless_and_draws_in_the_next_window()
    {
        WindowTestDisplay.Require();
        var options = new WindowOptions { Hidden = false, ClearColor = Background, Msaa = false };
        using (var first = WindowHost.TryCreate(new EngineOptions { LogToConsole = false }, options, out var error))
        {
            WindowTestDisplay.RequireWindow(first, error);
            first.RunFrames(2);
        }

        // No window now, but one existed in this process: this used to crash inside Raylib.
        var font = UiFont.Load(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Roboto-Bold.ttf"));
        Assert.True(font.MeasureWidth("KESTROW", 100) > 200);

        using var second = WindowHost.TryCreate(new EngineOptions { LogToConsole = false }, options, out var error2);
        WindowTestDisplay.RequireWindow(second, error2);
        var canvas = UiObjects.CreateCanvas("Canvas");
        var label = UiObjects.CreateChild(canvas.Transform, "Label", Vector2.Zero, new Vector2(540, 960), new Vector2(1000, 200)).With<Text>();
        label.Font = font;
        label.Value = "KESTROW";
        label.FontSize = 140;
        second.RunFrames(2);
        var path = Path.Combine(Path.GetTempPath(), "kestrow-window-tests", "font-second-window.png");
        second.RequestScreenshot(path);
        second.RunFrame();

        var png = PngImage.Load(path);
        var bright = 0;
        // The label is 1000 by 200 design units around (540, 960), which is about 500 by 100
        // pixels around (270, 480); this region takes in its rows with some room to spare.
        for (var y = 400; y < 560; y++)
            for (var x = 40; x < 500; x++)
                if (png[x, y].R > 200 && png[x, y].G > 200) bright++;
        Assert.True(bright > 1000, $"the label's white pixels in the second window ({bright})");
    }
}
