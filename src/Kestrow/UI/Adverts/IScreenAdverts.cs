using R3;

namespace Kestrow.UI;

/// <summary>
/// What the screens need of the adverts: the round-end window's interstitial and rewarded
/// advert, and the banner that the safe-area fitter keeps the UI clear of. The advert manager
/// provides it through <see cref="ScreenAdverts"/>; without one the game has no adverts and
/// every screen still works.
/// </summary>
public interface IScreenAdverts
{
    ReadOnlyReactiveProperty<bool> RewardedAvailable { get; }

    ReadOnlyReactiveProperty<bool> BannerIsActive { get; }

    BannerPosition BannerPosition { get; }

    /// <summary>The advert network's tablet answer: a banner is 90 units tall on a tablet, 50 elsewhere.</summary>
    bool IsTablet { get; }

    /// <summary>Completes when the interstitial is over or was not shown.</summary>
    Task ShowInterstitial(string placement);

    /// <summary>True when the reward is to be granted (the advert was watched to its end).</summary>
    Task<bool> ShowRewarded(string placement);
}
