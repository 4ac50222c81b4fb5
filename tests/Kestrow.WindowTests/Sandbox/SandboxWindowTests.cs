using System.Numerics;
using Kestrow.Sandbox;

namespace Kestrow.WindowTests.Sandbox;

/// <summary>
/// Plays the sandbox in a real window with scripted input — a click on a humanoid, a drag-throw
/// of a crate, presses of the canvas's buttons — and checks both the state of the world and the
/// pixels of the screenshots.
/// </summary>
public sealed class SandboxWindowTests
{
    private static readonly string ShotDirectory = Path.Combine(Path.GetTempPath(), "kestrow-sandbox-tests");

    [SkippableFact]
    public void Three_hundred_frames_of_scripted_play_knock_over_throw_explode_and_show_ground_people_and_buttons()
    {
        using var host = WindowTestHost.OpenPortrait(ShotDirectory);
        var log = new MemoryLogSink();
        host.Runtime.LogHub.AddSink(log);
        var input = WindowTestHost.SimulateInput(host);
        var sandbox = SandboxScene.Show(host.Runtime);
        // Each frame is 1/60 s however long it takes to draw, so the walkers, the ragdoll and the
        // held crate move the same on a slow machine as on a fast one. A knocked humanoid must
        // still be down at the end.
        foreach (var w in sandbox.Walkers) w.GetUpAfter = 600f;

        host.RunFrames(30);
        var start = Capture(host, "sandbox-start");
        var camera = sandbox.Cameras.Main;

        // The ground, a standing humanoid and the buttons are on screen.
        var floorPoint = camera.WorldToScreenPoint(new Vector3(-1f, 0f, 11.5f));
        var ground = start.At(floorPoint.X, floorPoint.Y);
        Assert.True(ground.R > ground.B + 20, $"the floor should be sand-coloured, was {ground}");
        var sky = start[start.Width / 2, 2];
        Assert.True(sky.B > sky.R + 25, $"the top row should be sky, was {sky}");
        var standing = sandbox.Walkers[1];
        var chest = camera.WorldToScreenPoint(standing.Humanoid.SegmentCenter(HumanBone.Chest));
        var shirt = start.At(chest.X, chest.Y);
        Assert.True(Distance(shirt, ground) > 40, $"humanoid pixel {shirt} should differ from the floor {ground}");
        var spawn = SandboxHud.ScreenRectOf(sandbox.Hud.Spawn);
        var face = start.At(spawn.X + spawn.Width * 0.08f, spawn.Y + spawn.Height * 0.6f);
        Assert.True(face.R > 235 && face.G > 235 && face.B > 235, $"the spawn button's face should be white, was {face}");
        var explode = SandboxHud.ScreenRectOf(sandbox.Hud.Explode);
        var orange = start.At(explode.X + explode.Width * 0.08f, explode.Y + explode.Height * 0.6f);
        Assert.True(orange.R > 200 && orange.G is > 90 and < 170 && orange.B < 110, $"the explode button should be orange, was {orange}");

        // A click on a humanoid knocks it over.
        Assert.True(SandboxTargets.TryFindWalker(sandbox, out var target, out var targetPoint), "no humanoid in clear view");
        input.Tap(targetPoint);
        host.RunFrames(3);
        Assert.True(target.IsRagdoll, "the clicked humanoid should be a ragdoll");
        Assert.Equal(1, sandbox.Pointer.Knocks);

        // Drag a crate up the screen and let go: it is lifted while held and flies when released.
        Assert.True(SandboxTargets.TryFindProp(sandbox, PropKind.Crate, out var crate, out var cratePoint), "no crate in clear view");
        var crateStart = crate.Transform.Position;
        input.Drag(cratePoint, cratePoint + new Vector2(0f, 200f), 24);
        host.RunFrames(14);
        Assert.True(sandbox.Pointer.Held == crate, $"the crate at {crate.Transform.Position} (aimed at {cratePoint}) should be held; holding {sandbox.Pointer.Held}, pointer at {Input.MousePosition}");
        host.RunFrames(14);
        Assert.Null(sandbox.Pointer.Held);
        Assert.Equal(1, sandbox.Pointer.Throws);
        host.RunFrames(40);
        Assert.True(Vector3.Distance(crate.Transform.Position, crateStart) > 2f, $"the crate should have been thrown from {crateStart}, is at {crate.Transform.Position}");

        // The explode button: a blast with particles and a camera shake.
        var beforeBlast = Capture(host, "sandbox-before-explosion");
        input.Tap(SandboxHud.ScreenRectOf(sandbox.Hud.Explode).Center);
        host.RunFrames(3);
        Assert.Equal(1, sandbox.Explosion.Count);
        Assert.True(host.Runtime.GetService<CameraRigService>().ActiveImpulseCount > 0, "the blast should shake the camera");
        var blast = Capture(host, "sandbox-explosion");
        var blastCentre = camera.WorldToScreenPoint(sandbox.Explosion.Transform.Position + new Vector3(0f, 1f, 0f));
        var glow = OrangeAround(blast, blastCentre.X, blastCentre.Y, 40);
        var glowBefore = OrangeAround(beforeBlast, blastCentre.X, blastCentre.Y, 40);
        Assert.True(glow > glowBefore + 40, $"the blast at {blastCentre} should glow orange: {glow} orange samples, {glowBefore} before it");

        // The camera button blends to the follow camera.
        input.Tap(SandboxHud.ScreenRectOf(sandbox.Hud.Camera).Center);
        host.RunFrames(3);
        Assert.True(sandbox.Cameras.FollowIsLive);
        Assert.True(sandbox.Cameras.Brain.IsBlending, "the switch should blend, not cut");

        host.RunFrames(300 - host.FramesRun - 1);
        var end = Capture(host, "sandbox-end");
        Assert.Equal(300, host.FramesRun);
        Assert.False(sandbox.Cameras.Brain.IsBlending);
        Assert.True(target.IsRagdoll);
        var hips = target.Humanoid[HumanBone.Hips].Position.Y;
        Assert.True(hips < 0.5f, $"the ragdoll should lie on the ground, its hips are {hips:0.00} m up");
        var endFace = end.At(spawn.X + spawn.Width * 0.08f, spawn.Y + spawn.Height * 0.6f);
        Assert.True(endFace.R > 235 && endFace.G > 235, $"the buttons stay on screen, was {endFace}");
        Assert.Empty(log.Errors);
    }

    /// <summary>How many of the pixels sampled every 2 px within <paramref name="radius"/> of the point are a bright orange.</summary>
    private static int OrangeAround(PngImage shot, float x, float y, int radius)
    {
        var count = 0;
        for (var dy = -radius; dy <= radius; dy += 2)
        {
            for (var dx = -radius; dx <= radius; dx += 2)
            {
                var p = shot.At(x + dx, y + dy);
                if (p.R > 220 && p.G is > 90 and < 210 && p.B < 120) count++;
            }
        }

        return count;
    }

    private static float Distance((byte R, byte G, byte B, byte A) a, (byte R, byte G, byte B, byte A) b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    [SkippableFact]
    public void F4_draws_the_physics_wireframes_over_the_sandbox()
    {
        using var host = WindowTestHost.OpenPortrait(ShotDirectory);
        var input = WindowTestHost.SimulateInput(host);
        SandboxScene.Show(host.Runtime);
        host.RunFrames(20);
        Time.TimeScale = 0f; // the same picture twice, but for the overlay
        host.RunFrames(2);
        var plain = Capture(host, "sandbox-no-wireframes");

        input.PressKey(Key.F4);
        host.RunFrames(3);
        Assert.True(Physics.World.DebugDraw.Enabled, "F4 should turn the wireframes on");
        var wired = Capture(host, "sandbox-wireframes");

        // The crates are dynamic bodies, drawn in green; count the pixels that turned green.
        var greener = 0;
        for (var y = 0; y < plain.Height; y++)
            for (var x = 0; x < plain.Width; x++)
            {
                var (a, b) = (plain[x, y], wired[x, y]);
                if (b.G > a.G + 40 && b.G > b.R + 40 && b.G > b.B + 40) greener++;
            }

        Assert.True(greener > 200, $"only {greener} pixels turned wireframe green");
    }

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
