/*
 * Turns the advert network's callbacks into observable state and signals that MAds waits on, and
 * forwards MAds' requests to the network. Enabling the script hooks SdkInitialized and starts the
 * network; Init then answers, sets up each advert kind that has a unit id, and marks the
 * controller initialised last. From there, request signals go to the network, its callbacks update
 * counters and flags and fire result signals, and OnUpdate polls readiness and starts retries that
 * are due. Settings must be in place before the script is enabled. Destruction detaches the
 * handlers and drops the signal subscriptions.
 */
using Kestrow.Configs;
using R3;

namespace Kestrow.AppManagers.Ads;

/// <summary>
/// Drives the advert network: initialises it, keeps one interstitial and one rewarded advert
/// loaded (a failed load is retried after 2, 4, 8, 16, 32 and then 64 seconds of real time),
/// creates the banner, and turns the network's callbacks into observable values and signals.
/// It holds no game policy: <see cref="MAds"/>, on the same object, decides what is shown when.
/// Requests are made by firing the request signals.
/// </summary>
public sealed class AdMediatorController : SceneScript
{
    /// <summary>The longest wait between two load attempts, in seconds.</summary>
    public const float MaxRetryDelay = 64f;

    /// <summary>
    /// Becomes true at the end of Init and from then on stops OnEnabled and Init from repeating
    /// their set-up.
    /// </summary>
    private readonly ObservableValue<bool> _initialized = new(false);
    /// <summary>
    /// Mirrors the network's own readiness answer, polled in OnUpdate; it stays false while no
    /// interstitial unit is set up.
    /// </summary>
    private readonly ObservableValue<bool> _interstitialAdIsAvailable = new(false);
    private readonly Signal _showInterstitialAd = new();
    private readonly Signal _interstitialAdShown = new();
    private readonly Signal _interstitialAdHidden = new();
    private readonly ObservableValue<bool> _rewardedAdIsAvailable = new(false);
    private readonly Signal _showRewardedAd = new();
    private readonly Signal _rewardedAdShown = new();
    private readonly Signal<bool> _rewardedAdHidden = new();
    private readonly ObservableValue<bool> _bannerIsActive = new(false);
    private readonly Signal<Color> _setBannerBackground = new();
    private readonly Signal _showBannerAd = new();
    private readonly Signal _hideBannerAd = new();
    private readonly Signal _adFailedToDisplay = new();
    /// <summary>
    /// Holds the subscriptions to the request signals, so that after destruction a fired request no
    /// longer reaches the network.
    /// </summary>
    private readonly DisposableBag _subscriptions = new();

    private AdNetwork? _network;
    /// <summary>
    /// Covers the gap between the initialise call and the network's answer: a script disabled and
    /// enabled again in that time must not hook Init twice.
    /// </summary>
    private bool _initStarted;
    /// <summary>
    /// Set once the handlers are attached; until then OnUpdate does not query the network about
    /// this unit.
    /// </summary>
    private bool _interstitialsSetUp;
    private bool _rewardedSetUp;
    /// <summary>
    /// Real time at which the next load is due. NaN means that no retry is waiting.
    /// </summary>
    private double _interstitialRetryAt = double.NaN;
    private double _rewardedRetryAt = double.NaN;
    private int _interstitialLoadRetryAttempt;
    private int _rewardedLoadRetryAttempt;
    /// <summary>
    /// Whether the current rewarded showing has earned its reward: cleared on each show request,
    /// set by the reward or revenue callback, and read when the advert closes.
    /// </summary>
    private bool _shouldGetReward;
    /// <summary>
    /// Together with _bannerShouldBeShown this decides BannerIsActive: the banner counts as active
    /// once it is both loaded and wanted, whichever comes first.
    /// </summary>
    private bool _bannerIsLoaded;
    private bool _bannerShouldBeShown;

    /// <summary>Write diagnostic lines prefixed "[AdMediatorController]: ".</summary>
    public bool LogEnabled { get; set; }

    public bool OpenDebugWindowOnStart { get; set; }

    /// <summary>
    /// Read in OnEnabled just before the network is initialised, so a later change has no effect on
    /// this run of the controller.
    /// </summary>
    public string SdkKey { get; set; } = "";

    /// <summary>
    /// A null or empty id makes Init skip interstitials. Callbacks are matched against the current
    /// value, so changing it after set-up would make the controller ignore events of the unit it
    /// loaded before.
    /// </summary>
    public string InterstitialAdUnitId { get; set; } = "";

    public string RewardedAdUnitId { get; set; } = "";

    public string BannerAdUnit { get; set; } = "";

    /// <summary>The consent flag handed to the network at initialisation.</summary>
    public bool HasUserConsent { get; set; } = true;

    /// <summary>The do-not-sell flag handed to the network at initialisation.</summary>
    public bool DoNotSell { get; set; }

    public BannerPosition BannerPosition { get; set; } = BannerPosition.BottomCenter;

    /// <summary>
    /// MAds waits for this before it takes over the availability values and registers.
    /// </summary>
    public ReadOnlyReactiveProperty<bool> Initialized => _initialized;

    public ReadOnlyReactiveProperty<bool> InterstitialAdIsAvailable => _interstitialAdIsAvailable;

    public Signal ShowInterstitialAd => _showInterstitialAd;

    public Signal InterstitialAdShown => _interstitialAdShown;

    /// <summary>
    /// Fired after the next load has been requested; MAds ends its show call on it and starts its
    /// minimum interval.
    /// </summary>
    public Signal InterstitialAdHidden => _interstitialAdHidden;

    public ReadOnlyReactiveProperty<bool> RewardedAdIsAvailable => _rewardedAdIsAvailable;

    public Signal ShowRewardedAd => _showRewardedAd;

    public Signal RewardedAdShown => _rewardedAdShown;

    /// <summary>The rewarded advert was closed; the payload says whether the reward was earned.</summary>
    public Signal<bool> RewardedAdHidden => _rewardedAdHidden;

    public ReadOnlyReactiveProperty<bool> BannerIsActive => _bannerIsActive;

    public Signal<Color> SetBannerBackground => _setBannerBackground;

    public Signal ShowBannerAd => _showBannerAd;

    public Signal HideBannerAd => _hideBannerAd;

    /// <summary>An interstitial or rewarded advert failed to display.</summary>
    public Signal AdFailedToDisplay => _adFailedToDisplay;

    /// <summary>Failed loads since the last successful one.</summary>
    public int InterstitialLoadRetryAttempt => _interstitialLoadRetryAttempt;

    /// <summary>
    /// Raised by each failed load and put back to 0 by a successful one; it selects the delay
    /// before the next attempt.
    /// </summary>
    public int RewardedLoadRetryAttempt => _rewardedLoadRetryAttempt;

    /// <summary>Seconds before the next load after <paramref name="attempt"/> failures in a row: 2^min(6, n).</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2f, Math.Clamp(attempt, 0, 6));

    /// <summary>Takes the authored settings of <paramref name="config"/>.</summary>
    public void Configure(AdsConfig config)
    {
        // Copies values and contacts nothing: the key is used in OnEnabled, the unit ids, flags
        // and banner position in Init.
        SdkKey = config.SdkKey;
        InterstitialAdUnitId = config.InterstitialAdUnitId;
        RewardedAdUnitId = config.RewardedAdUnitId;
        BannerAdUnit = config.BannerAdUnit;
        BannerPosition = config.BannerPosition;
        HasUserConsent = config.HasUserConsent;
        DoNotSell = config.DoNotSell;
        LogEnabled = config.LogEnabled;
        OpenDebugWindowOnStart = config.OpenDebugWindowOnStart;
    }

    protected override void OnCreated() => _initialized.Value = false;

    protected override void OnEnabled()
    {
        // Set-up happens once per instance. Enabling again later leaves loaded adverts,
        // availability and banner state as they are.
        if (_initialized.Value || _initStarted) return;
        _interstitialAdIsAvailable.Value = false;
        _rewardedAdIsAvailable.Value = false;
        _bannerIsActive.Value = false;
        _bannerIsLoaded = false;
        _bannerShouldBeShown = false;
        _initStarted = true;
        // The instance is kept so that OnDestroyed detaches from the same network the handlers
        // were attached to.
        _network = AdNetwork.Current;
        // Hooked before InitializeSdk, so the answer is not missed even if it is raised during
        // that call.
        _network.SdkInitialized += Init;
        _network.SetSdkKey(SdkKey);
        _network.InitializeSdk();
    }

    protected override void OnUpdate()
    {
        // Null before the first enable and again after destruction.
        if (_network == null) return;
        var now = Time.RealtimeSinceStartup;
        if (_interstitialsSetUp)
        {
            // Availability comes from this poll, not from the loaded callback, so it also drops
            // when the network stops reporting the advert as ready.
            var ready = _network.IsInterstitialReady(InterstitialAdUnitId);
            if (_interstitialAdIsAvailable.Value != ready) _interstitialAdIsAvailable.Value = ready;
            // The small tolerance absorbs rounding of the clock: with a retry due at 108 s, a
            // frame at 107.9999995 s already starts it.
            if (!double.IsNaN(_interstitialRetryAt) && now >= _interstitialRetryAt - 1e-6)
            {
                // Cleared before loading, so the load is requested once per failure and a failure
                // reported during the call can set a new time that is not wiped.
                _interstitialRetryAt = double.NaN;
                LoadInterstitial();
            }
        }

        if (_rewardedSetUp)
        {
            var ready = _network.IsRewardedAdReady(RewardedAdUnitId);
            if (_rewardedAdIsAvailable.Value != ready) _rewardedAdIsAvailable.Value = ready;
            if (!double.IsNaN(_rewardedRetryAt) && now >= _rewardedRetryAt - 1e-6)
            {
                _rewardedRetryAt = double.NaN;
                LoadRewarded();
            }
        }
    }

    /// <summary>
    /// Handlers of a kind that was not set up are removed as well; removing a handler that was not
    /// added does nothing. Dropping the network reference at the end turns later loads and polls
    /// into no-ops.
    /// </summary>
    protected override void OnDestroyed()
    {
        _subscriptions.Clear();
        if (_network == null) return;
        _network.SdkInitialized -= Init;
        _network.InterstitialLoaded -= OnInterstitialLoaded;
        _network.InterstitialLoadFailed -= OnInterstitialLoadFailed;
        _network.InterstitialDisplayFailed -= OnInterstitialDisplayFailed;
        _network.InterstitialDisplayed -= OnInterstitialDisplayed;
        _network.InterstitialHidden -= OnInterstitialHidden;
        _network.RewardedLoaded -= OnRewardedLoaded;
        _network.RewardedLoadFailed -= OnRewardedLoadFailed;
        _network.RewardedDisplayFailed -= OnRewardedDisplayFailed;
        _network.RewardedDisplayed -= OnRewardedDisplayed;
        _network.RewardedReceivedReward -= OnRewardedReceivedReward;
        _network.RewardedRevenuePaid -= OnRewardedRevenuePaid;
        _network.RewardedHidden -= OnRewardedHidden;
        _network.BannerLoaded -= OnBannerLoaded;
        _network.BannerLoadFailed -= OnBannerLoadFailed;
        _network = null;
    }

    // The network reports every unit; other code (the sandbox) may load units of its own, so
    // each handler answers only for this controller's unit.
    private void Init()
    {
        // The network raises this again on a later initialise call; set up only once.
        if (_initialized.Value || _network == null) return;
        Log("Initialization started");
        if (OpenDebugWindowOnStart) _network.ShowMediationDebugger();
        _network.SetHasUserConsent(HasUserConsent);
        _network.SetDoNotSell(DoNotSell);
        if (!string.IsNullOrEmpty(InterstitialAdUnitId)) InitInterstitialAds();
        if (!string.IsNullOrEmpty(RewardedAdUnitId)) InitRewardedAds();
        if (!string.IsNullOrEmpty(BannerAdUnit)) InitBannerAds();
        // Set last, because MAds resumes on it and may fire requests at once; the signals must
        // already have their subscribers by then.
        _initialized.Value = true;
        Log("Initialization finished");
    }

    // ---- interstitials

    private void InitInterstitialAds()
    {
        var n = _network!;
        // Handlers go on before the first load, so that its result is caught however soon it
        // arrives.
        n.InterstitialLoaded += OnInterstitialLoaded;
        n.InterstitialLoadFailed += OnInterstitialLoadFailed;
        n.InterstitialDisplayFailed += OnInterstitialDisplayFailed;
        n.InterstitialDisplayed += OnInterstitialDisplayed;
        n.InterstitialHidden += OnInterstitialHidden;
        _interstitialsSetUp = true;
        LoadInterstitial();
        // The controller is passed as state to a static lambda, which avoids a captured closure.
        _showInterstitialAd.Subscribe(this, static (_, c) =>
        {
            c.Log("Trying to show interstitial ad");
            c._network?.ShowInterstitial(c.InterstitialAdUnitId);
        }).AddTo(_subscriptions);
    }

    private void LoadInterstitial()
    {
        Log("Loading interstitial ad");
        _network?.LoadInterstitial(InterstitialAdUnitId);
    }

    /// <summary>
    /// Resets the back-off, so the next failure waits 2 s again. Availability is left to the poll
    /// in OnUpdate.
    /// </summary>
    private void OnInterstitialLoaded(string unit, AdInfo info)
    {
        if (unit != InterstitialAdUnitId) return;
        Log("I got OnInterstitialLoadedEvent");
        _interstitialLoadRetryAttempt = 0;
    }

    private void OnInterstitialLoadFailed(string unit, AdError error)
    {
        if (unit != InterstitialAdUnitId) return;
        Log($"I got OnInterstitialFailedEvent: errorMessage={error.Message}; errorCode={error.Code}");
        _interstitialLoadRetryAttempt++;
        // The count was raised just above, so the first failure waits RetryDelay(1) = 2 s. A third
        // failure in a row at 100 s waits 8 s and is due at 108 s; from the sixth on the wait
        // stays at 64 s.
        _interstitialRetryAt = Time.RealtimeSinceStartup + RetryDelay(_interstitialLoadRetryAttempt);
    }

    private void OnInterstitialDisplayFailed(string unit, AdError error, AdInfo info)
    {
        if (unit != InterstitialAdUnitId) return;
        Log("I got OnInterstitialAdFailedToDisplayEvent:" + $" errorMessage={error.Message}; errorCode={error.Code}; adNetwork={info.NetworkName}");
        // This signal is shared with rewarded adverts and does not say which kind failed; MAds can
        // rely on it because it runs one full-screen call at a time.
        _adFailedToDisplay.Fire();
        LoadInterstitial();
    }

    private void OnInterstitialDisplayed(string unit, AdInfo info)
    {
        if (unit != InterstitialAdUnitId) return;
        Log("I got OnInterstitialDisplayedEvent");
        _interstitialAdShown.Fire();
    }

    private void OnInterstitialHidden(string unit, AdInfo info)
    {
        if (unit != InterstitialAdUnitId) return;
        Log("I got OnInterstitialHiddenEvent");
        // The replacement is requested before listeners hear of the closing, so loading is under
        // way while the game carries on.
        LoadInterstitial();
        _interstitialAdHidden.Fire();
    }

    // ---- rewarded adverts

    private void InitRewardedAds()
    {
        var n = _network!;
        n.RewardedLoaded += OnRewardedLoaded;
        n.RewardedLoadFailed += OnRewardedLoadFailed;
        n.RewardedDisplayFailed += OnRewardedDisplayFailed;
        n.RewardedDisplayed += OnRewardedDisplayed;
        n.RewardedReceivedReward += OnRewardedReceivedReward;
        n.RewardedRevenuePaid += OnRewardedRevenuePaid;
        n.RewardedHidden += OnRewardedHidden;
        _rewardedSetUp = true;
        LoadRewarded();
        _showRewardedAd.Subscribe(this, static (_, c) =>
        {
            c.Log("Trying to show rewarded ad");
            // Cleared before the show, so a reward from an earlier advert cannot be paid out again
            // for this one.
            c._shouldGetReward = false;
            c._network?.ShowRewardedAd(c.RewardedAdUnitId);
        }).AddTo(_subscriptions);
    }

    private void LoadRewarded()
    {
        Log("Loading rewarded ad");
        _network?.LoadRewardedAd(RewardedAdUnitId);
    }

    private void OnRewardedLoaded(string unit, AdInfo info)
    {
        if (unit != RewardedAdUnitId) return;
        Log("I got OnRewardedAdLoadedEvent: adNetwork=" + info.NetworkName);
        _rewardedLoadRetryAttempt = 0;
    }

    private void OnRewardedLoadFailed(string unit, AdError error)
    {
        if (unit != RewardedAdUnitId) return;
        Log($"I got OnRewardedAdLoadFailedEvent: errorMessage={error.Message}; errorCode={error.Code}");
        _rewardedLoadRetryAttempt++;
        // Rewarded adverts keep their own count and due time, so failures of one kind do not
        // lengthen the wait of the other.
        _rewardedRetryAt = Time.RealtimeSinceStartup + RetryDelay(_rewardedLoadRetryAttempt);
    }

    private void OnRewardedDisplayFailed(string unit, AdError error, AdInfo info)
    {
        if (unit != RewardedAdUnitId) return;
        Log("I got OnRewardedAdFailedToDisplayEvent:" + $" errorMessage={error.Message}; errorCode={error.Code}; adNetwork={info.NetworkName}");
        _adFailedToDisplay.Fire();
        // A failed display is followed by an immediate load without back-off; the delay applies to
        // failed loads.
        LoadRewarded();
    }

    private void OnRewardedDisplayed(string unit, AdInfo info)
    {
        if (unit != RewardedAdUnitId) return;
        Log("I got OnRewardedAdDisplayedEvent: adNetwork=" + info.NetworkName);
        _rewardedAdShown.Fire();
    }

    /// <summary>
    /// Only notes the reward. It is handed over when the advert closes, so the game does not grant
    /// it while the advert is still on screen.
    /// </summary>
    private void OnRewardedReceivedReward(string unit, AdReward reward, AdInfo info)
    {
        if (unit != RewardedAdUnitId) return;
        Log("I got OnRewardedAdReceivedRewardEvent: adNetwork=" + info.NetworkName);
        _shouldGetReward = true;
    }

    private void OnRewardedRevenuePaid(string unit, AdInfo info)
    {
        if (unit != RewardedAdUnitId) return;
        Log($"I got OnRewardedAdRevenuePaidEvent: adNetwork={info.NetworkName}; revenue={info.Revenue}");
        // A paid impression counts as earned even if the reward callback never comes.
        _shouldGetReward = true;
    }

    private void OnRewardedHidden(string unit, AdInfo info)
    {
        if (unit != RewardedAdUnitId) return;
        Log("I got OnRewardedAdHiddenEvent: adNetwork=" + info.NetworkName);
        LoadRewarded();
        // Sends the flag as it stands now: a reward or revenue callback counts if it came before
        // the closing. MAds returns this value to the caller of ShowRewarded.
        _rewardedAdHidden.Fire(_shouldGetReward);
    }

    // ---- banner

    private void InitBannerAds()
    {
        var n = _network!;
        n.BannerLoaded += OnBannerLoaded;
        n.BannerLoadFailed += OnBannerLoadFailed;
        n.CreateBanner(BannerAdUnit, BannerPosition);
        _setBannerBackground.Subscribe(this, static (color, c) =>
        {
            c.Log($"Setting banner ad background color to {color}");
            c._network?.SetBannerBackgroundColor(c.BannerAdUnit, color);
        }).AddTo(_subscriptions);
        _showBannerAd.Subscribe(this, static (_, c) =>
        {
            c.Log("Trying to show banner ad");
            // The wish is remembered even if nothing is loaded yet. For a show request before the
            // load, BannerIsActive stays false here and OnBannerLoaded turns it on later.
            c._bannerShouldBeShown = true;
            c._network?.ShowBanner(c.BannerAdUnit);
            if (c._bannerIsLoaded) c._bannerIsActive.Value = true;
        }).AddTo(_subscriptions);
        _hideBannerAd.Subscribe(this, static (_, c) =>
        {
            c.Log("Hiding banner ad");
            // Withdrawing the wish keeps a banner that finishes loading after the hide from being
            // reported as active.
            c._bannerShouldBeShown = false;
            c._network?.HideBanner(c.BannerAdUnit);
            c._bannerIsActive.Value = false;
        }).AddTo(_subscriptions);
    }

    private void OnBannerLoaded(string unit, AdInfo info)
    {
        if (unit != BannerAdUnit) return;
        Log("I got OnBannerAdLoadedEvent");
        _bannerIsLoaded = true;
        if (_bannerShouldBeShown) _bannerIsActive.Value = true;
    }

    /// <summary>
    /// Changes no state: a banner loaded earlier still counts as loaded, and no retry is scheduled
    /// from here.
    /// </summary>
    private void OnBannerLoadFailed(string unit, AdError error)
    {
        if (unit != BannerAdUnit) return;
        Log($"I got OnBannerAdLoadFailedEvent: errorMessage={error.Message}; errorCode={error.Code}");
    }

    private void Log(string message)
    {
        // The logger is written with its qualified name because plain Log means this method inside
        // the class.
        if (LogEnabled) Engine.Logging.Log.Info("[AdMediatorController]: " + message, this);
    }
}
