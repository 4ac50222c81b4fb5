/*
 * Drives the advert network through a headless engine host and checks which callbacks come back,
 * in what order and after how many frames. The constructor subscribes to the network's events and
 * writes each one as a short line in _calls, which the tests compare as a whole list. Most tests
 * call Initialise first, then load, show and close adverts while running frames, because callbacks
 * arrive when a frame runs and not inside the call that causes them. Others check banner layout,
 * stored privacy flags and the debugger screen.
 */
using System.Numerics;

namespace Engine.Tests.Ads;

/// <summary>
/// xUnit builds a new instance for each test case, so every case starts with its own host and an
/// empty call list, and Dispose ends that host afterwards.
/// </summary>
public sealed class AdNetworkTests : IDisposable
{
    private const string Inter = "inter-unit";
    private const string Reward = "reward-unit";
    private const string Banner = "banner-unit";

    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Callbacks in the order they arrived. Comparing the whole list makes an extra, missing or
    /// misplaced callback fail the test, so tests clear it once the steps they don't care about are
    /// done.
    /// </summary>
    private readonly List<string> _calls = [];

    public AdNetworkTests()
    {
        // The field initialiser has already built the host by now, so this is the network that the
        // test will drive.
        var n = Network;
        n.SdkInitialized += () => _calls.Add("initialised");
        n.InterstitialLoaded += (u, _) => _calls.Add("i loaded " + u);
        n.InterstitialLoadFailed += (u, e) => _calls.Add($"i load failed {u} {e.Code}");
        n.InterstitialDisplayed += (u, _) => _calls.Add("i displayed");
        n.InterstitialDisplayFailed += (u, e, _) => _calls.Add($"i display failed {e.Code}");
        n.InterstitialHidden += (u, _) => _calls.Add("i hidden");
        n.InterstitialRevenuePaid += (u, i) => _calls.Add("i revenue");
        n.RewardedLoaded += (u, _) => _calls.Add("r loaded " + u);
        n.RewardedLoadFailed += (u, e) => _calls.Add($"r load failed {u} {e.Code}");
        n.RewardedDisplayed += (u, _) => _calls.Add("r displayed");
        n.RewardedDisplayFailed += (u, e, _) => _calls.Add($"r display failed {e.Code}");
        n.RewardedHidden += (u, _) => _calls.Add("r hidden");
        n.RewardedReceivedReward += (u, r, _) => _calls.Add($"r reward {r.Label} {r.Amount}");
        // The amount is part of this entry, giving "r revenue 0.01", while the interstitial entry
        // records only that revenue was paid.
        n.RewardedRevenuePaid += (u, i) => _calls.Add($"r revenue {i.Revenue}");
        n.BannerLoaded += (u, _) => _calls.Add("b loaded");
        n.BannerLoadFailed += (u, e) => _calls.Add($"b load failed {e.Code}");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up on each use, so it follows the current host instead of holding on to one network.
    /// </summary>
    private AdNetwork Network => AdNetwork.Current;

    /// <summary>
    /// Brings the network to the state most tests start from: initialised, with nothing in _calls.
    /// It fails the test if that takes more than two seconds of host time.
    /// </summary>
    private void Initialise()
    {
        Network.SetSdkKey("local-key");
        Network.InitializeSdk();
        Assert.True(_host.RunUntil(() => Network.IsInitialized, 2f));
        // One more frame gives a waiting callback the chance to arrive before the list is cleared,
        // so "initialised" can't turn up later in a test's own list.
        _host.RunFrame();
        _calls.Clear();
    }

    /// <summary>
    /// Rounds up to whole frames and adds one, so at least the given time passes. With a frame time
    /// of 0.125, 0.5 seconds gives 4 + 1 = 5 frames; 0 seconds still runs one.
    /// </summary>
    private void RunSeconds(float seconds) => _host.RunFrames((int)MathF.Ceiling(seconds / _host.FrameTime) + 1);

    private void Click(Vector2 at)
    {
        _host.Input().Tap(at);
        // Callers check the result straight after the click, so the tap and the callbacks it
        // causes must be dealt with here.
        _host.RunFrames(2);
    }

    /// <summary>
    /// The two waits lie on either side of the 0.5 second latency: 0.4 is too short, and 0.4 + 0.2
    /// is enough. A single entry in the list shows that the callback came once.
    /// </summary>
    [Fact]
    public void Initialising_takes_its_latency_and_calls_back_once()
    {
        Network.Settings.InitLatencySeconds = 0.5f;
        Network.SetSdkKey("key");
        Network.InitializeSdk();
        RunSeconds(0.4f);
        Assert.False(Network.IsInitialized);
        Assert.Empty(_calls);
        RunSeconds(0.2f);
        Assert.True(Network.IsInitialized);
        Assert.Equal(["initialised"], _calls);
    }

    /// <summary>
    /// Two seconds is as long as Initialise allows for success, so the network is not merely slow
    /// here. The missing key shows up only as a logged error, not as a callback.
    /// </summary>
    [Fact]
    public void Without_an_sdk_key_it_never_initialises_and_says_why()
    {
        Network.InitializeSdk();
        RunSeconds(2f);
        Assert.False(Network.IsInitialized);
        Assert.Empty(_calls);
        Assert.True(_host.LogCapture.Contains("SDK key", LogLevel.Error));
    }

    [Fact]
    public void A_failed_load_calls_back_with_its_code_and_the_next_load_fills()
    {
        Initialise();
        Network.FailNextLoads(1, AdErrorCode.NetworkTimeout);
        Network.LoadInterstitial(Inter);
        // The state changes to Loading inside the call, before any frame has run; only the outcome
        // waits for the latency.
        Assert.Equal(AdUnitState.Loading, Network.InterstitialState(Inter));
        RunSeconds(Network.Settings.LoadLatencySeconds);
        Assert.Equal([$"i load failed {Inter} NetworkTimeout"], _calls);
        Assert.False(Network.IsInterstitialReady(Inter));

        _calls.Clear();
        // FailNextLoads(1) covered one load and is used up, so this load of the same unit fills.
        Network.LoadInterstitial(Inter);
        RunSeconds(Network.Settings.LoadLatencySeconds);
        Assert.Equal([$"i loaded {Inter}"], _calls);
        Assert.True(Network.IsInterstitialReady(Inter));
    }

    /// <summary>
    /// The two ends of the range leave nothing to chance, so exact counts can be expected: none of
    /// 20 at rate 0, all 20 at rate 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 20)]
    public void The_fill_rate_decides_how_many_loads_fill(float fillRate, int expectedFills)
    {
        Initialise();
        Network.Settings.FillRate = fillRate;
        var fills = 0;
        Network.RewardedLoaded += (_, _) => fills++;
        for (var i = 0; i < 20; i++)
        {
            Network.LoadRewardedAd(Reward);
            RunSeconds(Network.Settings.LoadLatencySeconds);
            // A filled advert is shown and closed so that the next pass has to load a new one. At
            // rate 0 this branch is never entered.
            if (Network.IsRewardedAdReady(Reward))
            {
                Network.ShowRewardedAd(Reward);
                _host.RunFrame();
                Network.CloseShowing();
                _host.RunFrame();
            }
        }

        Assert.Equal(expectedFills, fills);
    }

    /// <summary>
    /// Initialise is left out on purpose. The refusal doesn't wait for the load latency: it arrives
    /// with the next frame.
    /// </summary>
    [Fact]
    public void Loading_before_initialisation_fails_with_not_initialised()
    {
        Network.LoadInterstitial(Inter);
        _host.RunFrame();
        Assert.Equal([$"i load failed {Inter} NotInitialized"], _calls);
    }

    [Fact]
    public void An_interstitial_shows_counts_down_closes_on_the_button_and_must_be_loaded_again()
    {
        Initialise();
        Network.LoadInterstitial(Inter);
        RunSeconds(1f);
        _calls.Clear();

        Network.ShowInterstitial(Inter, "on_round_end");
        // Showing is set within the call, but the displayed and revenue callbacks wait for the
        // next frame.
        Assert.Empty(_calls);
        Assert.NotNull(Network.Showing);
        Assert.Equal("on_round_end", Network.Showing!.Info.Placement);
        _host.RunFrame();
        Assert.Equal(["i displayed", "i revenue"], _calls);
        Assert.True(Network.HoldsInput);

        // Before the countdown ends the close button does nothing, and the game sees no input.
        var close = Network.CloseButtonRect.Center;
        _host.Input().PointerDown(close);
        _host.RunFrame();
        Assert.False(Engine.Input.Input.GetMouseButtonDown(0));
        _host.Input().PointerUp();
        _host.RunFrame();
        Assert.NotNull(Network.Showing);
        Assert.False(Network.Showing!.CanClose);

        // Some frames of the countdown have already passed, so waiting its full length again is
        // sure to reach the end.
        RunSeconds(Network.Settings.InterstitialCountdownSeconds);
        Assert.True(Network.Showing!.CanClose);
        Click(close);
        Assert.Null(Network.Showing);
        Assert.Equal(["i displayed", "i revenue", "i hidden"], _calls);
        // Showing uses the advert up, so the unit is back to NotLoaded and needs another load.
        Assert.Equal(AdUnitState.NotLoaded, Network.InterstitialState(Inter));
        _host.RunFrame();
        Assert.False(Network.HoldsInput);
    }

    [Fact]
    public void A_press_that_starts_off_the_close_button_does_not_close()
    {
        Initialise();
        // With no countdown the advert can be closed at once, so only the place where the press
        // began can keep it open.
        Network.Settings.InterstitialCountdownSeconds = 0f;
        Network.LoadInterstitial(Inter);
        RunSeconds(1f);
        Network.ShowInterstitial(Inter);
        _host.RunFrame();
        _host.Input().Drag(new Vector2(10, 10), Network.CloseButtonRect.Center, 3);
        _host.RunFrames(6);
        Assert.NotNull(Network.Showing);
        // Escape closes the same advert, which proves that it was closable when the drag failed to
        // close it.
        _host.Input().PressKey(Key.Escape);
        _host.RunFrames(2);
        Assert.Null(Network.Showing);
    }

    [Fact]
    public void A_rewarded_advert_watched_to_the_end_pays_and_rewards_before_it_is_hidden()
    {
        Initialise();
        Network.LoadRewardedAd(Reward);
        RunSeconds(1f);
        _calls.Clear();
        Network.ShowRewardedAd(Reward, "round_reward_x3");
        // Stops short of the end, where only the display has been reported. Unlike an
        // interstitial, which pays as it is displayed, a rewarded advert pays at the end, just
        // before the reward.
        RunSeconds(Network.Settings.RewardedSeconds - 1f);
        Assert.Equal(["r displayed"], _calls);
        RunSeconds(1f);
        Assert.True(Network.Showing!.RewardEarned);
        Assert.Equal(["r displayed", "r revenue 0.01", "r reward coins 1"], _calls);
        Click(Network.CloseButtonRect.Center);
        Assert.Equal(["r displayed", "r revenue 0.01", "r reward coins 1", "r hidden"], _calls);
    }

    /// <summary>
    /// Relies on the advert running longer than the two seconds watched here; otherwise the reward
    /// would already be earned.
    /// </summary>
    [Fact]
    public void A_rewarded_advert_closed_early_earns_nothing()
    {
        Initialise();
        Network.LoadRewardedAd(Reward);
        RunSeconds(1f);
        _calls.Clear();
        Network.ShowRewardedAd(Reward);
        RunSeconds(2f);
        Assert.True(Network.Showing!.CanClose);
        Click(Network.CloseButtonRect.Center);
        // Waits a whole advert's length after closing, so a reward or payment still on its way
        // would show up in the list.
        RunSeconds(Network.Settings.RewardedSeconds);
        Assert.Equal(["r displayed", "r hidden"], _calls);
    }

    [Fact]
    public void Test_controls_complete_and_pay_revenue_on_demand()
    {
        Initialise();
        Network.LoadRewardedAd(Reward);
        RunSeconds(1f);
        _calls.Clear();
        Network.ShowRewardedAd(Reward);
        _host.RunFrame();
        // Paying on demand brings revenue without a reward, and closing adds neither.
        Network.PayRevenueNow();
        Network.CloseShowing();
        _host.RunFrame();
        Assert.Equal(["r displayed", "r revenue 0.01", "r hidden"], _calls);

        _calls.Clear();
        Network.LoadRewardedAd(Reward);
        RunSeconds(1f);
        Network.ShowRewardedAd(Reward);
        // No frame has run since the advert was shown, yet one frame delivers displayed, revenue,
        // reward and hidden in that order. The list also starts with the load, as it was cleared
        // before loading.
        Network.CompleteShowing();
        _host.RunFrame();
        Assert.Equal([$"r loaded {Reward}", "r displayed", "r revenue 0.01", "r reward coins 1", "r hidden"], _calls);
    }

    /// <summary>
    /// The failed attempt uses up the loaded advert. Nothing is ever on screen, so input is not
    /// held, and the callback still waits for a frame.
    /// </summary>
    [Fact]
    public void A_display_failure_calls_back_without_displaying_and_needs_a_new_load()
    {
        Initialise();
        Network.LoadInterstitial(Inter);
        RunSeconds(1f);
        _calls.Clear();
        Network.FailNextDisplay();
        Network.ShowInterstitial(Inter);
        Assert.Null(Network.Showing);
        Assert.Empty(_calls);
        _host.RunFrame();
        Assert.Equal(["i display failed DisplayFailed"], _calls);
        Assert.False(Network.IsInterstitialReady(Inter));
        Assert.False(Network.HoldsInput);
    }

    [Fact]
    public void A_failure_while_showing_removes_the_advert_and_hands_input_back()
    {
        Initialise();
        Network.LoadRewardedAd(Reward);
        RunSeconds(1f);
        _calls.Clear();
        Network.ShowRewardedAd(Reward);
        _host.RunFrames(2);
        Network.FailShowing();
        _host.RunFrames(2);
        // The failure takes the place of the hidden callback; a game that waits only for hidden
        // would not learn that the advert has gone.
        Assert.Equal(["r displayed", "r display failed DisplayFailed"], _calls);
        Assert.Null(Network.Showing);
        Assert.False(Network.HoldsInput);
    }

    [Theory]
    [InlineData(false, AdErrorCode.AdNotReady)]
    [InlineData(true, AdErrorCode.AlreadyShowing)]
    public void Showing_what_cannot_be_shown_fails_to_display(bool anotherShowing, AdErrorCode expected)
    {
        Initialise();
        if (anotherShowing)
        {
            Network.LoadRewardedAd(Reward);
            // The interstitial is loaded too, so that it is refused for the advert already on
            // screen and not for being unready.
            Network.LoadInterstitial(Inter);
            RunSeconds(1f);
            Network.ShowRewardedAd(Reward);
        }

        // Lets the rewarded advert's display callback arrive, so the clear removes it and only the
        // refusal is left to compare.
        _host.RunFrame();
        _calls.Clear();
        Network.ShowInterstitial(Inter);
        _host.RunFrame();
        Assert.Equal([$"i display failed {expected}"], _calls);
    }

    [Fact]
    public void A_banner_shown_before_it_has_loaded_appears_when_the_load_completes()
    {
        Initialise();
        Network.CreateBanner(Banner, BannerPosition.BottomCenter);
        Network.SetBannerBackgroundColor(Banner, new Color(0.2f, 0.3f, 0.4f));
        Network.ShowBanner(Banner);
        // A banner has no rectangle while it is not on screen, whether it is still loading or has
        // been hidden.
        Assert.Null(Network.BannerRect(Banner));
        RunSeconds(Network.Settings.LoadLatencySeconds);
        Assert.Equal(["b loaded"], _calls);
        Assert.Equal(new Rect(0, 0, 540, 50), Network.BannerRect(Banner));
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f), Network.BannerBackground(Banner));

        Network.HideBanner(Banner);
        Assert.Null(Network.BannerRect(Banner));
        // The height follows the device type when the banner is shown again: 50 becomes 90 without
        // a new load.
        Network.IsTablet = true;
        Network.ShowBanner(Banner);
        Assert.Equal(90f, Network.BannerRect(Banner)!.Value.Height);
    }

    /// <summary>
    /// Hiding cancels the wish to show the banner but not its load, so the loaded callback still
    /// comes.
    /// </summary>
    [Fact]
    public void A_banner_hidden_again_before_it_has_loaded_stays_off_screen()
    {
        Initialise();
        Network.CreateBanner(Banner, BannerPosition.BottomCenter);
        Network.ShowBanner(Banner);
        Network.HideBanner(Banner);
        RunSeconds(Network.Settings.LoadLatencySeconds);
        Assert.Equal(["b loaded"], _calls);
        Assert.Null(Network.BannerRect(Banner));
    }

    [Fact]
    public void The_same_seed_gives_the_same_fills()
    {
        // Plays 16 loads on a host of its own and notes which of them filled. The host is disposed
        // on return, so each run starts its fill sequence from the seed again.
        List<bool> Fills(int seed)
        {
            using var host = new HeadlessHost();
            var n = AdNetwork.Current;
            n.Settings.FillRate = 0.5f;
            n.Settings.Seed = seed;
            n.SetSdkKey("k");
            n.InitializeSdk();
            host.RunFrames(30);
            var fills = new List<bool>();
            for (var i = 0; i < 16; i++)
            {
                n.LoadInterstitial("u");
                host.RunFrames(40);
                fills.Add(n.IsInterstitialReady("u"));
                if (n.IsInterstitialReady("u"))
                {
                    n.ShowInterstitial("u");
                    n.CloseShowing();
                    host.RunFrame();
                }
            }

            return fills;
        }

        // The fixture's host ends first, so that only one host is alive at a time. Dispose is
        // called on it again after the test.
        _host.Dispose();
        var first = Fills(3);
        Assert.Equal(first, Fills(3));
        // Without both outcomes in the list, two equal runs would prove nothing, as a constant
        // answer would also match.
        Assert.Contains(true, first);
        Assert.Contains(false, first);
    }

    [Fact]
    public void A_banner_that_fails_to_load_tries_again()
    {
        Initialise();
        Network.Settings.BannerRetrySeconds = 2f;
        Network.FailNextLoads(1);
        Network.CreateBanner(Banner, BannerPosition.TopCenter);
        Network.ShowBanner(Banner);
        RunSeconds(Network.Settings.LoadLatencySeconds);
        Assert.Equal(["b load failed NoFill"], _calls);
        Assert.Null(Network.BannerRect(Banner));
        // The test asks for no second load; the network retries by itself after
        // BannerRetrySeconds.
        RunSeconds(2f);
        Assert.Equal(["b load failed NoFill", "b loaded"], _calls);
        Assert.Equal(910f, Network.BannerRect(Banner)!.Value.Y);
    }

    /// <summary>
    /// The strip spans the full width of 540, so left and right move only the advert inside it.
    /// With y counted from the bottom, 960 - 50 = 910 is the top and 910 / 2 = 455 the middle. The
    /// 320 wide advert starts at 0, (540 - 320) / 2 = 110 or 540 - 320 = 220.
    /// </summary>
    [Theory]
    [InlineData(BannerPosition.TopLeft, 910f, 0f)]
    [InlineData(BannerPosition.TopCenter, 910f, 110f)]
    [InlineData(BannerPosition.TopRight, 910f, 220f)]
    [InlineData(BannerPosition.Centered, 455f, 110f)]
    [InlineData(BannerPosition.CenterLeft, 455f, 0f)]
    [InlineData(BannerPosition.CenterRight, 455f, 220f)]
    [InlineData(BannerPosition.BottomLeft, 0f, 0f)]
    [InlineData(BannerPosition.BottomCenter, 0f, 110f)]
    [InlineData(BannerPosition.BottomRight, 0f, 220f)]
    public void The_nine_positions_place_the_strip_and_the_advert_in_it(BannerPosition position, float stripY, float creativeX)
    {
        var safe = new Rect(0, 0, 540, 960);
        var strip = AdLayout.BannerStrip(position, safe, 96f, tablet: false);
        Assert.Equal(new Rect(0, stripY, 540, 50), strip);
        var creative = AdLayout.BannerCreative(position, strip, 96f, tablet: false);
        Assert.Equal(new Rect(creativeX, stripY, 320, 50), creative);
    }

    /// <summary>
    /// The scale is dpi / 160 but not below 1. So 96 dpi keeps 50 instead of shrinking to 30, 320
    /// dpi gives 2 x 50 = 100, and a tablet at 480 dpi gives 3 x 90 = 270.
    /// </summary>
    [Theory]
    [InlineData(96f, false, 50f)]
    [InlineData(320f, false, 100f)]
    [InlineData(480f, true, 270f)]
    public void The_banner_height_is_in_density_independent_pixels(float dpi, bool tablet, float expected) =>
        Assert.Equal(expected, AdLayout.BannerStrip(BannerPosition.BottomCenter, new Rect(0, 0, 2000, 3000), dpi, tablet).Height);

    [Fact]
    public void Privacy_flags_are_stored_and_read_by_the_next_run()
    {
        var data = Path.Combine(Path.GetTempPath(), "kestrow-ads-" + Guid.NewGuid().ToString("N"));
        try
        {
            _host.Dispose();
            // The block disposes the first host before the second one opens the same directory, so
            // the flags can only come from what was stored.
            using (var first = new HeadlessHost(new EngineOptions { DataDirectory = data }))
            {
                AdNetwork.Current.SetHasUserConsent(true);
                AdNetwork.Current.SetDoNotSell(false);
            }

            using var second = new HeadlessHost(new EngineOptions { DataDirectory = data });
            Assert.True(AdNetwork.Current.HasUserConsent);
            Assert.False(AdNetwork.Current.DoNotSell);
        }
        finally
        {
            // The second host belongs to the try block and is disposed before this runs, so the
            // directory is no longer in use when it is deleted.
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_mediation_debugger_lists_the_state_and_holds_input_until_closed()
    {
        Initialise();
        Network.LoadInterstitial(Inter);
        Network.CreateBanner(Banner, BannerPosition.BottomRight);
        RunSeconds(1f);
        Network.ShowMediationDebugger();
        var lines = Network.DebuggerLines();
        Assert.Contains("Initialised: yes", lines);
        // The nine characters of the key appear as its first four and five stars.
        Assert.Contains("SDK key: loca*****", lines);
        Assert.Contains($"Interstitial {Inter}: Ready (loads 1, failures 0)", lines);
        Assert.Contains(lines, l => l.StartsWith($"Banner {Banner}: Ready at BottomRight", StringComparison.Ordinal));

        _host.Input().KeyDown(Key.Space);
        _host.RunFrame();
        Assert.False(Engine.Input.Input.GetKey(Key.Space));
        Click(Network.CloseButtonRect.Center);
        Assert.False(Network.MediationDebuggerOpen);
        _host.RunFrame();
        // Space was never released, so the game sees it as held once the debugger lets go of
        // input.
        Assert.True(Engine.Input.Input.GetKey(Key.Space));
    }
}
