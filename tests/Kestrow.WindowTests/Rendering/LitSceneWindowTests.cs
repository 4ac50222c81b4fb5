/*
 * Renders one daylight scene in a real window and checks the picture by comparing pixels instead
 * of matching a stored image. The scene is built through the static helpers of RenderWindow,
 * captured once, and world points are projected with the same camera to find the pixels to read.
 * Most checks compare two samples from that shot, so they depend on shape positions, camera and
 * sun direction agreeing. A second capture with the statistics overlay on is compared with the
 * first.
 */
using System.Numerics;
using Kestrow.WindowTests.Support;

namespace Kestrow.WindowTests.Rendering;

public sealed class LitSceneWindowTests
{
    [SkippableFact]
    public void Lit_primitives_show_sky_on_top_lit_faces_brighter_than_shadowed_ones_and_fog_in_the_distance()
    {
        WindowTestDisplay.Require();
        using var window = RenderWindow.Open();
        var cam = RenderWindow.AddCameraAndSun(new Vector3(5, 4, 11), new Vector3(0, 1, 0));
        var white = RenderWindow.Lit(new Color(0.8f, 0.8f, 0.78f));
        var red = RenderWindow.Lit(new Color(0.9f, 0.2f, 0.15f));
        // At 400 units across, the ground reaches 200 units each way, so it still lies under the
        // far pillar at z = -140.
        RenderWindow.AddShape("Ground", Mesh.Plane(new Vector2(400, 400)), white, Vector3.Zero);
        var box = RenderWindow.AddShape("Box", Mesh.Primitive(PrimitiveShape.Box), red, new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        RenderWindow.AddShape("Sphere", Mesh.Primitive(PrimitiveShape.Sphere), RenderWindow.Lit(new Color(0.2f, 0.6f, 0.95f)), new Vector3(-3, 0.75f, 1), new Vector3(1.5f));
        RenderWindow.AddShape("Capsule", Mesh.Primitive(PrimitiveShape.Capsule), RenderWindow.Lit(new Color(0.3f, 0.85f, 0.4f)), new Vector3(3, 1, 1));
        RenderWindow.AddShape("Cylinder", Mesh.Primitive(PrimitiveShape.Cylinder), RenderWindow.Lit(new Color(0.95f, 0.8f, 0.2f)), new Vector3(-2, 0.5f, 4), new Vector3(1, 0.5f, 1));
        RenderWindow.AddShape("Cone", Mesh.Primitive(PrimitiveShape.Cone), RenderWindow.Lit(new Color(0.7f, 0.4f, 0.9f)), new Vector3(2, 0, 4));
        var nearRed = RenderWindow.AddShape("NearPillar", Mesh.Primitive(PrimitiveShape.Box), red, new Vector3(-4, 3, -6), new Vector3(1, 6, 1));
        // Shares the near pillar's material, so only distance and lighting can separate their
        // colours. The sampled faces are about 19 and 157 units from the camera.
        var farRed = RenderWindow.AddShape("FarPillar", Mesh.Primitive(PrimitiveShape.Box), red, new Vector3(-50, 15, -140), new Vector3(8, 30, 8));

        var shot = window.Capture("lit-scene");

        // Top row: the sky, blue above the horizon.
        var top = shot.GetPixel(shot.Width / 2, shot.Height - 2);
        Assert.True(top.B > top.R + 0.1f && top.B > 0.6f, $"top row should be sky blue, was {top}");

        // The box's top faces the sun; its +X side faces away from it.
        var topFace = RenderWindow.Pixel(shot, cam.WorldToScreenPoint(new Vector3(0, 2f, 0.2f)));
        // Sunlight travels towards +X, so this face gets no direct sun, yet the camera at x = 5
        // can see it.
        var awayFace = RenderWindow.Pixel(shot, cam.WorldToScreenPoint(new Vector3(1f, 1f, 0.6f)));
        Assert.True(RenderWindow.Luminance(topFace) > RenderWindow.Luminance(awayFace) + 0.05f, $"lit face {topFace} should be brighter than shadowed face {awayFace}");

        // Ground just behind the box (away from the sun) lies in its shadow; ground off to the side does not.
        var shadowed = RenderWindow.Pixel(shot, cam.WorldToScreenPoint(new Vector3(1.6f, 0f, -1.6f)));
        // The shadowed point can be checked by stepping back towards the sun along (-0.45, 1,
        // 0.35): from (1.6, 0, -1.6), 1.714 steps reach about (0.83, 1.71, -1), on the box's back
        // face and below its top at 2. Moving the box or the sun means choosing these points
        // again.
        var open = RenderWindow.Pixel(shot, cam.WorldToScreenPoint(new Vector3(-1.5f, 0f, 6f)));
        Assert.True(RenderWindow.Luminance(open) > RenderWindow.Luminance(shadowed) + 0.08f, $"open ground {open} should be brighter than the shadow {shadowed}");

        // The same red far away is closer to the fog colour than near.
        var fog = RenderSettings.FogColor;
        var near = RenderWindow.Pixel(shot, cam.WorldToScreenPoint(nearRed.Transform.Position + new Vector3(0, 0, 0.5f)));
        // The Z offsets are half of each pillar's depth (1 and 8), which puts both samples on the
        // face turned to the camera rather than inside the pillar.
        var far = RenderWindow.Pixel(shot, cam.WorldToScreenPoint(farRed.Transform.Position + new Vector3(0, 0, 4f)));
        Assert.True(RenderWindow.Distance(far, fog) < RenderWindow.Distance(near, fog) * 0.5f, $"far {far} should be nearer the fog {fog} than near {near}");
        // Eight shapes were added above. The counters are read before the second capture runs more
        // frames.
        Assert.True(Graphics.Stats.DrawCalls >= 8, $"draw calls {Graphics.Stats.DrawCalls}");
        Assert.True(Graphics.Stats.ShadowCasters >= 6 && Graphics.Stats.Triangles > 1000);
        _ = box;

        // The statistics overlay (F3 in the window) darkens the top-left corner behind its text.
        EngineRuntime.Current.GetService<RenderService>().ShowStats = true;
        var withStats = window.Capture("lit-scene-stats", 1);
        var corner = withStats.GetPixel(250, withStats.Height - 150);
        // Both shots are read at the same spot, 150 rows below the top because row 0 is the
        // bottom, so the scene behind the overlay cancels out.
        Assert.True(RenderWindow.Luminance(corner) < RenderWindow.Luminance(shot.GetPixel(250, shot.Height - 150)) - 0.2f, $"overlay corner {corner}");
    }
}
