/*
 * Checks how a colour scheme is chosen and what applying it changes. The rule tests call
 * ColorSchemesConfig.IndexForLevel on its own. The manager tests mostly build schemes over shared
 * materials with Scene, launch the services through Start, then change the saved level or fire
 * Events.RoundFinished and trigger LevelReloading to make the manager choose again. Results are
 * read from the materials and from RenderSettings and BodyLight, static state that outlasts a
 * scheme unless it is put back. The last class checks the configuration the fixture supplies by
 * default.
 */
using System.Numerics;
using Kestrow.Components;
using Kestrow.Configs;
using Kestrow.DataContainers;
using Kestrow.Systems;
using Kestrow.Tests.Services;
using SchemeKey = Kestrow.Configs.ColorSchemes;

namespace Kestrow.Tests.ColorSchemes;

public sealed class ColorSchemeRuleTests
{
    /// <summary>
    /// The index is level / interval in whole numbers, wrapped by count: with interval 2 and 3
    /// schemes, level 5 gives 2, and level 6 gives 3, which wraps to 0. An interval of zero or less
    /// gives the first scheme at all levels instead of dividing by it.
    /// </summary>
    [Theory]
    [InlineData(2, 3, new[] { 0, 0, 1, 1, 2, 2, 0, 0 })]
    [InlineData(1, 4, new[] { 0, 1, 2, 3, 0, 1, 2, 3 })]
    [InlineData(3, 4, new[] { 0, 0, 0, 1, 1, 1, 2, 2 })]
    [InlineData(0, 3, new[] { 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(-2, 3, new[] { 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void Level_progression_gives_each_scheme_interval_levels_and_repeats(int interval, int count, int[] expected) =>
        Assert.Equal(expected, Enumerable.Range(0, 8).Select(level => ColorSchemesConfig.IndexForLevel(level, interval, count)));

    /// <summary>
    /// In C# -5 / 2 is -2 and -2 % 3 is -2, which would fall outside the list, so a negative level
    /// must end at 0.
    /// </summary>
    [Fact]
    public void A_negative_saved_level_never_gives_a_negative_index() =>
        Assert.Equal(0, ColorSchemesConfig.IndexForLevel(-5, 2, 3));
}

public sealed class ColorSchemeManagerTests
{
    /// <summary>
    /// A grey that neither the schemes nor the variant use, so finding it on a material proves the
    /// material was left alone or restored.
    /// </summary>
    private static readonly Color Authored = new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// One set of materials per test, targeted by all the schemes built from it, so what one scheme
    /// leaves behind shows up under the next.
    /// </summary>
    private sealed class Scene
    {
        public readonly Material A = new("Engine/Lit", "A") { Color = Authored };
        public readonly Material B = new("Engine/Lit", "B") { Color = Authored };
        public readonly Material Variant = new("Engine/Unlit", "Variant") { Color = Color.Black };
        public readonly Material Sky = new("Engine/Sky", "Scheme sky");

        /// <summary>
        /// A is recoloured in place, in its main and emission colours. B is given a variant
        /// instead: another material when variantForB is set, otherwise B itself. Lighting is left
        /// unset, and a test that needs it turns it on.
        /// </summary>
        public ColorScheme Scheme(SchemeKey key, Color color, bool variantForB = false) => new()
        {
            Name = key.ToString(),
            AssociatedSchemeInEnum = key,
            ChangeFogColor = true,
            FogColor = color,
            ChangeSkyboxMaterial = true,
            SchemeSkyboxMaterial = new AssetRef<Material>("sky", Sky),
            ColoredMaterialsList = [new("A", A), new("B", B)],
            SchemeColors =
            [
                new MaterialChange { TargetMaterial = new("A", A), MainColor = color, EmmisionColor = color },
                variantForB
                    ? new MaterialChange { TargetMaterial = new("B", B), MaterialVariant = new("Variant", Variant) }
                    : new MaterialChange { TargetMaterial = new("B", B), MaterialVariant = new("B", B) },
            ],
        };
    }

    /// <summary>
    /// Returns a running fixture whose first scheme is already chosen; the caller must dispose of
    /// it. ForcedSchemeIndex is set to 1 in all cases and matters only when force is true.
    /// </summary>
    private static (ServicesFixture F, Scene S, ColorSchemesConfig Config) Start(ColorSchemeChangeLogic logic, int interval, int schemes, bool force = false, int level = 0)
    {
        var s = new Scene();
        var config = new ColorSchemesConfig { ChangeLogic = logic, Interval = interval, ForceSpecificScheme = force, ForcedSchemeIndex = 1 };
        Color[] colors = [Color.Red, Color.Green, Color.Blue];
        // Keys count from 1 and list positions from 0, so position 0 carries ColorScheme1. Only
        // position 1, the green scheme, swaps B.
        for (var i = 0; i < schemes; i++) config.ColorSchemes.Add(s.Scheme((SchemeKey)(i + 1), colors[i], variantForB: i == 1));
        var f = new ServicesFixture(configs: c => c with { ColorSchemes = config });
        // The level must be in place before Start, because the first choice reads it.
        f.Data.Level.Value = level;
        f.Start();
        // The choice may come some frames after Start, so this waits up to 2 seconds for it.
        Assert.True(f.Host.RunUntil(() => f.Services.ColorSchemes.SchemeChosen, 2f));
        return (f, s, config);
    }

    private static ColorScheme? Current(ServicesFixture f) => f.Services.ColorSchemes.CurrentColorScheme.CurrentValue;

    private static void Reload(ServicesFixture f) => f.World.LevelReloading.Fire();

    [Fact]
    public void Level_progression_picks_by_the_saved_level_at_start_and_at_each_reload()
    {
        // With interval 2, level 3 gives 3 / 2 = 1, level 4 gives 2, and level 6 gives 3, which
        // wraps to 0 among three schemes.
        var (f, _, config) = Start(ColorSchemeChangeLogic.ChangeWithLevelProgression, interval: 2, schemes: 3, level: 3);
        using (f)
        {
            Assert.Same(config.ColorSchemes[1], Current(f));
            f.Data.Level.Value = 4;
            Reload(f);
            Assert.Same(config.ColorSchemes[2], Current(f));
            f.Data.Level.Value = 6;
            Reload(f);
            Assert.Same(config.ColorSchemes[0], Current(f));
        }
    }

    [Fact]
    public void Random_every_level_with_two_schemes_alternates_at_each_reload()
    {
        var (f, _, config) = Start(ColorSchemeChangeLogic.RandomEveryLevel, interval: 1, schemes: 2);
        using (f)
        {
            var seen = new List<ColorScheme?> { Current(f) };
            for (var i = 0; i < 4; i++)
            {
                Reload(f);
                seen.Add(Current(f));
            }

            // A random draw must leave out the current scheme; with two schemes that leaves one
            // choice, so the order is fixed.
            for (var i = 1; i < seen.Count; i++) Assert.NotSame(seen[i - 1], seen[i]);
            Assert.Contains(config.ColorSchemes[0], seen);
        }
    }

    [Fact]
    public void Every_three_wins_the_change_waits_for_the_next_reload_and_losses_do_not_count()
    {
        var (f, _, _) = Start(ColorSchemeChangeLogic.RandomEveryXCompletedLevels, interval: 3, schemes: 3);
        using (f)
        {
            var first = Current(f);
            Events.RoundFinished.Fire(true);
            Events.RoundFinished.Fire(false);
            Reload(f);
            Events.RoundFinished.Fire(true);
            Events.RoundFinished.Fire(false);
            Events.RoundFinished.Fire(false);
            Reload(f);
            // Two wins and three losses so far, over two reloads: short of three wins. The win
            // before the first reload still counts towards the three.
            Assert.Same(first, Current(f));
            Events.RoundFinished.Fire(true);
            Assert.Same(first, Current(f));
            Reload(f);
            var second = Current(f);
            Assert.NotSame(first, second);
            // The count starts again.
            Events.RoundFinished.Fire(true);
            Reload(f);
            Assert.Same(second, Current(f));
        }
    }

    [Fact]
    public void A_forced_scheme_never_changes()
    {
        var (f, _, config) = Start(ColorSchemeChangeLogic.RandomEveryLevel, interval: 1, schemes: 3, force: true);
        using (f)
        {
            // This logic and interval would change the scheme at each reload if it were not
            // forced.
            for (var i = 0; i < 3; i++) Reload(f);
            Assert.Same(config.ColorSchemes[1], Current(f));
        }
    }

    [Fact]
    public void A_scheme_recolours_its_materials_fog_and_sky_and_disabling_puts_everything_back()
    {
        var (f, s, config) = Start(ColorSchemeChangeLogic.ChangeWithLevelProgression, interval: 1, schemes: 3, level: 0);
        using (f)
        {
            Assert.Equal(Color.Red, s.A.Color);
            Assert.Equal(Color.Red, s.A.GetColor("_EmissionColor"));
            // A variant that is its own target leaves it alone.
            Assert.Equal(("Engine/Lit", Authored), (s.B.Shader.Name, s.B.Color));
            Assert.Equal(Color.Red, RenderSettings.FogColor);
            Assert.Same(s.Sky, RenderSettings.Skybox);

            // The next scheme swaps B for its variant; the one after puts B back first.
            f.Data.Level.Value = 1;
            Reload(f);
            Assert.Equal(("Engine/Unlit", Color.Black), (s.B.Shader.Name, s.B.Color));
            f.Data.Level.Value = 2;
            Reload(f);
            Assert.Equal(("Engine/Lit", Authored), (s.B.Shader.Name, s.B.Color));
            Assert.Equal(Color.Blue, s.A.Color);

            f.Services.ColorSchemes.Enabled = false;
            Assert.Equal(Authored, s.A.Color);
            // The alpha is set to 1 before comparing, so only the emission's red, green and blue
            // have to be back at black.
            Assert.Equal(Color.Black, s.A.GetColor("_EmissionColor") with { A = 1f });
            Assert.Equal("Default Sky", RenderSettings.Skybox!.Name);
            Assert.Equal(new RenderSettingsState().FogColor, RenderSettings.FogColor);
            Assert.Equal(3, config.ColorSchemes.Count);
        }
    }

    [Fact]
    public void The_bodies_rim_and_fill_follow_the_scheme_and_go_with_it()
    {
        var (f, _, config) = Start(ColorSchemeChangeLogic.ChangeWithLevelProgression, interval: 1, schemes: 2, level: 0);
        using (f)
        {
            // A bright floor's dark rim, then a dark floor's bright rim with a fill.
            config.ColorSchemes[0].ChangeLighting = true;
            config.ColorSchemes[0].BodyRimColor = Color.White;
            config.ColorSchemes[0].BodyRimStrength = -0.5f;
            config.ColorSchemes[1].ChangeLighting = true;
            config.ColorSchemes[1].BodyRimColor = new Color(0.5f, 1f, 1f);
            config.ColorSchemes[1].BodyRimStrength = 2f;
            config.ColorSchemes[1].BodyFill = 0.6f;
            // The schemes were edited after Start had applied the first one, so it has to be shown
            // again for the lighting to take effect.
            f.Services.ColorSchemes.ShowScheme(0);
            // The rim is the colour times the strength, with the last component equal to the
            // strength: white at -0.5 gives -0.5 throughout, and (0.5, 1, 1) at 2 gives (1, 2, 2,
            // 2). A negative strength is kept, not clamped.
            Assert.Equal(new Vector4(-0.5f, -0.5f, -0.5f, -0.5f), BodyLight.Rim);
            Assert.Equal(0f, BodyLight.Fill);

            f.Data.Level.Value = 1;
            Reload(f);
            Assert.Equal(new Vector4(1f, 2f, 2f, 2f), BodyLight.Rim);
            Assert.Equal(0.6f, BodyLight.Fill);

            // The values live in the static BodyLight, so they would stay after the scheme is gone
            // if disabling did not zero them.
            f.Services.ColorSchemes.Enabled = false;
            Assert.Equal(Vector4.Zero, BodyLight.Rim);
            Assert.Equal(0f, BodyLight.Fill);
        }
    }

    [Fact]
    public void Pictures_take_the_colour_and_sprite_of_the_current_scheme_and_report_a_missing_entry()
    {
        var (f, _, config) = Start(ColorSchemeChangeLogic.ChangeWithLevelProgression, interval: 1, schemes: 2, level: 0);
        using (f)
        {
            var red = Sprite.Circle(8, "Red");
            CColorSchemePictureColor colour = null!;
            CColorSchemePictureSprite sprite = null!;
            Image image = null!;
            using (f.Host.Runtime.Scenes.BeginConstruction())
            {
                var systems = new SceneObject("Systems");
                systems.AddScript<CSColorSchemePictureColor>();
                systems.AddScript<CSColorSchemePictureSprite>();
                var canvas = UiObjects.CreateCanvas("Canvas");
                var picture = UiObjects.CreateStretched(canvas.Transform, "Badge");
                image = picture.SceneObject.AddScript<Image>();
                colour = picture.SceneObject.AddScript<CColorSchemePictureColor>();
                colour.SchemesColors[SchemeKey.ColorScheme1] = Color.Green;
                sprite = picture.SceneObject.AddScript<CColorSchemePictureSprite>();
                sprite.SchemesSprites[SchemeKey.ColorScheme1] = red;
            }

            f.Host.RunFrames(5);
            Assert.Equal(Color.Green, image.Color);
            Assert.Same(red, image.Sprite);

            f.Data.Level.Value = 1;
            Reload(f);
            // With no entry for the new scheme the picture keeps its last colour, and the logged
            // errors are what tells of the gap.
            Assert.Equal(Color.Green, image.Color);
            Assert.Contains(f.Errors, e => e.EndsWith("Badge doesn't have color entry for 'ColorScheme2' color scheme.", StringComparison.Ordinal));
            Assert.Contains(f.Errors, e => e.EndsWith("]:</b>  Badge doesn't have sprite entry for 'ColorScheme2' color scheme.", StringComparison.Ordinal));
            Assert.Same(config.ColorSchemes[1], Current(f));
        }
    }

    [Fact]
    public void A_picture_without_an_image_or_sprite_renderer_reports_it_and_removes_itself()
    {
        using var f = new ServicesFixture().Start();
        var o = new SceneObject("Bare");
        o.AddScript<CColorSchemePictureColor>();
        f.Host.RunFrames(2);
        // Two frames are enough for the script to look for something to colour, report that there
        // is nothing and take itself off.
        Assert.Null(o.GetScript<CColorSchemePictureColor>());
        Assert.Contains("[CColorSchemePictureColor]: Bare contains neither a UI image nor a sprite renderer component.", f.Errors);
    }
}

public sealed class ShippedColorSchemesTests
{
    [Fact]
    public void Four_distinct_schemes_ship_each_setting_every_shared_material_fog_sky_and_light()
    {
        using var f = new ServicesFixture();
        var config = f.Services.ColorSchemes.SchemesConfig!;
        Assert.True(config.ColorSchemes.Count >= 4);
        Assert.Equal(config.ColorSchemes.Count, config.ColorSchemes.Select(s => s.AssociatedSchemeInEnum).Distinct().Count());
        foreach (var s in config.ColorSchemes)
        {
            Assert.True(s.ChangeFogColor && s.ChangeSkyboxMaterial && s.ChangeLighting, s.Name);
            // Both key lists are sorted, so order is free, but a missing, extra or repeated
            // material fails.
            Assert.Equal(SchemeMaterials.Surfaces.Select(m => m.Key).Order(), s.SchemeColors.Select(c => c.TargetMaterial!.Key).Order());
        }

        Assert.Equal(config.ColorSchemes.Count, config.ColorSchemes.Select(s => s.FogColor).Distinct().Count());
    }
}
