using System.Globalization;
using System.Text;
using Kestrow.AppCore;
using Kestrow.AppManagers;
using Kestrow.Components;
using Tollmark.Core.ManagersCore;
using Xunit.Abstractions;

namespace Kestrow.WindowTests.Services;

/// <summary>
/// How well the characters and props stand off the ground under every shipped colour scheme,
/// measured in the game's own frames at 540 × 960: a level in play (enemies, barrels and crates in
/// view from its first point), frozen, with the screens hidden, drawn three times for each kind of
/// body — as it is, with those bodies hidden (the ground behind them), and with them in flat
/// magenta (which pixels are theirs). The contrast is WCAG's: the ratio of the mean relative
/// luminances (sRGB made linear) of the bodies' pixels and of the ground behind those same pixels,
/// (lighter + 0.05) / (darker + 0.05). Each case's row goes to the test output and to
/// <c>theme-contrast-L{level}-{scheme}.md</c> beside the window tests' screenshots; no body in view
/// may fall under <see cref="LeastContrast"/>.
/// </summary>
public sealed class ThemeContrastWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>The least contrast a character, barrel or crate keeps against the ground behind it.</summary>
    public const double LeastContrast = 3.0;

    private static readonly Color Marker = new(1f, 0f, 1f);

    private readonly string _dir = WindowTestHost.NewDataDirectory("contrast-");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Level 4 (the road: a crowd far ahead, barrels and crates near them and one close by) and
    /// level 8 (an open yard with breakable crates), each under every scheme.
    /// </summary>
    [SkippableTheory]
    [InlineData(4, 0)]
    [InlineData(4, 1)]
    [InlineData(4, 2)]
    [InlineData(4, 3)]
    [InlineData(8, 0)]
    [InlineData(8, 1)]
    [InlineData(8, 2)]
    [InlineData(8, 3)]
    public void Bodies_stand_off_the_ground(int level, int scheme)
    {
        using var host = WindowTestHost.Open(_dir, WindowTestHost.Portrait);
        AppLaunchSettings.StartLevelCounter = level - 1;
        LoaderScene.Start(host.Runtime);
        Assert.True(RunUntil(host, () => Managers.Resolve<MColorSchemes>() is { SchemeChosen: true }
            && Scenes.FindObjectOfType<Kestrow.AppCore.AppCore>()?.StartUp is { IsCompleted: true }, 10f));
        var schemes = Managers.Resolve<MColorSchemes>()!;
        var launch = Managers.Resolve<MGame>()!.LaunchRound();
        RunUntil(host, () => launch.IsCompleted, 5f);
        host.RunFrames(90);
        Time.TimeScale = 0f;
        // The barrels' warning bands glow; the halo would count as neither body nor ground.
        foreach (var band in Glowing.All.ToList()) band.Enabled = false;
        // The screens draw over the scene (the aiming hint moves even while the game is held):
        // what is measured is the body against the ground, so they are hidden.
        foreach (var canvas in Scenes.FindObjectsOfType<Canvas>().Where(c => c.IsRootCanvas)) canvas.Enabled = false;

        var kinds = new (string Name, Func<IEnumerable<SceneObject>> Bodies, bool MustBeInView)[]
        {
            ("player", () => Scenes.FindObjectsOfType<CPlayer>().Select(p => p.SceneObject), true),
            ("enemies", () => Scenes.FindObjectsOfType<CEnemy>().Select(e => e.SceneObject), true),
            ("barrels", () => Scenes.FindObjectsOfType<CExplosionBarrel>().Select(b => b.SceneObject), false),
            ("crates and other props", () => Scenes.FindObjectsOfType<CGravitatable>().Where(g => g.SceneObject.GetScript<CEnemy>() == null && g.SceneObject.GetScript<CExplosionBarrel>() == null).Select(g => g.SceneObject), false),
        };

        schemes.ShowScheme(scheme);
        var name = schemes.SchemesConfig!.ColorSchemes[scheme].Name;
        var shot = $"contrast-L{level}-{scheme}";
        var shown = Take(host, shot);
        var row = new StringBuilder(string.Create(CultureInfo.InvariantCulture, $"| {level} | {name} |"));
        var failures = new List<string>();
        foreach (var (kind, bodies, mustBeInView) in kinds)
        {
            var renderers = bodies().SelectMany(b => b.GetScriptsInChildren<MeshRenderer>()).Where(r => r.Enabled).ToList();
            var file = kind.Split(' ')[0];
            var ground = Hidden(renderers, () => Take(host, $"{shot}-{file}-ground"));
            var mask = Marked(renderers, () => Take(host, $"{shot}-{file}-mask"));
            var ratio = Contrast(shown, ground, mask, out var pixels, out var body, out var behind);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{kind}: body {body:0.000}, ground {behind:0.000}, {pixels} px"));
            row.Append(pixels == 0 ? " not in view |" : string.Create(CultureInfo.InvariantCulture, $" {ratio:0.0} : 1 |"));
            if (pixels == 0 && mustBeInView) failures.Add($"no {kind} in view");
            if (pixels > 0 && ratio < LeastContrast) failures.Add(string.Create(CultureInfo.InvariantCulture, $"{kind}: {ratio:0.00} : 1"));
        }

        output.WriteLine(row.ToString());
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "kestrow-window-tests", $"theme-contrast-L{level}-{scheme}.md"), row + "\n");
        Assert.True(failures.Count == 0, $"level {level} in '{name}': " + string.Join("; ", failures) + "\n" + row);
    }

    /// <summary>WCAG's contrast of the mean relative luminance of the marked pixels, as shown against the ground behind them.</summary>
    private static double Contrast(PngImage shown, PngImage ground, PngImage mask, out int pixels, out double body, out double behind)
    {
        body = 0;
        behind = 0;
        pixels = 0;
        for (var y = 0; y < mask.Height; y++)
        {
            for (var x = 0; x < mask.Width; x++)
            {
                var m = mask[x, y];
                if (m.R < 240 || m.G > 15 || m.B < 240) continue;
                body += Luminance(shown[x, y]);
                behind += Luminance(ground[x, y]);
                pixels++;
            }
        }

        if (pixels == 0) return 0;
        body /= pixels;
        behind /= pixels;
        return (Math.Max(body, behind) + 0.05) / (Math.Min(body, behind) + 0.05);
    }

    private static double Luminance((byte R, byte G, byte B, byte A) c) =>
        0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Linear(byte v)
    {
        var c = v / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    private static PngImage Hidden(List<MeshRenderer> renderers, Func<PngImage> take)
    {
        foreach (var r in renderers) r.Enabled = false;
        try
        {
            return take();
        }
        finally
        {
            foreach (var r in renderers) r.Enabled = true;
        }
    }

    private static PngImage Marked(List<MeshRenderer> renderers, Func<PngImage> take)
    {
        var marker = new Material("Engine/Unlit") { Color = Marker };
        var kept = renderers.Select(r => (r, r.SharedMaterials, r.CastShadows)).ToList();
        foreach (var r in renderers)
        {
            r.SharedMaterials = [.. r.SharedMaterials.Select(_ => marker)];
            r.CastShadows = false;
        }

        try
        {
            return take();
        }
        finally
        {
            foreach (var (r, materials, casts) in kept)
            {
                r.SharedMaterials = materials;
                r.CastShadows = casts;
            }
        }
    }

    private static PngImage Take(WindowHost host, string name)
    {
        var path = ColorSchemeWindowTests.Shot(name);
        if (File.Exists(path)) File.Delete(path);
        host.RunFrames(2);
        host.RequestScreenshot(path);
        host.RunFrame();
        return PngImage.Load(path);
    }

    private static bool RunUntil(WindowHost host, Func<bool> condition, float seconds)
    {
        for (var i = 0; i < seconds * 60 && !condition(); i++) host.RunFrame();
        return condition();
    }
}
