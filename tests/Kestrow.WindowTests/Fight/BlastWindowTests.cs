using System.Numerics;
using Kestrow.Components;
using Kestrow.DataContainers;
using Kestrow.Templates;
using Kestrow.WindowTests.Rendering;

namespace Kestrow.WindowTests.Fight;

/// <summary>
/// A barrel's blast as drawn: the flash where the barrel was, the shockwave spreading on the
/// ground around that spot. Positions are the barrel's projected through the camera that drew
/// the frame (which the blast's shake moves), so the test catches an effect drawn in the wrong
/// place, at the wrong size, or not at all. The frames are saved with the render tests' shots.
/// </summary>
public sealed class BlastWindowTests
{
    [SkippableFact]
    public void The_flash_and_the_shockwave_are_drawn_where_the_barrel_went_off()
    {
        Skip.IfNot(DisplayProbe.CanOpenDisplay(out var why), why);
        using var window = RenderWindow.Open();
        // One enemy far down the lane keeps the point in play; the barrel stands alone in front.
        var arena = FightArena.Build(EngineRuntime.Current, [(Vector3.Zero, [new Vector3(0f, 0f, -40f)], [(BarrelTemplate.Key, new Vector3(0.8f, 0f, -9f))])]);
        for (var i = 0; i < 300 && !arena.IsReady; i++) window.Host.RunFrame();
        Assert.True(arena.IsReady, "the fight's managers and systems never became ready");
        arena.LoadLevel();
        window.Host.RunFrames(3);
        Events.RoundStarted.Fire();
        window.Host.RunFrames(100);

        var barrel = arena.Points[0].GravitatableObjects.Select(g => g.SceneObject.GetScript<CExplosionBarrel>()).First(b => b != null)!;
        var before = window.Capture("blast-before", warmupFrames: 1);
        var centre = barrel.Transform.Position;
        _ = arena.Barrels.Detonate(barrel);
        var blast = Engine.Core.Scenes.FindObjectsOfType<BlastRing>().Single(r => r.SceneObject.ActiveInHierarchy && r.Ring!.Enabled);
        var whole = window.Capture("blast-flash", warmupFrames: 1);
        var (share, _) = ChangedRegion(before, whole, 0.15f);
        Assert.True(share > 0.3f, $"the blast's first frames change {share:P0} of the window: it must be the biggest moment on screen");

        // Each part is looked at alone: the fire and smoke over the spot would hide where the light is.
        var flash = Alone(window, blast, "blast-flash-alone", "Flash", "Glare");
        var camera = Camera.Main!;
        var at = camera.WorldToScreenPoint(centre);
        Assert.True(at.X >= 0 && at.X < flash.Width && at.Y >= 0 && at.Y < flash.Height, $"the barrel is off screen at ({at.X:0}, {at.Y:0})");
        Assert.True(RenderWindow.Luminance(RenderWindow.Pixel(flash, at)) > 0.97f, $"the flash is not white-hot at the barrel ({at.X:0}, {at.Y:0})");
        var (_, middle) = WhiteHot(flash, before);
        Assert.True(Vector2.Distance(middle, new Vector2(at.X, at.Y)) < 0.1f * flash.Height, $"the flash is centred at ({middle.X:0}, {middle.Y:0}), the barrel at ({at.X:0}, {at.Y:0})");

        window.Host.RunFrames(10);
        var wave = Alone(window, blast, "blast-shockwave");
        camera = Camera.Main!;
        var radius = blast.CurrentRadius;
        Assert.InRange(radius, 0.6f * barrel.ExplosionRadius, barrel.ExplosionRadius);
        Assert.InRange(blast.Centre.Y, -0.1f, 0.2f);
        var onFront = ChangeAround(before, wave, camera, centre, radius);
        var inside = ChangeAround(before, wave, camera, centre, radius * 0.4f);
        var outside = ChangeAround(before, wave, camera, centre, radius * 1.45f);
        Assert.True(onFront > 0.12f, $"the ring's front changed the ground by {onFront:0.00} on average");
        Assert.True(onFront > inside + 0.06f && onFront > outside + 0.06f, $"no ring at the blast's reach: {inside:0.00} inside, {onFront:0.00} on the front, {outside:0.00} outside");
    }

    /// <summary>The next frame with only the named particle systems of the blast left (none: only its ring).</summary>
    private static Texture2D Alone(RenderWindow window, BlastRing blast, string name, params string[] keep)
    {
        foreach (var s in blast.SceneObject.GetScriptsInChildren<ParticleSystem>())
            if (Array.IndexOf(keep, s.SceneObject.Name) < 0) s.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        return window.Capture(name, warmupFrames: 0);
    }

    /// <summary>The share of pixels turned white-hot (that were not), and their centre.</summary>
    private static (float Share, Vector2 Middle) WhiteHot(Texture2D shot, Texture2D before)
    {
        var sum = Vector2.Zero;
        var count = 0;
        for (var y = 0; y < shot.Height; y += 2)
            for (var x = 0; x < shot.Width; x += 2)
            {
                if (RenderWindow.Luminance(shot.GetPixel(x, y)) < 0.97f || RenderWindow.Luminance(before.GetPixel(x, y)) >= 0.97f) continue;
                sum += new Vector2(x, y);
                count++;
            }

        return (count * 4f / (shot.Width * shot.Height), count == 0 ? new Vector2(-1f) : sum / count);
    }

    /// <summary>The share of pixels that changed by more than <paramref name="threshold"/>, and their centre (pixels from the bottom-left).</summary>
    private static (float Share, Vector2 Middle) ChangedRegion(Texture2D before, Texture2D after, float threshold)
    {
        var sum = Vector2.Zero;
        var count = 0;
        var total = 0;
        for (var y = 0; y < after.Height; y += 2)
            for (var x = 0; x < after.Width; x += 2)
            {
                total++;
                if (RenderWindow.Distance(before.GetPixel(x, y), after.GetPixel(x, y)) <= threshold) continue;
                sum += new Vector2(x, y);
                count++;
            }

        return (count / (float)total, count == 0 ? new Vector2(-1f) : sum / count);
    }

    /// <summary>How much the ground changed, on average, at 16 points on a circle around <paramref name="centre"/>.</summary>
    private static float ChangeAround(Texture2D before, Texture2D after, Camera camera, Vector3 centre, float radius)
    {
        var sum = 0f;
        const int Points = 16;
        for (var i = 0; i < Points; i++)
        {
            var a = i * MathF.Tau / Points;
            var p = camera.WorldToScreenPoint(new Vector3(centre.X + radius * MathF.Cos(a), 0.05f, centre.Z + radius * MathF.Sin(a)));
            sum += RenderWindow.Distance(RenderWindow.Pixel(before, p), RenderWindow.Pixel(after, p));
        }

        return sum / Points;
    }
}
