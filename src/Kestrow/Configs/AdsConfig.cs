namespace Kestrow.Configs;

/// <summary>
/// The advert settings ("ads.json"): the advert network's SDK key and unit identifiers (an
/// empty unit switches its advert type off), the banner's place, the pacing and time-outs the
/// game applies, and the two privacy flags handed to the network at start-up (the network
/// stores them in the data directory; nothing leaves the machine).
/// </summary>
public sealed class AdsConfig : ConfigAsset
{
    public const string DefaultPath = "assets/configs/ads.json";

    /// <summary>The application's key for the advert network; without one the network never initialises.</summary>
    public string SdkKey { get; set; } = "";

    public string InterstitialAdUnitId { get; set; } = "";

    public string RewardedAdUnitId { get; set; } = "";

    public string BannerAdUnit { get; set; } = "";

    public BannerPosition BannerPosition { get; set; } = BannerPosition.BottomCenter;

    /// <summary>Show the banner once the tutorial is completed.</summary>
    public bool EnableBannerOnStart { get; set; }

    /// <summary>Least real time in seconds between the end of one advert and the next interstitial.</summary>
    public float MinIntervalBetweenAds { get; set; } = 30f;

    /// <summary>
    /// Longest real time in seconds a full-screen advert may take before the game stops waiting
    /// for its closing callback and restores sound and vibration (a lost callback must not
    /// leave the game silent). Longer than any advert the network plays.
    /// </summary>
    public float ShowTimeoutSeconds { get; set; } = 120f;

    /// <summary>The user-consent flag given to the network (see docs/analytics.md, privacy).</summary>
    public bool HasUserConsent { get; set; } = true;

    /// <summary>The do-not-sell flag given to the network.</summary>
    public bool DoNotSell { get; set; }

    public bool LogEnabled { get; set; }

    public bool OpenDebugWindowOnStart { get; set; }

    protected override void Validate(ConfigValidation validation)
    {
        if (MinIntervalBetweenAds < 0f || float.IsNaN(MinIntervalBetweenAds))
            validation.Error("$.MinIntervalBetweenAds", $"an interval is at least 0 seconds, not {MinIntervalBetweenAds}");
        if (!(ShowTimeoutSeconds > 0f))
            validation.Error("$.ShowTimeoutSeconds", $"a time-out is more than 0 seconds, not {ShowTimeoutSeconds}");
    }
}
