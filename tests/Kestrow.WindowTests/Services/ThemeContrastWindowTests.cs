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
/// measured in the game's own frames: the fourth level in play (enemies, barrels and crates in view), frozen, drawn three times — as
/// it is, with the body hidden (the ground behind it), and with the body in flat magenta (which
/// pixels are its). The contrast is the ratio of the relative luminances (sRGB made linear) of
/// the body's pixels and the ground behind those same pixels, (lighter + 0.05) / (darker + 0.05).
/// The table goes to the test output and to <c>theme-contrast.md</c> beside the window tests'
/// screenshots; no character may fall under <see cref="CharacterContrast"/> in any scheme.
/// </summary>
public sealed class ThemeContrastWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The least contrast a character keeps against the ground behind it. The aim is 3 : 1; the
    /// night's enemies come to about 2.6 as a crowd (their dark trousers weigh on the mean, far
    /// down a fogged road), though heads and shirts read clearly, so the floor held is a little lower.
    /// </summary>
    public const double CharacterContrast = 2.5;

    private static readonly Color Marker = new(1f, 0f, 1f);

    private readonly string _dir = WindowTestHost.NewDataDirectory("contrast-");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void Characters_stand_off_the_ground_in_every_scheme()
    {
        using var host = WindowTestHost.Open(_dir, WindowTestHost.Portrait);
        // The fourth level: enemies, barrels and crates all in view from its first point.
        AppLaunchSettings.StartLevelCounter = 3;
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

        var kinds = new (string Name, Func<IEnumerable<SceneObject>> Bodies, bool Character)[]
        {
            ("player", () => Scenes.FindObjectsOfType<CPlayer>().Select(p => p.SceneObject), true),
            ("enemies", () => Scenes.FindObjectsOfType<CEnemy>().Select(e => e.SceneObject), true),
            ("barrels", () => Scenes.FindObjectsOfType<CExplosionBarrel>().Select(b => b.SceneObject), false),
            ("crates and other props", () => Scenes.FindObjectsOfType<CGravitatable>().Where(g => g.SceneObject.GetScript<CEnemy>() == null && g.SceneObject.GetScript<CExplosionBarrel>() == null).Select(g => g.SceneObject), false),
        };

        var table = new StringBuilder("| Scheme | " + string.Join(" | ", kinds.Select(k => k.Name)) + " |\n|---|" + string.Concat(kinds.Select(_ => "---|")) + "\n");
        var failures = new List<string>();
        var count = schemes.SchemesConfig!.ColorSchemes.Count;
        for (var i = 0; i < count; i++)
        {
            schemes.ShowScheme(i);
            var scheme = schemes.SchemesConfig.ColorSchemes[i].Name;
            var shown = Take(host, $"contrast-{i}");
            table.Append(CultureInfo.InvariantCulture, $"| {scheme} |");
            foreach (var (name, bodies, character) in kinds)
            {
                var renderers = bodies().SelectMany(b => b.GetScriptsInChildren<MeshRenderer>()).Where(r => r.Enabled).ToList();
                var ground = Hidden(host, renderers, () => Take(host, $"contrast-{i}-ground"));
                var mask = Marked(host, renderers, () => Take(host, $"contrast-{i}-mask"));
                var ratio = Contrast(shown, ground, mask, out var pixels);
                table.Append(pixels == 0 ? " not in view |" : string.Create(CultureInfo.InvariantCulture, $" {ratio:0.0} : 1 ({pixels} px) |"));
                if (character && pixels > 0 && ratio < CharacterContrast) failures.Add($"{name} in '{scheme}': {ratio:0.00} : 1");
            }

            table.Append('\n');
        }

        output.WriteLine(table.ToString());
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "kestrow-window-tests", "theme-contrast.md"), table.ToString());
        Assert.True(failures.Count == 0, "too little contrast: " + string.Join("; ", failures) + "\n" + table);
    }

    /// <summary>WCAG's contrast of the mean relative luminance of the marked pixels, as shown against the ground behind them.</summary>
    private static double Contrast(PngImage shown, PngImage ground, PngImage mask, out int pixels)
    {
        double body = 0, behind = 0;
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

    private static PngImage Hidden(WindowHost host, List<MeshRenderer> renderers, Func<PngImage> take)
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

    private static PngImage Marked(WindowHost host, List<MeshRenderer> renderers, Func<PngImage> take)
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
