using System.Numerics;

namespace Kestrow.WindowTests.Rendering;

/// <summary>The post pass that smooths edges: it softens a slanted edge at full scale, and leaves flat areas alone.</summary>
public sealed class AntiAliasingWindowTests
{
    [SkippableFact]
    public void A_slanted_edge_is_smoothed_at_full_scale_and_flat_areas_keep_their_colour()
    {
        using var window = RenderWindow.Open(540, 960);
        var cam = RenderWindow.AddCamera(new Vector3(0f, 0f, 10f), Vector3.Zero);
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        RenderSettings.Skybox = null;
        RenderSettings.Fog = false;
        // A white slab tilted by a few degrees: its long edges step from row to row.
        var slab = RenderWindow.AddShape("Slab", Mesh.Primitive(PrimitiveShape.Box), new Material("Engine/Unlit") { Color = Color.White }, Vector3.Zero, new Vector3(1.5f, 30f, 0.1f));
        slab.Transform.Rotation = Rotations.Euler(0f, 0f, 7f);
        var settings = window.Host.Runtime.GetService<RenderService>().Settings;

        settings.AntiAliasing = AntiAliasing.None;
        var hard = window.Capture("aa-none");
        settings.AntiAliasing = AntiAliasing.Fxaa;
        var smooth = window.Capture("aa-fxaa");

        var hardEdge = PartLit(hard);
        var smoothEdge = PartLit(smooth);
        Assert.True(smoothEdge > 3 * Math.Max(hardEdge, 20), $"part-lit pixels along the edges: {hardEdge} without, {smoothEdge} smoothed");
        // Inside the slab and in the background nothing moves.
        Assert.True(RenderWindow.Luminance(smooth.GetPixel(270, 480)) > 0.98f);
        Assert.True(RenderWindow.Luminance(smooth.GetPixel(20, 480)) < 0.02f);
    }

    private static int PartLit(Texture2D shot)
    {
        var part = 0;
        for (var y = 200; y < 760; y++)
            for (var x = 0; x < shot.Width; x++)
                if (RenderWindow.Luminance(shot.GetPixel(x, y)) is > 0.08f and < 0.92f) part++;
        return part;
    }
}
