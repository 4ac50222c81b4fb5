using Kestrow.AppManagers;
using R3;

namespace Kestrow.UI;

/// <summary>The advert manager as the screens see it; the tablet answer comes from the advert network.</summary>
public sealed class MAdsScreenAdverts(MAds ads) : IScreenAdverts
{
    public ReadOnlyReactiveProperty<bool> RewardedAvailable => ads.RewardedAvailable;

    public ReadOnlyReactiveProperty<bool> BannerIsActive => ads.BannerIsActive;

    public BannerPosition BannerPosition => ads.BannerPosition;

    public bool IsTablet => EngineRuntime.Current.TryGetService<AdNetwork>()?.IsTablet ?? false;

    public Task ShowInterstitial(string placement) => ads.ShowInterstitial(placement);

    public Task<bool> ShowRewarded(string placement) => ads.ShowRewarded(placement);
}
