using Kestrow.AppCore;
using Kestrow.AppManagers;
using Kestrow.Configs;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI;
using Tollmark.Core.UI.Manager;

namespace Kestrow.Tests.Services;

/// <summary>
/// A headless run with the game's data, config and world managers and the service managers
/// built as the main scene builds them, with the shipped configs. Adverts start within a second
/// of real time (the local network's latency).
/// </summary>
public sealed class ServicesFixture : IDisposable
{
    public ServicesFixture(Action<AdsConfig>? ads = null, EngineOptions? options = null, Func<ServiceManagers.Configs, ServiceManagers.Configs>? configs = null)
    {
        Host = new HeadlessHost(options);
        var services = ServiceManagers.LoadConfigs();
        ads?.Invoke(services.Ads);
        if (configs != null) services = configs(services);
        using (Host.Runtime.Scenes.BeginConstruction())
        {
            var core = new SceneObject("Core");
            Data = core.AddScript<MData>();
            Config = core.AddScript<MConfig>();
            var game = GameContent.Load(Host.Runtime.GetService<AssetService>().Configs);
            Config.SetConfigs(game.Dev, game.Core, game.Camera, game.Levels);
            World = core.AddScript<MWorld>();
            var canvas = UiObjects.CreateCanvas("MainCanvas");
            UI = canvas.SceneObject.AddScript<UIManager>();
            UI.UIConfig = new UIConfig();
            Services = ServiceManagers.Build(services);
        }
    }

    public HeadlessHost Host { get; }

    public MData Data { get; }

    public MConfig Config { get; }

    public MWorld World { get; }

    public UIManager UI { get; }

    public ServiceManagers.Services Services { get; }

    public MAds Ads => Services.Ads;

    public AdNetwork Network => AdNetwork.Current;

    public Haptics Haptics => Haptics.Current;

    /// <summary>Runs until every service manager has registered and both full-screen adverts are loaded.</summary>
    public ServicesFixture Start()
    {
        var started = Host.RunUntil(() =>
            Managers.Resolve<MAds>() != null && Managers.Resolve<MSound>() != null && Managers.Resolve<MVibrations>() != null
            && Managers.Resolve<MAnalytics>() != null && Ads.InterstitialAvailable.CurrentValue && Ads.RewardedAvailable.CurrentValue, 5f);
        if (started) return this;
        var why = "the services did not start: " + string.Join(" | ", Errors);
        // The test's constructor fails, so nobody else would end this run.
        Dispose();
        throw new InvalidOperationException(why);
    }

    public List<string> Errors => Host.LogCapture.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    public List<string> Infos => Host.LogCapture.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message).ToList();

    /// <summary>The events written to the run's analytics file (flushed), oldest first.</summary>
    public List<AnalyticsRecord> Events()
    {
        AnalyticsService.Current.Flush();
        return AnalyticsReader.ReadEvents(Host.Runtime.DataDirectory).Records;
    }

    public List<AnalyticsRecord> Progression()
    {
        AnalyticsService.Current.Flush();
        return AnalyticsReader.ReadProgression(Host.Runtime.DataDirectory).Records;
    }

    /// <summary>Runs until the real-time clock reads at least <paramref name="seconds"/>.</summary>
    public void RunToRealtime(double seconds) => Assert.True(Host.RunUntil(() => Time.RealtimeSinceStartup >= seconds - 1e-4, (float)(seconds - Time.RealtimeSinceStartup) + 1f));

    /// <summary>Runs until a full-screen advert is on screen.</summary>
    public ShowingAd WaitForAdvert()
    {
        Assert.True(Host.RunUntil(() => Network.Showing != null, 2f), "no advert appeared");
        return Network.Showing!;
    }

    public void Dispose() => Host.Dispose();
}
