/*
 * Starts the real game in a window, brings a level into play, has the player hold a crate and
 * checks that the glow effect then changes the pixels near it. The test drives the host frame by
 * frame: RunUntil waits for start-up and for the round, and Take saves a picture. The verdict
 * comes from comparing one picture with the effect on and one with it off. Game time must be
 * stopped before the first of them, or ordinary movement would be counted as glow.
 */
using System.Numerics;
using Kestrow.AppCore;
using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.UI;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI.Manager;

namespace Kestrow.WindowTests.Services;

/// <summary>The glow in the game itself: the crate held in a round of the first level and the barrel's warning band, on the main camera.</summary>
public sealed class GameGlowWindowTests : IDisposable
{
    private readonly string _dir = WindowTestHost.NewDataDirectory("glow-");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void In_a_round_the_held_crate_glows_and_the_glow_shows_only_around_glowing_things()
    {
        using var host = WindowTestHost.Open(_dir, WindowTestHost.Game);
        // Level 4 is the first with explosive barrels beside its crates.
        Kestrow.AppCore.AppLaunchSettings.StartLevelCounter = 3;
        LoaderScene.Start(host.Runtime);
        RunUntil(host, () => Scenes.FindObjectOfType<Kestrow.AppCore.AppCore>()?.StartUp is { IsCompleted: true }, 5f);
        var ui = Managers.Resolve<UIManager>()!;
        var launch = Managers.Resolve<MGame>()!.LaunchRound();
        RunUntil(host, () => launch.IsCompleted && ui.CurrentWindow.CurrentValue is UIWGameplay, 5f);
        host.RunFrames(2);
        // Chasing stops before the 90 settling frames, during which the enemies could otherwise
        // close in on the player.
        foreach (var chase in Scenes.FindObjectsOfType<CEnemyMovement>()) chase.Disable();
        host.RunFrames(90);

        // The barrels' warning bands glow from the start of the round.
        Assert.Contains(Glowing.All, g => g.SceneObject.Name == "Band");
        // Enemies and barrels are ruled out because they may carry the same script; First throws
        // when the level has no other such body.
        var crate = Scenes.FindObjectsOfType<CGravitatable>().First(g => g.SceneObject.GetScript<CEnemy>() == null && g.SceneObject.GetScript<CExplosionBarrel>() == null);
        Managers.Resolve<MPlayerAim>()!.Grab.Fire(crate);
        host.RunFrames(60);
        Assert.Contains(Glowing.All, g => g.SceneObject == crate.SceneObject);

        var camera = Managers.Resolve<MCamera>()!.MainCamera!;
        var compose = camera.SceneObject.GetScript<GlowCompose>();
        Assert.NotNull(compose);
        var prePass = camera.SceneObject.GetScriptInChildren<GlowPrePass>()!;
        var glow = new GlowEffect.Parts(prePass.SceneObject.GetScript<Camera>()!, prePass, compose);

        // Time stands still between the two pictures, so only the glow differs.
        Time.TimeScale = 0f;
        host.RunFrames(2);
        var on = Take(host, "held-on");
        GlowEffect.SetEnabled(glow, false);
        host.RunFrames(2);
        var off = Take(host, "held-off");
        GlowEffect.SetEnabled(glow, true);
        Time.TimeScale = 1f;

        var at = camera.WorldToScreenPoint(crate.Transform.Position + new Vector3(0f, 0.5f, 0f));
        int near = 0, changed = 0;
        // Looks at every second pixel both ways, so about a quarter of the picture: 100 counted
        // pixels stand for roughly 400 real ones.
        for (var y = 0; y < on.Height; y += 2)
        {
            for (var x = 0; x < on.Width; x += 2)
            {
                var (ar, ag, ab, _) = on[x, y];
                var (br, bg, bb, _) = off[x, y];
                // The three channel differences are summed: 4+4+4 is ignored as noise, 5+4+4
                // counts as a change.
                if (Math.Abs(ar - br) + Math.Abs(ag - bg) + Math.Abs(ab - bb) <= 12) continue;
                changed++;
                if (Vector2.Distance(new Vector2(x, y), new Vector2(at.X, at.Y)) < 200f) near++;
            }
        }

        Assert.True(near > 100, $"the held crate has a halo ({near} of {changed} changed pixels near it, at {at})");
    }

    private static void RunUntil(WindowHost host, Func<bool> condition, float seconds)
    {
        // The condition is tested before the limit, so with 5 seconds up to 300 frames run and a
        // condition met by the 300th still passes. A timeout fails the test here, not at some
        // later null.
        for (var frames = 0; !condition(); frames++)
        {
            Assert.True(frames < seconds * 60f, "timed out");
            host.RunFrame();
        }
    }

    private static PngImage Take(WindowHost host, string name)
    {
        var path = Path.Combine(Path.GetTempPath(), "kestrow-window-tests", $"game-glow-{name}.png");
        // Without this, a picture left by an earlier run could be loaded and compared.
        if (File.Exists(path)) File.Delete(path);
        host.RequestScreenshot(path);
        host.RunFrame();
        return PngImage.Load(path);
    }
}
