using Kestrow.AppManagers.Ads;
using Kestrow.UI;
using R3;
using Tollmark.Core.ManagersCore;

namespace Kestrow.AppManagers;

/// <summary>
/// The game's single entry point for adverts, over the <see cref="AdMediatorController"/> on
/// the same object: a least interval of real time between full-screen adverts, the rewarded
/// advert's yes/no result, sound, music and vibration silenced while a full-screen advert is up,
/// the banner's start-up rule, the development switch that turns adverts off, and the advert
/// events for analytics. It registers only once the advert network has initialised.
/// Every show call ends: when the advert closes or fails, or after
/// <see cref="ShowTimeoutSeconds"/> if the network never answers. One full-screen call runs at
/// a time; a call made while another is in progress is refused (logged), so the switches that
/// were saved are the ones written back.
/// </summary>
public sealed class MAds : Manager<MAds>, IScreenAdverts
{
    public const string Interstitial = "interstitial";
    public const string Rewarded = "rewarded";
    public const string Banner = "banner";
    public const string BannerPlacement = "game_start";

    private AdMediatorController? _adMediatorController;
    private ReadOnlyReactiveProperty<bool> _interstitialAvailable = new ReactiveProperty<bool>(false);
    private ReadOnlyReactiveProperty<bool> _rewardedAvailable = new ReactiveProperty<bool>(false);
    private ReadOnlyReactiveProperty<bool> _bannerIsActive = new ReactiveProperty<bool>(false);
    private BannerPosition _bannerPosition = BannerPosition.BottomCenter;
    private bool _adsDisabled;
    private float _lastShownAdTime;
    private bool _showing;
    private bool _silenced;
    private bool _soundWasEnabled;
    private bool _musicWasEnabled;
    private bool _vibroWasEnabled;
    private MSound? _silencedSound;
    private MVibrations? _silencedVibrations;

    /// <summary>Write diagnostic lines prefixed "[MAds]: ".</summary>
    public bool LogEnabled { get; set; }

    /// <summary>Show the banner once the tutorial is completed.</summary>
    public bool EnableBannerOnStart { get; set; }

    /// <summary>Least real time in seconds from the end of one advert to the next interstitial.</summary>
    public float MinIntervalBetweenAds { get; set; } = 30f;

    /// <summary>Longest real time a show call waits for the advert to close.</summary>
    public float ShowTimeoutSeconds { get; set; } = 120f;

    public ReadOnlyReactiveProperty<bool> InterstitialAvailable => _interstitialAvailable;

    public ReadOnlyReactiveProperty<bool> RewardedAvailable => _rewardedAvailable;

    public ReadOnlyReactiveProperty<bool> BannerIsActive => _bannerIsActive;

    public BannerPosition BannerPosition => _bannerPosition;

    /// <summary>The advert network's tablet answer (a tablet's banner is taller).</summary>
    public bool IsTablet => AdNetwork.Current.IsTablet;

    /// <summary>True while a full-screen advert call is in progress.</summary>
    public bool IsShowing => _showing;

    /// <summary>Takes the game's advert policy from <paramref name="config"/>.</summary>
    public void Configure(Configs.AdsConfig config)
    {
        LogEnabled = config.LogEnabled;
        EnableBannerOnStart = config.EnableBannerOnStart;
        MinIntervalBetweenAds = config.MinIntervalBetweenAds;
        ShowTimeoutSeconds = config.ShowTimeoutSeconds;
    }

    protected override async Task ManagerInitialization()
    {
        _adMediatorController = SceneObject.GetScript<AdMediatorController>();
        if (_adMediatorController == null)
        {
            LogError("[MAds]: no AdMediatorController on this object; adverts are off");
            AbortRegistration();
            return;
        }

        var controller = _adMediatorController;
        _bannerPosition = controller.BannerPosition;
        await Frames.WaitUntil(() => controller.Initialized.CurrentValue);

        _rewardedAvailable = controller.RewardedAdIsAvailable;
        _interstitialAvailable = controller.InterstitialAdIsAvailable;
        _bannerIsActive = controller.BannerIsActive;
        _adsDisabled = false;

        var config = await Managers.ResolveAsync<MConfig>();
        if (config?.Dev.DisableAds == true) _adsDisabled = true;

        var data = await Managers.ResolveAsync<MData>();
        if (EnableBannerOnStart && data != null)
        {
            if (data.TutorialCompleted.Value) ShowBanner();
            else data.TutorialCompleted.Where(static done => done).Take(1).Subscribe(this, static (_, m) => m.ShowBanner()).AddTo(LifetimeDisposables);
        }

        _bannerIsActive.Where(static active => active).Take(1)
            .Subscribe(this, static (_, m) => Managers.Resolve<MAnalytics>()?.TrackAdWatch(Banner, BannerPlacement, true))
            .AddTo(LifetimeDisposables);

        // The screens find the adverts here (the round-end window, the banner's safe area).
        ScreenAdverts.OfCurrentRun.Current.Value = this;
    }

    protected override void OnManagerDisable()
    {
        if (EngineRuntime.CurrentOrNull != null && ScreenAdverts.OfCurrentRun.Current.Value == this) ScreenAdverts.OfCurrentRun.Current.Value = null;
    }

    /// <summary>Shows an interstitial unless adverts are off, the last advert ended too recently, or none is loaded. Completes when it is over.</summary>
    public async Task ShowInterstitial(string placement)
    {
        if (_adsDisabled || _adMediatorController == null) return;
        if (Time.RealtimeSinceStartup - _lastShownAdTime < MinIntervalBetweenAds)
        {
            Log("Skipping interstitial due to short time interval.");
            return;
        }

        if (_showing)
        {
            Log("Skipping interstitial: another advert is in progress.");
            return;
        }

        var analytics = Managers.Resolve<MAnalytics>();
        var available = _interstitialAvailable.CurrentValue;
        analytics?.TrackAdTryShow(Interstitial, placement, available);
        if (!available) return;

        _showing = true;
        var outcome = AdOutcome.InProgress;
        using var bag = new CompositeDisposable();
        try
        {
            TurnOffSoundAndVibro();
            var c = _adMediatorController;
            c.InterstitialAdHidden.Take(1).Subscribe(_ => outcome = outcome == AdOutcome.InProgress ? AdOutcome.Closed : outcome).AddTo(bag);
            c.AdFailedToDisplay.Take(1).Subscribe(_ => outcome = outcome == AdOutcome.InProgress ? AdOutcome.Failed : outcome).AddTo(bag);
            c.ShowInterstitialAd.Fire();
            Managers.Resolve<MAnalytics>()?.TrackAdShow(Interstitial, placement);
            await WaitForEnd(() => outcome);
            if (outcome == AdOutcome.InProgress) outcome = TimedOut(Interstitial);
            Managers.Resolve<MAnalytics>()?.TrackAdWatch(Interstitial, placement, true);
        }
        finally
        {
            RestoreSoundAndVibro();
            _showing = false;
        }

        if (outcome == AdOutcome.Closed) _lastShownAdTime = Time.RealtimeSinceStartup;
    }

    /// <summary>Shows a rewarded advert; true when the reward is to be granted (always true while adverts are off).</summary>
    public async Task<bool> ShowRewarded(string placement)
    {
        if (_adsDisabled) return true;
        if (_adMediatorController == null) return false;
        if (_showing)
        {
            Log("Skipping rewarded advert: another advert is in progress.");
            return false;
        }

        var available = _rewardedAvailable.CurrentValue;
        Managers.Resolve<MAnalytics>()?.TrackAdTryShow(Rewarded, placement, available);
        if (!available) return false;

        _showing = true;
        var outcome = AdOutcome.InProgress;
        var reward = false;
        using var bag = new CompositeDisposable();
        try
        {
            TurnOffSoundAndVibro();
            var c = _adMediatorController;
            c.RewardedAdHidden.Take(1).Subscribe(earned =>
            {
                if (outcome != AdOutcome.InProgress) return;
                reward = earned;
                outcome = AdOutcome.Closed;
            }).AddTo(bag);
            c.AdFailedToDisplay.Take(1).Subscribe(_ => outcome = outcome == AdOutcome.InProgress ? AdOutcome.Failed : outcome).AddTo(bag);
            c.ShowRewardedAd.Fire();
            Managers.Resolve<MAnalytics>()?.TrackAdShow(Rewarded, placement);
            await WaitForEnd(() => outcome);
            if (outcome == AdOutcome.InProgress) outcome = TimedOut(Rewarded);
            Managers.Resolve<MAnalytics>()?.TrackAdWatch(Rewarded, placement, reward);
        }
        finally
        {
            RestoreSoundAndVibro();
            _showing = false;
        }

        if (reward) _lastShownAdTime = Time.RealtimeSinceStartup;
        return reward;
    }

    public void ShowBanner()
    {
        if (!_adsDisabled) _adMediatorController?.ShowBannerAd.Fire();
    }

    public void HideBanner() => _adMediatorController?.HideBannerAd.Fire();

    public void SetBannerBackgroundColor(Color color) => _adMediatorController?.SetBannerBackground.Fire(color);

    private enum AdOutcome
    {
        InProgress,
        Closed,
        Failed,
        TimedOut,
    }

    private Task WaitForEnd(Func<AdOutcome> outcome)
    {
        var deadline = Time.RealtimeSinceStartup + ShowTimeoutSeconds;
        return Frames.WaitUntil(() => outcome() != AdOutcome.InProgress || Time.RealtimeSinceStartup >= deadline);
    }

    private AdOutcome TimedOut(string type)
    {
        Engine.Logging.Log.Warning($"[MAds]: the {type} advert did not close within {ShowTimeoutSeconds} s; the game goes on.", this);
        return AdOutcome.TimedOut;
    }

    private void TurnOffSoundAndVibro()
    {
        if (_silenced) return;
        _silenced = true;
        _silencedSound = Managers.Resolve<MSound>();
        if (_silencedSound != null)
        {
            _soundWasEnabled = _silencedSound.SoundEnabled.Value;
            _musicWasEnabled = _silencedSound.MusicEnabled.Value;
            _silencedSound.SoundEnabled.Value = false;
            _silencedSound.MusicEnabled.Value = false;
        }

        _silencedVibrations = Managers.Resolve<MVibrations>();
        if (_silencedVibrations != null)
        {
            _vibroWasEnabled = _silencedVibrations.VibrationsEnabled.Value;
            _silencedVibrations.VibrationsEnabled.Value = false;
        }
    }

    private void RestoreSoundAndVibro()
    {
        if (!_silenced) return;
        _silenced = false;
        // Written back to the managers that were silenced, if they are still the registered ones.
        if (_silencedSound != null && Managers.Resolve<MSound>() == _silencedSound)
        {
            _silencedSound.SoundEnabled.Value = _soundWasEnabled;
            _silencedSound.MusicEnabled.Value = _musicWasEnabled;
        }

        if (_silencedVibrations != null && Managers.Resolve<MVibrations>() == _silencedVibrations)
            _silencedVibrations.VibrationsEnabled.Value = _vibroWasEnabled;
        _silencedSound = null;
        _silencedVibrations = null;
    }

    private void Log(string message)
    {
        if (LogEnabled) Engine.Logging.Log.Info("[MAds]: " + message, this);
    }
}
