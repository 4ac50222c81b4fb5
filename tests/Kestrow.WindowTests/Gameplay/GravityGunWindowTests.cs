/*
 * Plays one grab and throw through simulated pointer input and checks both the scene's state and
 * screenshot pixels at each stage. The stages depend on their order: the lane screenshot, the
 * crate's position and its grab point are recorded before the press, because the beam, throw and
 * empty-floor checks compare against them. Capture turns a frame into a readable image, RunUntil
 * advances the game up to a frame limit, and Distance compares two pixel colours.
 */
using System.Numerics;
using Kestrow.Components;
using Kestrow.Templates.Scenes;

namespace Kestrow.WindowTests.Gameplay;

/// <summary>
/// A scripted grab and throw on the gravity-gun lane in a real window: the beam shows while the
/// aim rests on a crate, the crate floats at the hold point once grabbed, and after the throw it
/// is far from where it stood.
/// </summary>
public sealed class GravityGunWindowTests
{
    private static readonly string ShotDirectory = Path.Combine(Path.GetTempPath(), "kestrow-gameplay-tests");

    [SkippableFact]
    public void A_scripted_grab_and_throw_shows_the_beam_the_held_crate_and_the_crate_gone_after_the_throw()
    {
        using var host = WindowTestHost.OpenPortrait(ShotDirectory);
        var input = WindowTestHost.SimulateInput(host);
        // Assigned inside the populate callback, so it may be read only after the scene has been
        // populated; the test waits for IsReady first.
        CGravitatable crate = null!;
        var scene = GravityGunScene.Build(host.Runtime, populate: _ =>
        {
            crate = GravityGunScene.Crate(new Vector3(0.8f, 0f, -9f));
            GravityGunScene.Crate(new Vector3(-2.5f, 0f, -13f));
            GravityGunScene.Dummy(new Vector3(2.5f, 0f, -15f));
        });
        // The limit of 300 frames turns a scene that never becomes ready into a failed assertion
        // instead of a hang.
        for (var i = 0; i < 300 && !scene.IsReady; i++) host.RunFrame();
        Assert.True(scene.IsReady);
        scene.StartPlaying();
        host.RunFrames(40);
        var camera = scene.Camera.MainCamera!;
        var before = Capture(host, "lane-before");
        var crateStart = crate.Transform.Position;
        var crateCentre = crate.GrabPoint!.Position;

        // Press at the centre and drag the aim onto the crate (correcting once, as a player does).
        input.PointerDown(new Vector2(270f, 480f));
        host.RunFrame();
        // Each pass measures the remaining aim error in viewport units and scales it to pixels: an
        // error of 0.1 in X becomes 54 pixels, moved in six steps of 9. Measuring again corrects
        // whatever the previous drag left over.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var target = camera.WorldToViewportPoint(crateCentre);
            var delta = (new Vector2(target.X, target.Y) - scene.Aim.CurrentAimCoord.Value) * new Vector2(540f, 960f);
            var from = input.PointerPosition;
            for (var i = 1; i <= 6; i++)
            {
                input.MovePointer(from + (delta * (i / 6f)));
                host.RunFrame();
            }
        }

        host.RunFrames(12);
        Assert.True(scene.Aim.GrabProgress.Value is > 0.1f and < 1f, $"the grab is under way, progress {scene.Aim.GrabProgress.Value}");
        var aiming = Capture(host, "grab-in-progress");
        var muzzle = scene.GunView.BeamFx!.Transform.Position;
        var glowing = 0;
        for (var k = 1; k <= 12; k++)
        {
            // Samples lie at 0.25 to 3 times the aim direction from the muzzle, and each is
            // compared with the same pixel of the shot taken before the press.
            var p = camera.WorldToScreenPoint(muzzle + (scene.Aim.CurrentAimRay.Value.Direction * (k * 0.25f)));
            var now = aiming.At(p.X, p.Y);
            var was = before.At(p.X, p.Y);
            if (now.B > was.B + 25 && now.G > was.G + 15) glowing++;
        }

        Assert.True(glowing >= 3, $"the beam should light the line from the muzzle; {glowing} of 12 points were brighter");

        Assert.True(RunUntil(host, () => scene.Gun.IsHolding.Value, 120), "the crate was never grabbed");
        // The offset is added because the crate is held by its grab point, while the distance is
        // measured from its transform.
        Assert.True(RunUntil(host, () => Vector3.Distance(crate.Transform.Position, scene.Gun.GrabbedObjectPosT!.Position + crate.GrabPointOffset) < 0.05f, 120), "the crate never reached the hold point");
        host.RunFrames(10);
        var held = Capture(host, "held-body");
        var hold = camera.WorldToScreenPoint(scene.Gun.GrabbedObjectPosT!.Position);
        var heldPixel = held.At(hold.X, hold.Y);
        Assert.True(heldPixel.R > heldPixel.B + 40, $"the held crate shows at the hold point, pixel {heldPixel}");

        input.PointerUp();
        host.RunFrames(8);
        Capture(host, "throw");
        host.RunFrames(60);
        var after = Capture(host, "after-throw");
        Assert.True(Vector3.Distance(crate.Transform.Position, crateStart) > 8f, $"the crate was thrown from {crateStart}, it is at {crate.Transform.Position}");
        var spot = camera.WorldToScreenPoint(crateCentre);
        var empty = after.At(spot.X, spot.Y);
        // The floor colour comes from 60 pixels away in Y, since the crate itself covered the spot
        // in the earlier shot.
        var floor = before.At(spot.X, spot.Y + 60f);
        Assert.True(Distance(empty, floor) < 40f, $"where the crate stood is floor again: {empty} vs {floor}");
    }

    /// <summary>
    /// Tests the condition before each frame and once more after the last, so a condition met by
    /// the final frame still counts.
    /// </summary>
    private static bool RunUntil(WindowHost host, Func<bool> condition, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            host.RunFrame();
        }

        return condition();
    }

    /// <summary>
    /// Straight-line distance over red, green and blue, with alpha ignored: differences of 10, 20
    /// and 20 give 30.
    /// </summary>
    private static float Distance((byte R, byte G, byte B, byte A) a, (byte R, byte G, byte B, byte A) b) =>
        MathF.Sqrt(((a.R - b.R) * (a.R - b.R)) + ((a.G - b.G) * (a.G - b.G)) + ((a.B - b.B) * (a.B - b.B)));

    /// <summary>
    /// Deletes an older file first, so a stale picture cannot pass for the new one. The request is
    /// served by the next frame, so each capture also advances the game by one frame.
    /// </summary>
    private static PngImage Capture(WindowHost host, string name)
    {
        var path = Path.Combine(ShotDirectory, name + ".png");
        if (File.Exists(path)) File.Delete(path);
        host.RequestScreenshot(path);
        host.RunFrame();
        Assert.True(host.LastScreenshot is { Succeeded: true }, $"screenshot {name}: {host.LastScreenshot?.Error}");
        return PngImage.Load(path);
    }
}
