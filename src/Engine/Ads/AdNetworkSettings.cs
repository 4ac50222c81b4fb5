namespace Engine.Ads;

/// <summary>How the local advert network behaves. Times are seconds of real time.</summary>
public sealed class AdNetworkSettings
{
    /// <summary>From <see cref="AdNetwork.InitializeSdk"/> to the initialised callback.</summary>
    public float InitLatencySeconds { get; set; } = 0.25f;

    /// <summary>From a load request to its loaded or load-failed callback.</summary>
    public float LoadLatencySeconds { get; set; } = 0.5f;

    /// <summary>Share of loads that fill (0 to 1); the rest fail with "no fill".</summary>
    public float FillRate { get; set; } = 1f;

    /// <summary>A banner whose load failed tries again after this long.</summary>
    public float BannerRetrySeconds { get; set; } = 30f;

    /// <summary>How long an interstitial runs before its close button appears.</summary>
    public float InterstitialCountdownSeconds { get; set; } = 5f;

    /// <summary>How long a rewarded advert runs before it grants its reward.</summary>
    public float RewardedSeconds { get; set; } = 10f;

    /// <summary>Revenue reported for a paid impression.</summary>
    public double RevenuePerImpression { get; set; } = 0.01;

    public string NetworkName { get; set; } = "LocalAds";

    /// <summary>Seed of the fill decisions, so a run repeats.</summary>
    public int Seed { get; set; } = 1;

    public AdReward Reward { get; set; } = new("coins", 1);
}
