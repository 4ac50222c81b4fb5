using Kestrow.Analytics;
using Kestrow.AppManagers.Ads;
using Kestrow.AppManagers.Sound;
using Kestrow.Configs;
using Tollmark.Modules.Network;

namespace Kestrow.AppManagers;

/// <summary>
/// Builds the service managers of the main scene the way an editor would hold them: one object
/// each for adverts (controller and <see cref="MAds"/>), sound (its three sources), vibration,
/// analytics, colour schemes and the connection check, configured from their JSON assets. The objects are assembled inactive and
/// switched on together, so every script is configured before it is enabled.
/// </summary>
public static class ServiceManagers
{
    /// <summary>
    /// The page the connection check fetches: a public one in the game. A process that must
    /// send nothing off the machine (the test assemblies) sets a loopback address once, before
    /// any scene is built, and every main scene it builds probes only that.
    /// </summary>
    public static string NetworkEndpoint { get; set; } = MNetwork.DefaultEndpoint;

    /// <summary>A closed port on this machine: probed there, the check sends nothing out and always ends "not reachable".</summary>
    public const string OfflineEndpoint = "http://127.0.0.1:9/";

    /// <summary>What the Build methods made.</summary>
    public sealed record Services(SceneObject Root, AdMediatorController Controller, MAds Ads, MSound Sound, MVibrations Vibrations, MAnalytics Analytics, MColorSchemes ColorSchemes, MNetwork Network);

    /// <summary>The service configs; null for one that could not be loaded (its manager then reports it).</summary>
    public sealed record Configs(AdsConfig Ads, SoundsConfig? Sounds, VibrationsConfig? Vibrations, ColorSchemesConfig? ColorSchemes);

    /// <summary>The configs of the shipped game, loaded from the content directory (a bad file is one logged error and its defaults).</summary>
    public static Configs LoadConfigs(ConfigLoader? loader = null)
    {
        loader ??= EngineRuntime.Current.GetService<AssetService>().Configs;
        GameSoundClips.RegisterAll(loader.Registries.Of<AudioClip>());
        SchemeMaterials.RegisterAll(loader.Registries.Of<Material>());
        if (!loader.TryLoad<AdsConfig>(AdsConfig.DefaultPath, out var ads, Log.Hub)) ads = new AdsConfig();
        loader.TryLoad<SoundsConfig>(SoundsConfig.DefaultPath, out var sounds, Log.Hub);
        var vibrations = LoadVibrationsConfig(loader);
        loader.TryLoad<ColorSchemesConfig>(ColorSchemesConfig.DefaultPath, out var schemes, Log.Hub);
        return new Configs(ads, sounds, vibrations, schemes);
    }

    /// <summary>
    /// Adds the vibration manager as the main scene has it, for scenes that stand for the game
    /// without its other services (the gameplay lane, fights): gameplay asks for its haptic
    /// knocks through <see cref="Vibrations"/>, which needs this manager.
    /// </summary>
    public static MVibrations AddVibrations(VibrationsConfig? config, Transform? parent = null)
    {
        var vibrationObject = new SceneObject("Vibrations", parent);
        var vibration = vibrationObject.AddScript<MVibrations>();
        vibration.VibrationsConfig = config;
        vibration.EnableLog = Platform.IsDevelopmentBuild;
        return vibration;
    }

    /// <summary>The shipped vibration config (null, with one logged error, when it cannot be loaded).</summary>
    public static VibrationsConfig? LoadVibrationsConfig(ConfigLoader? loader = null)
    {
        loader ??= EngineRuntime.Current.GetService<AssetService>().Configs;
        loader.TryLoad<VibrationsConfig>(VibrationsConfig.DefaultPath, out var vibrations, Log.Hub);
        return vibrations;
    }

    /// <summary>Builds the services with the shipped configs under <paramref name="parent"/> (a new root when null).</summary>
    public static Services Build(Transform? parent = null, ConfigLoader? loader = null) => Build(LoadConfigs(loader), parent);

    /// <summary>Builds the services with the given configs. A missing sound, vibration or colour-scheme config makes that manager report it and not register.</summary>
    public static Services Build(Configs configs, Transform? parent = null)
    {
        var adsConfig = configs.Ads;
        var root = new SceneObject("Services", parent);
        var wasActive = root.ActiveSelf;
        root.SetActive(false);

        var adsObject = new SceneObject("Ads", root.Transform);
        var controller = adsObject.AddScript<AdMediatorController>();
        controller.Configure(adsConfig);
        var mads = adsObject.AddScript<MAds>();
        mads.Configure(adsConfig);

        var soundObject = new SceneObject("Sound", root.Transform);
        // The sources come first: scripts are enabled in order, and the manager starts the menu
        // music as soon as it is enabled.
        var music = soundObject.AddScript<AudioSource>();
        var effects = soundObject.AddScript<AudioSource>();
        var loop = soundObject.AddScript<AudioSource>();
        var sound = soundObject.AddScript<MSound>();
        sound.SoundsConfig = configs.Sounds;
        sound.MusicSource = music;
        sound.SoundSource = effects;
        sound.LoopSource = loop;

        var vibration = AddVibrations(configs.Vibrations, root.Transform);

        var analyticsObject = new SceneObject("Analytics", root.Transform);
        var analytics = analyticsObject.AddScript<MAnalytics>();
        analyticsObject.AddScript<AnalyticsEventsHelper>();

        var schemesObject = new SceneObject("ColorSchemes", root.Transform);
        var schemes = schemesObject.AddScript<MColorSchemes>();
        schemes.SchemesConfig = configs.ColorSchemes;

        // The connection check behind the advert events' "connection": it probes its endpoint
        // every 10 s of game time (see docs/analytics.md, Privacy).
        var network = new SceneObject("Network", root.Transform).AddScript<MNetwork>();
        network.Endpoint = NetworkEndpoint;

        root.SetActive(wasActive);
        return new Services(root, controller, mads, sound, vibration, analytics, schemes, network);
    }
}
