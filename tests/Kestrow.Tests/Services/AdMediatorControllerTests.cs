/*
 * Drives the advert mediator on a headless host against the simulated network and checks its
 * retries, rewards and banner state. Tests build the controller through Start, fire its commands,
 * and steer the network by hand with calls such as FailNextLoads and CloseShowing. Between those
 * steps they run frames, because loads, retries and shows need the host's clock to move. The
 * outcome is read from the controller's reactive values or from the network's own state.
 */
using Kestrow.AppManagers.Ads;
using R3;

namespace Kestrow.Tests.Services;

public sealed class AdMediatorControllerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AdNetwork _network = AdNetwork.Current;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Sets the key and units inside the construction scope, before a frame runs. An empty unit
    /// leaves that advert type out, which lets a test isolate one type.
    /// </summary>
    private AdMediatorController Start(string rewardedUnit = "r", string bannerUnit = "b")
    {
        AdMediatorController c = null!;
        using (_host.Runtime.Scenes.BeginConstruction())
        {
            c = new SceneObject("Ads").AddScript<AdMediatorController>();
            c.SdkKey = "key";
            c.InterstitialAdUnitId = "i";
            c.RewardedAdUnitId = rewardedUnit;
            c.BannerAdUnit = bannerUnit;
        }

        Assert.True(_host.RunUntil(() => c.Initialized.CurrentValue, 2f));
        return c;
    }

    /// <summary>
    /// The delay is 2 to the power n, capped at 64: five failures give 32 s, six give 64 s, and
    /// seven stay at 64 s instead of 128 s.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(3, 8f)]
    [InlineData(4, 16f)]
    [InlineData(5, 32f)]
    [InlineData(6, 64f)]
    [InlineData(7, 64f)]
    [InlineData(12, 64f)]
    public void The_delay_after_n_failed_loads_doubles_up_to_a_minute_and_four_seconds(int failures, float seconds) =>
        Assert.Equal(seconds, AdMediatorController.RetryDelay(failures));

    [Fact]
    public void Failed_loads_are_retried_after_the_growing_delay_and_a_success_starts_again_at_two_seconds()
    {
        var failedAt = new List<double>();
        _network.InterstitialLoadFailed += (_, _) => failedAt.Add(_host.Runtime.Time.Realtime);
        _network.FailNextLoads(7);
        var c = Start(rewardedUnit: "", bannerUnit: "");
        // Seven failures cost waits of 2 + 4 + 8 + 16 + 32 + 64 + 64 = 190 s plus the load
        // latencies, so 300 s leaves room for the eighth load to succeed.
        Assert.True(_host.RunUntil(() => c.InterstitialAdIsAvailable.CurrentValue, 300f));

        // Each retry waits its delay, then the load itself takes the network's latency.
        var latency = _network.Settings.LoadLatencySeconds;
        // Seven failure times make six gaps. Taking off the latency leaves the bare delay, and
        // rounding absorbs the frame step.
        var gaps = failedAt.Zip(failedAt.Skip(1), (a, b) => Math.Round(b - a - latency, 1)).ToArray();
        Assert.Equal([2, 4, 8, 16, 32, 64], gaps);
        Assert.Equal(0, c.InterstitialLoadRetryAttempt);

        // After a success the count starts again: the next failure waits 2 s.
        _network.FailNextLoads(1);
        c.ShowInterstitialAd.Fire();
        _host.RunUntil(() => _network.Showing != null, 1f);
        _network.CompleteShowing();
        _host.RunUntil(() => failedAt.Count == 8, 2f);
        // This is the moment of the eighth failure, so the span measured below holds one delay and
        // one load.
        var retried = _host.Runtime.Time.Realtime;
        _host.RunUntil(() => c.InterstitialAdIsAvailable.CurrentValue, 5f);
        Assert.Equal(2 + latency, Math.Round(_host.Runtime.Time.Realtime - retried, 1));
    }

    [Fact]
    public void A_rewarded_advert_whose_revenue_was_paid_counts_as_earned_even_without_the_reward()
    {
        var c = Start();
        Assert.True(_host.RunUntil(() => c.RewardedAdIsAvailable.CurrentValue, 2f));
        var earned = new List<bool>();
        c.RewardedAdHidden.Subscribe(earned.Add);
        c.ShowRewardedAd.Fire();
        _host.RunUntil(() => _network.Showing != null, 1f);
        _network.PayRevenueNow();
        // These frames keep the payment ahead of the close, with no reward given in between.
        _host.RunFrames(2);
        _network.CloseShowing();
        _host.RunUntil(() => earned.Count == 1, 1f);
        Assert.Equal([true], earned);

        // The next one, closed early without revenue, earns nothing.
        _host.RunUntil(() => c.RewardedAdIsAvailable.CurrentValue, 2f);
        c.ShowRewardedAd.Fire();
        _host.RunUntil(() => _network.Showing != null, 1f);
        _network.CloseShowing();
        _host.RunUntil(() => earned.Count == 2, 1f);
        // The second entry shows that the first advert's revenue does not carry over.
        Assert.Equal([true, false], earned);
    }

    [Fact]
    public void The_banner_is_active_only_once_requested_and_loaded_and_a_hide_in_between_prevents_it()
    {
        var c = Start();
        c.ShowBannerAd.Fire();
        Assert.False(c.BannerIsActive.CurrentValue);
        Assert.True(_host.RunUntil(() => c.BannerIsActive.CurrentValue, 2f));
        c.HideBannerAd.Fire();
        Assert.False(c.BannerIsActive.CurrentValue);
    }

    [Fact]
    public void A_hide_before_the_banner_has_loaded_keeps_it_off()
    {
        var c = Start();
        c.ShowBannerAd.Fire();
        c.HideBannerAd.Fire();
        _host.RunFrames(120);
        Assert.False(c.BannerIsActive.CurrentValue);
        // The network did finish loading, so the banner is off because of the hide and not for
        // want of an advert.
        Assert.Equal(AdUnitState.Ready, _network.BannerState("b"));
    }

    [Fact]
    public void An_empty_unit_switches_its_advert_type_off_for_the_whole_run()
    {
        var c = Start(rewardedUnit: "");
        _host.RunFrames(180);
        // The interstitial serves as the control: the frames run were enough for a load.
        Assert.True(c.InterstitialAdIsAvailable.CurrentValue);
        Assert.False(c.RewardedAdIsAvailable.CurrentValue);
        Assert.Equal(AdUnitState.NotLoaded, _network.RewardedState(""));
    }

    [Fact]
    public void Without_an_sdk_key_the_network_never_initialises_and_says_why()
    {
        AdMediatorController c;
        // Start is bypassed because it sets a key and insists on initialisation.
        using (_host.Runtime.Scenes.BeginConstruction()) c = new SceneObject("Ads").AddScript<AdMediatorController>();
        _host.RunFrames(120);
        Assert.False(c.Initialized.CurrentValue);
        Assert.Contains(_host.LogCapture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("SDK key"));
    }
}
