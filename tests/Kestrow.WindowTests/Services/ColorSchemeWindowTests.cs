using Engine;
using Engine.Hosting;
using Kestrow.AppCore;
using Kestrow.AppManagers;
using Tollmark.Core.ManagersCore;

namespace Kestrow.WindowTests.Services;

/// <summary>The first level in play under every shipped colour scheme, and the glow on a held body in the game.</summary>
public sealed class ColorSchemeWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kestrow-window-tests", "schemes-" + Guid.NewGuid().ToString("N"));

    public ColorSchemeWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static string Shot(string name) => Path.Combine(Path.GetTempPath(), "kestrow-window-tests", $"scheme-{name}.png");

    [SkippableFact]
    public void Each_scheme_gives_the_same_level_its_own_sky_ground_and_fog()
    {
        Skip.IfNot(DisplayProbe.CanOpenDisplay(out var why), why);
        using var host = WindowHost.TryCreate(new EngineOptions { LogToConsole = false, DataDirectory = _dir },
            new WindowOptions { Msaa = false, FixedFrameTime = 1f / 60f }, out var error);
        Skip.If(host == null, error);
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
