/*
 * Start-up has two stages: initialisation records the scene's fog and sky and lets registration
 * finish, then an unawaited task waits, checks the config and picks the first scheme. A forced or
 * single scheme is applied directly, once. Otherwise a subscription to the current scheme does the
 * applying, so the change rules, which run on level reloads, only assign a new value. Applying
 * restores the previous scheme's changes first, then saves the state of the materials about to
 * change, then recolours; the saved state is only right in that order.
 */
using Kestrow.Configs;
using Kestrow.DataContainers;
using R3;
using Tollmark.Core.ManagersCore;
using Tollmark.Utilities;

namespace Kestrow.AppManagers;

/// <summary>
/// Chooses the current colour scheme by the configured rule and applies it: shared materials
/// recoloured (or swapped for variants), fog colour, sky, and optionally the ambient light and
/// sun. Before each change, and when the manager is disabled, every material it touched gets
/// its earlier shader and properties back, and fog, sky and light their defaults, so shared
/// materials leave the game as they came. Pictures follow <see cref="CurrentColorScheme"/>.
/// </summary>
public sealed class MColorSchemes : Manager<MColorSchemes>
{
    /// <summary>Seconds after initialisation before the first scheme is chosen.</summary>
    public const float FirstSchemeDelay = 0.5f;

    private readonly ObservableValue<ColorScheme?> _currentColorScheme = new(null);
    /// <summary>
    /// State of the current scheme's materials from before it was applied. The copy is a separate
    /// material, so recolouring the original leaves it intact; the shader is kept beside it and put
    /// back separately.
    /// </summary>
    private readonly Dictionary<Material, (Shader Shader, Material Copy)> _defaultMatProperties = [];
    /// <summary>
    /// Stays at its default value when fog is off at start-up, which the restore reads as nothing
    /// to put back.
    /// </summary>
    private Color _defaultFogColor;
    private Material? _defaultSkyboxMaterial;
    /// <summary>
    /// Null while no scheme has changed the lighting. Applying fills it only when null and
    /// restoring empties it, so it holds the light from before the scheme, not a scheme's own.
    /// </summary>
    private (Color Sky, Color Ground, Color Sun, float Intensity)? _defaultLighting;
    private (System.Numerics.Vector4 Rim, float Fill)? _defaultBodyLight;
    private MData? _data;
    private MWorld? _world;

    public delegate void SchemeUpdate();

    /// <summary>
    /// Listeners last for one scheme at most: applying a scheme and restoring the materials both
    /// drop the whole list, so a listener that wants later updates has to be added again.
    /// </summary>
    private event SchemeUpdate? SchemeUpdated;

    /// <summary>
    /// Must be set before the manager initialises; with null it logs an error and aborts its
    /// registration.
    /// </summary>
    public ColorSchemesConfig? SchemesConfig { get; set; }

    /// <summary>The current scheme (null until the first is chosen); subscribing delivers it first.</summary>
    public ReadOnlyReactiveProperty<ColorScheme?> CurrentColorScheme => _currentColorScheme;

    /// <summary>True once the first scheme has been chosen and applied.</summary>
    public bool SchemeChosen { get; private set; }

    /// <summary>
    /// Makes scheme <paramref name="index"/> of the config current now, outside the change rule
    /// (a development aid: screenshots and looking at a level under every scheme). The rule goes
    /// on from there at the next level load.
    /// </summary>
    public void ShowScheme(int index)
    {
        var schemes = SchemesConfig?.ColorSchemes ?? throw new InvalidOperationException("There is no colour schemes config.");
        // The cast turns a negative index into a huge number, so one comparison covers both ends:
        // -1 becomes 4294967295 and is rejected like an index past the end.
        if ((uint)index >= (uint)schemes.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {schemes.Count} colour schemes.");
        // Compared before the assignment below, since afterwards the two are equal and a real
        // change could no longer be told from a repeat.
        var changed = _currentColorScheme.Value != schemes[index];
        _currentColorScheme.Value = schemes[index];
        // The rule's subscription applies a change; a forced or single scheme has none.
        if (!changed || !SchemeChosen || SchemesConfig.ForceSpecificScheme || schemes.Count == 1) ApplyColorScheme();
    }

    public void AddOnUpdateListener(SchemeUpdate listener) => SchemeUpdated += listener;

    public void RemoveOnUpdateListener(SchemeUpdate listener) => SchemeUpdated -= listener;

    public void InvokeOnUpdateEvent() => SchemeUpdated?.Invoke();

    protected override async Task ManagerInitialization()
    {
        if (SchemesConfig == null)
        {
            Engine.Logging.Log.Error("[ColorSchemesManager]: color schemes config is not stated", this);
            AbortRegistration();
            return;
        }

        _data = await Managers.ResolveAsync<MData>();
        if (RenderSettings.Fog) _defaultFogColor = RenderSettings.FogColor;
        if (RenderSettings.Skybox != null) _defaultSkyboxMaterial = RenderSettings.Skybox;
        // Not awaited, so managers waiting for this one are not held up by the delay or by the
        // later wait for the world.
        InitializationSecondPart().Forget(this);
    }

    protected override void OnManagerDisable() => RestoreMaterialsDefaultColors();

    private async Task InitializationSecondPart()
    {
        await Frames.Delay(FirstSchemeDelay);
        // The manager may have been disabled during the delay; applying a scheme now would
        // recolour shared materials after the restore on disable had already run.
        if (!IsActiveAndEnabled) return;
        var config = SchemesConfig!;
        var schemes = config.ColorSchemes;
        if (schemes.Count == 0)
        {
            LogErrorTagged("there are no colour schemes in the config; none is applied");
            return;
        }

        // Checks every scheme now, not just the first to be shown, because a duplicate would
        // otherwise throw in ApplyColorScheme when a later level switches to that scheme.
        if (schemes.Any(s => s.Materials.GroupBy(static m => m).Any(static g => g.Count() > 1)))
        {
            LogErrorTagged("a material is listed twice in one scheme's ColoredMaterialsList; no scheme is applied");
            return;
        }

        if (config.ForceSpecificScheme || schemes.Count == 1)
        {
            var index = config.ForceSpecificScheme ? config.ForcedSchemeIndex : 0;
            if ((uint)index >= (uint)schemes.Count)
            {
                LogErrorTagged($"the forced scheme index {index} is outside the {schemes.Count} schemes; none is applied");
                return;
            }

            _currentColorScheme.Value = schemes[index];
            ApplyColorScheme();
            SchemeChosen = true;
            return;
        }

        _currentColorScheme.Value = config.ChangeLogic == ColorSchemeChangeLogic.ChangeWithLevelProgression
            ? schemes[ColorSchemesConfig.IndexForLevel(_data?.Level.Value ?? 0, config.Interval, schemes.Count)]
            : schemes.GetRandomElement();
        // Subscribing delivers the value just assigned, and that delivery applies the first
        // scheme. From here on, assigning a different scheme is enough to have it applied.
        _currentColorScheme.Subscribe(this, static (s, m) =>
        {
            if (s != null) m.ApplyColorScheme();
        }).AddTo(LifetimeDisposables);
        SchemeChosen = true;

        _world = await Managers.ResolveAsync<MWorld>();
        if (_world == null || !IsActiveAndEnabled) return;
        switch (config.ChangeLogic)
        {
            case ColorSchemeChangeLogic.RandomEveryLevel:
                _world.LevelReloading.Subscribe(this, static (_, m) => m.ChangeToRandomOther()).AddTo(LifetimeDisposables);
                break;
            case ColorSchemeChangeLogic.RandomEveryXCompletedLevels:
                BindEveryXCompletedLevels(config.Interval);
                break;
            case ColorSchemeChangeLogic.ChangeWithLevelProgression:
                // The level counter is read again at each reload. While it still maps to the same
                // index, the assignment changes nothing and the scheme is not applied again.
                _world.LevelReloading.Subscribe(this, static (_, m) =>
                {
                    var list = m.SchemesConfig!.ColorSchemes;
                    m._currentColorScheme.Value = list[ColorSchemesConfig.IndexForLevel(m._data?.Level.Value ?? 0, m.SchemesConfig.Interval, list.Count)];
                }).AddTo(LifetimeDisposables);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(config.ChangeLogic), config.ChangeLogic, "Not a colour scheme change rule.");
        }
    }

    /// <summary>
    /// Counts wins and holds the change back until the next level reload, so colours do not switch
    /// on the finished level. With an interval of 3, the third win sets the flag and the following
    /// reload changes the scheme and restarts the count at 0. Losses are filtered out and do not
    /// reset it; the count is not saved between runs.
    /// </summary>
    private void BindEveryXCompletedLevels(int interval)
    {
        var wins = 0;
        var pending = false;
        Events.RoundFinished.Where(static won => won).Subscribe(_ =>
        {
            wins++;
            if (wins >= interval) pending = true;
        }).AddTo(LifetimeDisposables);
        _world!.LevelReloading.Subscribe(_ =>
        {
            if (!pending) return;
            wins = 0;
            pending = false;
            ChangeToRandomOther();
        }).AddTo(LifetimeDisposables);
    }

    private void ChangeToRandomOther()
    {
        var current = _currentColorScheme.Value;
        // Leaving out the current scheme guarantees a different value, without which the
        // subscription would not fire. If no other scheme exists, the current one stays.
        var others = SchemesConfig!.ColorSchemes.Where(s => s != current).ToList();
        if (others.Count > 0) _currentColorScheme.Value = others.GetRandomElement();
    }

    private void ApplyColorScheme()
    {
        var scheme = _currentColorScheme.Value;
        if (scheme == null) return;
        SchemeUpdated = null;
        // Must come before the saving below. If a red material was turned blue by the last scheme,
        // saving first would record blue as its earlier colour and red would be lost.
        RestoreMaterialsDefaultColors();

        _defaultMatProperties.Clear();
        foreach (var material in scheme.Materials)
        {
            if (!_defaultMatProperties.TryAdd(material, (material.Shader, new Material(material) { Name = material.Name + " (saved)" })))
                throw new InvalidOperationException($"[ColorSchemesManager]: '{material.Name}' is listed twice in the scheme '{scheme}'.");
        }

        foreach (var change in scheme.SchemeColors)
        {
            var target = change.TargetMaterial!.Value;
            if (change.MaterialVariant is { } variantRef)
            {
                var variant = variantRef.Value;
                // A variant that is the target itself has nothing to copy, so the material keeps
                // its present look.
                if (ReferenceEquals(variant, target)) continue;
                target.Shader = variant.Shader;
                target.CopyPropertiesFromMaterial(variant);
            }
            else
            {
                target.SetColor(Material.ColorId, change.MainColor);
                target.SetColor(Material.EmissionColorId, change.EmmisionColor);
            }
        }

        if (scheme.ChangeFogColor && RenderSettings.Fog) RenderSettings.FogColor = scheme.FogColor;
        if (scheme.ChangeSkyboxMaterial && RenderSettings.Skybox != null && scheme.SchemeSkyboxMaterial != null)
            RenderSettings.Skybox = scheme.SchemeSkyboxMaterial.Value;
        if (scheme.ChangeLighting)
        {
            var sun = RenderSettings.Sun;
            // Without a sun, white and intensity 1 fill the record; they are used only if a sun
            // exists when the light is restored.
            _defaultLighting ??= (RenderSettings.AmbientSkyColor, RenderSettings.AmbientGroundColor, sun?.Color ?? Color.White, sun?.Intensity ?? 1f);
            RenderSettings.AmbientSkyColor = scheme.AmbientSkyColor;
            RenderSettings.AmbientGroundColor = scheme.AmbientGroundColor;
            if (sun != null)
            {
                sun.Color = scheme.SunColor;
                sun.Intensity = scheme.SunIntensity;
            }

            _defaultBodyLight ??= (BodyLight.Rim, BodyLight.Fill);
            BodyLight.Apply(scheme);
        }
    }

    /// <summary>
    /// Runs before each scheme is applied and on disable. The saved entries are left in place, so a
    /// second call writes the same state again; ApplyColorScheme clears them once they have been
    /// used.
    /// </summary>
    private void RestoreMaterialsDefaultColors()
    {
        SchemeUpdated = null;
        // Exactly the saved state: a colour the scheme set that the material did not hold
        // before (an emission) must go too, not just the values the copy has.
        foreach (var (material, (shader, copy)) in _defaultMatProperties)
        {
            material.RestoreFrom(copy);
            material.Shader = shader;
        }

        // Materials are restored even when no engine is running, for instance during shutdown, but
        // the scene settings below are then left alone.
        if (EngineRuntime.CurrentOrNull == null) return;
        if (RenderSettings.Skybox != null && _defaultSkyboxMaterial != null && RenderSettings.Skybox != _defaultSkyboxMaterial)
            RenderSettings.Skybox = _defaultSkyboxMaterial;
        if (RenderSettings.Fog && _defaultFogColor != default && RenderSettings.FogColor != _defaultFogColor)
            RenderSettings.FogColor = _defaultFogColor;
        if (_defaultLighting is { } lighting)
        {
            RenderSettings.AmbientSkyColor = lighting.Sky;
            RenderSettings.AmbientGroundColor = lighting.Ground;
            if (RenderSettings.Sun is { } sun)
            {
                sun.Color = lighting.Sun;
                sun.Intensity = lighting.Intensity;
            }

            // Emptied so that the next scheme that changes the lighting records the light afresh.
            _defaultLighting = null;
        }

        if (_defaultBodyLight is { } body)
        {
            BodyLight.Set(body.Rim, body.Fill);
            _defaultBodyLight = null;
        }
    }

    private void LogErrorTagged(string message) => Engine.Logging.Log.Error("[ColorSchemesManager]: " + message, this);
}
