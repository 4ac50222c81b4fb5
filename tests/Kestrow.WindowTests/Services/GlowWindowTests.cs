/*
 * Renders a small still scene twice, with the glow effect on and then off, and compares the two
 * pictures pixel by pixel. The differences are sorted by their distance from the glowing crate:
 * plenty are required close to it and none farther away. Since nothing else is altered between the
 * captures, a difference can be put down to the effect.
 */
using System.Numerics;
using Kestrow.Components;
using Kestrow.WindowTests.Rendering;

namespace Kestrow.WindowTests.Services;

/// <summary>The glow of a held body: a halo around it, nothing anywhere else.</summary>
public sealed class GlowWindowTests
{
    [SkippableFact]
    public void The_glow_changes_the_frame_around_the_glowing_body_only()
    {
        Skip.IfNot(DisplayProbe.CanOpenDisplay(out var why), why);
        using var window = RenderWindow.Open(360, 640);
        var cam = RenderWindow.AddCameraAndSun(new Vector3(0, 3f, 8f), new Vector3(0, 1f, 0));
        RenderWindow.AddShape("Ground", Mesh.Plane(new Vector2(30, 30)), RenderWindow.Lit(new Color(0.55f, 0.6f, 0.5f)), Vector3.Zero);
        var held = RenderWindow.AddShape("Held crate", Mesh.Box(Vector3.One), RenderWindow.Lit(new Color(0.7f, 0.45f, 0.25f)), new Vector3(-1.4f, 1.6f, 0));
        var plain = RenderWindow.AddShape("Plain crate", Mesh.Box(Vector3.One), RenderWindow.Lit(new Color(0.7f, 0.45f, 0.25f)), new Vector3(1.6f, 0.5f, 0));
        // Both crates have the same mesh and colour; this script is what sets them apart, which
        // makes the plain one a control.
        held.SceneObject.AddScript<Glowing>();
        var glow = GlowEffect.AddTo(cam, new Color(1f, 0.8f, 0.3f), intensity: 2f);

        var on = window.Capture("glow-on", warmupFrames: 4);
        GlowEffect.SetEnabled(glow, false);
        var off = window.Capture("glow-off", warmupFrames: 2);

        var heldAt = cam.WorldToScreenPoint(held.Transform.Position);
        var plainAt = cam.WorldToScreenPoint(plain.Transform.Position);
        // The crate is about 80 px across here; its halo reaches a few dozen pixels past its edge.
        int changedNear = 0, changedFar = 0, changedInRing = 0;
        for (var y = 0; y < on.Height; y++)
        {
            for (var x = 0; x < on.Width; x++)
            {
                var d = RenderWindow.Distance(on.GetPixel(x, y), off.GetPixel(x, y));
                var fromHeld = Vector2.Distance(new Vector2(x, y), new Vector2(heldAt.X, heldAt.Y));
                // Inside 140 px a change must exceed 0.06 to count, while outside 0.02 is enough,
                // so a faint leak is caught. The ring starts at 60 px because the corner of a flat
                // 80 px square lies about 57 px from its centre (40 times the square root of 2),
                // which leaves the crate itself out.
                if (fromHeld < 140f)
                {
                    if (d > 0.06f) changedNear++;
                    if (d > 0.06f && fromHeld is > 60f and < 90f) changedInRing++;
                }
                else if (d > 0.02f)
                {
                    changedFar++;
                }
            }
        }

        Assert.True(changedNear > 500, $"the halo changes the pixels around the held crate ({changedNear} changed)");
        // Every pixel is visited, so a single one beyond the radius that differs by more than 0.02
        // fails the test.
        Assert.Equal(0, changedFar);
        // The crate itself keeps its own look; only the rim around it brightens.
        var centreOn = RenderWindow.Pixel(on, heldAt);
        var centreOff = RenderWindow.Pixel(off, heldAt);
        Assert.True(RenderWindow.Distance(centreOn, centreOff) < 0.03f, $"the body's face is unchanged: {centreOn} vs {centreOff}");
        Assert.True(RenderWindow.Distance(RenderWindow.Pixel(on, plainAt), RenderWindow.Pixel(off, plainAt)) < 0.01f);
        Assert.True(changedInRing > 200, $"the rim just outside the crate glows ({changedInRing} changed)");
        // Switched off, the effect holds no textures.
        Assert.Null(GlowPrePass.PrePass);
    }
}
