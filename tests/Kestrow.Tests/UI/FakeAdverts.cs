using Kestrow.UI;
using R3;

namespace Kestrow.Tests.UI;

/// <summary>Adverts that a test answers: which are available, and how each rewarded advert ends.</summary>
public sealed class FakeAdverts : IScreenAdverts
{
    public readonly ReactiveProperty<bool> Banner = new(false);
    public readonly ReactiveProperty<bool> Rewarded = new(true);

    public List<string> Shown { get; } = [];

    /// <summary>The rewarded advert being watched; the test completes it with true (watched to the end) or false.</summary>
    public TaskCompletionSource<bool>? Watching { get; private set; }

    public BannerPosition Position { get; set; } = BannerPosition.BottomCenter;

    public bool Tablet { get; set; }

    public ReadOnlyReactiveProperty<bool> RewardedAvailable => Rewarded;

    public ReadOnlyReactiveProperty<bool> BannerIsActive => Banner;

    public BannerPosition BannerPosition => Position;

    public bool IsTablet => Tablet;

    public Task ShowInterstitial(string placement)
    {
        Shown.Add("interstitial " + placement);
        return Task.CompletedTask;
    }

    public Task<bool> ShowRewarded(string placement)
    {
        Shown.Add("rewarded " + placement);
        Watching = new TaskCompletionSource<bool>();
        return Watching.Task;
    }
}
