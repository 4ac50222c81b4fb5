using System.Numerics;

namespace Kestrow.WindowTests.Rendering;

/// <summary>The 3D pass at a lower resolution: scaled up over the whole window, in the same place, softer at its edges.</summary>
public sealed class RenderScaleWindowTests
{
    [SkippableFact]
    public void A_scaled_scene_fills_the_window_in_the_same_place_with_softened_edges()
    {
        using var window = RenderWindow.Open(540, 960);
        var cam = RenderWindow.AddCamera(new Vector3(0f, 0f, 10f), Vector3.Zero);
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        RenderSettings.Skybox = null;
        RenderSettings.Fog = false;
        // A thin white bar off the pixel grid, and a block reaching the top and bottom edges.
        RenderWindow.AddShape("Bar", Mesh.Primitive(PrimitiveShape.Box), new Material("Engine/Unlit") { Color = Color.White }, new Vector3(-1.13f, 0f, 0f), new Vector3(0.05f, 3f, 0.1f));
        RenderWindow.AddShape("Block", Mesh.Primitive(PrimitiveShape.Box), new Material("Engine/Unlit") { Color = Color.White }, new Vector3(1.8f, 0f, 0f), new Vector3(1f, 30f, 0.1f));
        var settings = window.Host.Runtime.GetService<RenderService>().Settings;

        var full = window.Capture("render-scale-1");
        settings.RenderScale = 0.25f;
        var quarter = window.Capture("render-scale-0.25");

        var (fullBar, fullGrey) = Row(full, 480, 0, 300);
        var (quarterBar, quarterGrey) = Row(quarter, 480, 0, 300);
        Assert.True(fullBar.Count > 0 && quarterBar.Count > 0, "the bar is drawn at both scales");
        // Same place: the scaled picture is stretched over the window, not drawn in a corner or flipped.
        Assert.InRange(Mid(quarterBar) - Mid(fullBar), -4, 4);
        Assert.True(fullGrey <= 2, $"full resolution: {fullGrey} part-lit pixels at the bar's edges");
        Assert.True(quarterGrey >= 3, $"a quarter: the bar's edges are soft ({quarterGrey} part-lit pixels)");
        // The block reaches both edges of the window at either scale.
        foreach (var shot in new[] { full, quarter })
        {
            Assert.True(RenderWindow.Luminance(shot.GetPixel(400, 2)) > 0.8f, "the block at the bottom edge");
            Assert.True(RenderWindow.Luminance(shot.GetPixel(400, shot.Height - 3)) > 0.8f, "the block at the top edge");
        }
    }

    /// <summary>Lit pixels (their x) and part-lit pixels along one row between two columns.</summary>
    private static (List<int> Lit, int PartLit) Row(Texture2D shot, int y, int x0, int x1)
    {
        var lit = new List<int>();
        var part = 0;
        for (var x = x0; x < x1; x++)
        {
            var l = RenderWindow.Luminance(shot.GetPixel(x, y));
            if (l > 0.5f) lit.Add(x);
            if (l is > 0.08f and < 0.92f) part++;
        }

        return (lit, part);
    }

    private static int Mid(List<int> xs) => (xs[0] + xs[^1]) / 2;
}
