using Engine;
using Kestrow.Analytics;
using Kestrow.AppManagers.Ads;
using Kestrow.AppManagers.Sound;
using Kestrow.Configs;

namespace Kestrow.AppManagers;

/// <summary>
/// Builds the service managers of the main scene the way an editor would hold them: one object
/// each for adverts (controller and <see cref="MAds"/>), sound (its three sources), vibration
/// and analytics, configured from their JSON assets. The objects are assembled inactive and
/// switched on together, so every script is configured before it is enabled.
/// </summary>
public static class ServiceManagers
{
    /// <summary>What the Build methods made.</summary>
    public sealed record Services(SceneObject Root, AdMediatorController Controller, MAds Ads, MSound Sound, MVibrations Vibrations, MAnalytics Analytics);

    /// <summary>The configs of the shipped game, loaded from the content directory (a bad file is one logged error and its defaults).</summary>
    public static (AdsConfig Ads, SoundsConfig? Sounds, VibrationsConfig? Vibrations) LoadConfigs()
    {
        GameSoundClips.RegisterAll(Assets.Registry<AudioClip>());
        if (!Assets.TryLoadConfig<AdsConfig>(AdsConfig.DefaultPath, out var ads)) ads = new AdsConfig();
        Assets.TryLoadConfig<SoundsConfig>(SoundsConfig.DefaultPath, out var sounds);
        Assets.TryLoadConfig<VibrationsConfig>(VibrationsConfig.DefaultPath, out var vibrations);
        return (ads, sounds, vibrations);
    }

    /// <summary>Builds the services with the shipped configs under <paramref name="parent"/> (a new root when null).</summary>
    public static Services Build(Transform? parent = null)
    {
        var (ads, sounds, vibrations) = LoadConfigs();
        return Build(ads, sounds, vibrations, parent);
    }

    /// <summary>Builds the services with the given configs. A missing sound or vibration config makes that manager report it and not register.</summary>
    public static Services Build(AdsConfig adsConfig, SoundsConfig? sounds, VibrationsConfig? vibrations, Transform? parent = null)
    {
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
        sound.SoundsConfig = sounds;
        sound.MusicSource = music;
        sound.SoundSource = effects;
        sound.LoopSource = loop;

        var vibrationObject = new SceneObject("Vibrations", root.Transform);
        var vibration = vibrationObject.AddScript<MVibrations>();
        vibration.VibrationsConfig = vibrations;
        vibration.EnableLog = Platform.IsDevelopmentBuild;

        var analyticsObject = new SceneObject("Analytics", root.Transform);
        var analytics = analyticsObject.AddScript<MAnalytics>();
        analyticsObject.AddScript<AnalyticsEventsHelper>();

        root.SetActive(wasActive);
        return new Services(root, controller, mads, sound, vibration, analytics);
    }
}
