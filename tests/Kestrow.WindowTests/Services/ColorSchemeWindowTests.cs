using System.Numerics;
using Kestrow.AppCore;
using Kestrow.AppManagers;
using Kestrow.Components;
using Tollmark.Core.ManagersCore;

namespace Kestrow.WindowTests.Services;

/// <summary>The first level in play under every shipped colour scheme, and the glow on a held body in the game.</summary>
public sealed class ColorSchemeWindowTests : IDisposable
{
    private readonly string _dir = WindowTestHost.NewDataDirectory("schemes-");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static string Shot(string name) => Path.Combine(Path.GetTempPath(), "kestrow-window-tests", $"scheme-{name}.png");

    [SkippableFact]
    public void Each_scheme_gives_the_same_level_its_own_sky_ground_and_fog()
    {
        using var host = WindowTestHost.Open(_dir, WindowTestHost.Game);
        LoaderScene.Start(host.Runtime);
        Assert.True(RunUntil(host, () => Managers.Resolve<MColorSchemes>() is { SchemeChosen: true }
            && Scenes.FindObjectOfType<Kestrow.AppCore.AppCore>()?.StartUp is { IsCompleted: true }, 10f));
        var schemes = Managers.Resolve<MColorSchemes>()!;
        var game = Managers.Resolve<MGame>()!;
        var launch = game.LaunchRound();
        RunUntil(host, () => launch.IsCompleted, 5f);
        host.RunFrames(60);

        var count = schemes.SchemesConfig!.ColorSchemes.Count;
        var skies = new List<Color>();
        var grounds = new List<Color>();
        for (var i = 0; i < count; i++)
        {
            schemes.ShowScheme(i);
            var name = schemes.SchemesConfig.ColorSchemes[i].Name.Replace(' ', '-').ToLowerInvariant();
            var png = Take(host, name);
            // Sky near the top, ground in the lower middle, away from the HUD and the player.
            skies.Add(Average(png, 0.1f, 0.8f, 0.9f, 0.95f));
            grounds.Add(Average(png, 0.6f, 0.3f, 0.95f, 0.4f));
        }

        for (var a = 0; a < count; a++)
        {
            for (var b = a + 1; b < count; b++)
            {
                Assert.True(Distance(skies[a], skies[b]) > 0.08f || Distance(grounds[a], grounds[b]) > 0.08f,
                    $"schemes {a} and {b} look alike: sky {skies[a]} / {skies[b]}, ground {grounds[a]} / {grounds[b]}");
            }
        }

        // Every ground is lit, not washed out to white nor lost in black.
        Assert.All(grounds, g => Assert.InRange((g.R + g.G + g.B) / 3f, 0.08f, 0.93f));
    }

    [SkippableFact]
    public void In_the_game_the_glow_rings_a_glowing_body_and_switching_it_off_leaves_the_rest_as_it_was()
    {
        using var host = WindowTestHost.Open(_dir, WindowTestHost.Game);
        LoaderScene.Start(host.Runtime);
        Assert.True(RunUntil(host, () => Scenes.FindObjectOfType<Kestrow.AppCore.AppCore>()?.StartUp is { IsCompleted: true }, 10f));
        // A returning player's round: a newcomer's guide would move its finger between the shots.
        Managers.Resolve<MData>()!.TutorialCompleted.Value = true;
        var launch = Managers.Resolve<MGame>()!.LaunchRound();
        RunUntil(host, () => launch.IsCompleted, 5f);
        host.RunFrames(60);

        // The nearest prop stands in for a held body (the gun lifts it in play).
        var camera = Camera.Main!;
        var prop = Scenes.FindObjectsOfType<MeshRenderer>()
            .Where(r => r.Transform.Parent?.SceneObject.Name.Contains("Crate", StringComparison.Ordinal) == true)
            .OrderBy(r => Vector3.Distance(r.Transform.Position, camera.Transform.Position)).First();
        // The barrels' warning bands glow for good; they are switched off here so the one body
        // is the only glowing thing and everything away from it must stay as it was.
        foreach (var band in Glowing.All.ToList()) band.Enabled = false;
        prop.Transform.Parent!.SceneObject.AddScript<Glowing>();
        // Hold the scene still (the player breathes), so only the glow differs between the shots.
        Time.TimeScale = 0f;
        var on = Take(host, "glow-on");
        var compose = Scenes.FindObjectOfType<GlowCompose>()!;
        var prePass = Scenes.FindObjectOfType<GlowPrePass>()!;
        compose.Enabled = false;
        prePass.SceneObject.SetActive(false);
        var off = Take(host, "glow-off");

        var at = camera.WorldToScreenPoint(prop.Transform.Position);
        int near = 0, far = 0;
        var farAt = new List<string>();
        for (var y = 0; y < on.Height; y += 2)
        {
            for (var x = 0; x < on.Width; x += 2)
            {
                var a = on.At(x, y);
                var b = off.At(x, y);
                var d = Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                if (d < 12) continue;
                if (MathF.Sqrt((x - at.X) * (x - at.X) + (y - at.Y) * (y - at.Y)) < 110f) near++;
                else
                {
                    far++;
                    farAt.Add($"({x},{y}) {a} vs {b}");
                }
            }
        }

        Assert.True(near > 50, $"the prop glows ({near} pixels brighter around it)");
        // Drawing through the effect's texture can move a silhouette's edge by a pixel here and
        // there (the player's outline); anything more than a few such pixels is the glow leaking.
        Assert.True(far <= 4, $"{far} pixels changed away from the prop: {string.Join(", ", farAt.Take(5))}; prop at {at}");
    }

    private static PngImage Take(WindowHost host, string name)
    {
        var path = Shot(name);
        if (File.Exists(path)) File.Delete(path);
        host.RunFrames(2);
        host.RequestScreenshot(path);
        host.RunFrame();
        return PngImage.Load(path);
    }

    /// <summary>The mean colour of a rectangle given in fractions of the image, y from the bottom.</summary>
    private static Color Average(PngImage png, float x0, float y0, float x1, float y1)
    {
        float r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = (int)(y0 * png.Height); y < (int)(y1 * png.Height); y += 3)
        {
            for (var x = (int)(x0 * png.Width); x < (int)(x1 * png.Width); x += 3)
            {
                var p = png.At(x, y);
                r += p.R / 255f;
                g += p.G / 255f;
                b += p.B / 255f;
                n++;
            }
        }

        return new Color(r / n, g / n, b / n);
    }

    private static float Distance(Color a, Color b) => MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    private static bool RunUntil(WindowHost host, Func<bool> condition, float seconds)
    {
        for (var i = 0; i < seconds * 60 && !condition(); i++) host.RunFrame();
        return condition();
    }
}
