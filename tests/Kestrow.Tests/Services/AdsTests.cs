/*
 * Checks the advert service's rules on intervals, rewards, sound switches and banners through a
 * services fixture with a simulated network. A typical test starts a show call, waits until the
 * advert is up, ends it with CompleteShowing (watched) or CloseShowing (closed early), then runs
 * frames until the call returns. Evidence comes from the call's result, the recorded analytics
 * events and the captured log. The first class starts its fixture in the constructor, while the
 * start-up class configures a fixture per test because its settings must be in place before Start.
 */
namespace Kestrow.Tests.Services;

/// <summary>
/// xUnit creates a new instance for each test case, so the clock, events and log entries do not
/// carry over between cases.
/// </summary>
public sealed class AdsTests : IDisposable
{
    private readonly ServicesFixture _f;

    public AdsTests()
    {
        // Logging is turned on before Start because the interval tests count the service's skip
        // message.
        _f = new ServicesFixture(ads => ads.LogEnabled = true).Start();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Compared by equality, so it must match the logged text to the letter.
    /// </summary>
    private const string Skipped = "[MAds]: Skipping interstitial due to short time interval.";

    private int CountEvents(string name) => _f.Events().Count(e => e.Event == name);

    [Fact]
    public void Interstitials_keep_the_least_interval_of_real_time_from_the_end_of_the_last_advert()
    {
        // The clock starts at 0 and so does the last advert's end: nothing in the first 30 s.
        _f.Host.RunUntil(_f.Ads.ShowInterstitial("on_round_end"), 0f);
        Assert.Null(_f.Network.Showing);
        Assert.Single(_f.Infos, Skipped);

        // With the last end counted as 0, the interval of 30 s is first met here.
        _f.RunToRealtime(30);
        var first = _f.Ads.ShowInterstitial("on_round_end");
        _f.WaitForAdvert();
        _f.Network.CompleteShowing();
        _f.Host.RunUntil(first, 1f);
        var ended = Time.RealtimeSinceStartup;

        _f.RunToRealtime(ended + 29.9);
        var early = _f.Ads.ShowInterstitial("on_round_end");
        // A skipped call is complete on return, without a frame being run.
        Assert.True(early.IsCompleted);
        // One skip comes from the call at 0 s and one from this call.
        Assert.Equal(2, _f.Infos.Count(m => m == Skipped));

        _f.RunToRealtime(ended + 30.0);
        var again = _f.Ads.ShowInterstitial("on_round_end");
        _f.WaitForAdvert();
        _f.Network.CompleteShowing();
        _f.Host.RunUntil(again, 1f);
        // Four calls were made, and only the two outside the interval started an advert.
        Assert.Equal(2, CountEvents("video_ads_started"));
    }

    /// <summary>Shows one interstitial to its end and returns the real time it ended at.</summary>
    private float ShowOneInterstitial()
    {
        // Waits out the first 30 s, in which interstitials are skipped. The maximum keeps the
        // target from lying before the present time.
        _f.RunToRealtime(Math.Max(30, Time.RealtimeSinceStartup));
        var shown = _f.Ads.ShowInterstitial("on_round_end");
        _f.WaitForAdvert();
        _f.Network.CompleteShowing();
        _f.Host.RunUntil(shown, 1f);
        return Time.RealtimeSinceStartup;
    }

    [Theory]
    // Exactly the least interval after the last advert: let through; a step of the clock less: skipped.
    [InlineData(0f, true)]
    [InlineData(1e-3f, false)]
    public void An_interstitial_at_exactly_the_least_interval_is_let_through(float shortBy, bool shows)
    {
        var ended = ShowOneInterstitial();
        _f.Host.RunFrames(30);
        // The interval is set to the time that has passed, so the check meets its boundary exactly.
        var elapsed = Time.RealtimeSinceStartup - ended;
        // With shortBy 0 the time passed equals the interval and the advert shows. With 0.001 the
        // time passed is a millisecond too little and the call is skipped. No frame may run
        // between reading the clock and making the call, or the boundary would be missed.
        _f.Ads.MinIntervalBetweenAds = shortBy == 0f ? elapsed : elapsed + shortBy;

        _ = _f.Ads.ShowInterstitial("on_round_end");
        _f.Host.RunFrames(2);

        Assert.Equal(shows ? 0 : 1, _f.Infos.Count(m => m == Skipped));
        // The first advert accounts for one start in both cases, so a second start means that the
        // tested call got through.
        Assert.Equal(shows ? 2 : 1, CountEvents("video_ads_started"));
    }

    [Theory]
    // The interval is real time: a game stopped or slowed (a pause, a slow-motion moment) does not stretch it.
    [InlineData(0f)]
    [InlineData(0.1f)]
    public void The_interstitial_interval_runs_on_real_time_while_game_time_stops_or_runs_slow(float timeScale)
    {
        var ended = ShowOneInterstitial();
        Time.TimeScale = timeScale;
        var gameTime = Time.TimeSinceStart;

        _f.RunToRealtime(ended + 30.0);
        // At a scale of 0.1, 30 s of real time is about 3 s of game time, and at 0 it is none. An
        // interval kept in game time would therefore still be running, and the next call would be
        // skipped.
        Assert.True(Time.TimeSinceStart - gameTime < 3.1f, "game time stood still or crawled");
        var again = _f.Ads.ShowInterstitial("on_round_end");
        _f.WaitForAdvert();
        _f.Network.CompleteShowing();
        _f.Host.RunUntil(again, 1f);

        Assert.Equal(2, CountEvents("video_ads_started"));
    }

    [Fact]
    public void A_rewarded_advert_closed_early_gives_no_reward_and_does_not_restart_the_interval()
    {
        // Gets past the opening 30 s, so that the interstitial at the end could be held back only
        // by a restarted interval.
        _f.RunToRealtime(30);
        var rewarded = _f.Ads.ShowRewarded("round_reward_x3");
        var ad = _f.WaitForAdvert();
        _f.Host.RunUntil(() => ad.Elapsed > 1, 2f);
        _f.Network.CloseShowing();

        // The call's result is the reward: false when the advert was closed before its end.
        Assert.False(_f.Host.RunUntil(rewarded, 1f));
        var watch = Assert.Single(_f.Events(), e => e.Event == "video_ads_watch");
        Assert.Equal("canceled", watch.Parameters["result"].AsString);
        // The interval was not restarted: an interstitial goes straight through.
        var interstitial = _f.Ads.ShowInterstitial("on_round_end");
        _f.WaitForAdvert();
        _f.Network.CompleteShowing();
        _f.Host.RunUntil(interstitial, 1f);
    }

    [Fact]
    public void A_rewarded_advert_watched_to_its_end_grants_the_reward_and_restarts_the_interval()
    {
        // No run to 30 s comes first: the interval holds back interstitials, not rewarded adverts.
        var rewarded = _f.Ads.ShowRewarded("round_reward_x3");
        _f.WaitForAdvert();
        _f.Network.CompleteShowing();
        Assert.True(_f.Host.RunUntil(rewarded, 1f));
        var ended = Time.RealtimeSinceStartup;
        Assert.Equal("watched", _f.Events().Single(e => e.Event == "video_ads_watch").Parameters["result"].AsString);

        _f.RunToRealtime(ended + 29.9);
        _f.Host.RunUntil(_f.Ads.ShowInterstitial("on_round_end"), 0f);
        Assert.Null(_f.Network.Showing);
    }

    /// <summary>
    /// The mixed rows matter: a restore that simply switched everything on would pass the all-on
    /// row alone.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, false, true)]
    public void Sound_music_and_vibration_are_off_during_a_full_screen_advert_and_exactly_as_before_after_it(bool sound, bool music, bool vibration)
    {
        var s = _f.Services.Sound;
        var v = _f.Services.Vibrations;
        s.SoundEnabled.Value = sound;
        s.MusicEnabled.Value = music;
        v.VibrationsEnabled.Value = vibration;

        var rewarded = _f.Ads.ShowRewarded("round_reward_x3");
        _f.WaitForAdvert();
        // The or-chain is false only when all three switches are off.
        Assert.False(s.SoundEnabled.Value || s.MusicEnabled.Value || v.VibrationsEnabled.Value);
        Assert.True(s.MusicSource!.Mute && s.SoundSource!.Mute);
        _f.Network.CompleteShowing();
        _f.Host.RunUntil(rewarded, 1f);

        Assert.Equal((sound, music, vibration), (s.SoundEnabled.Value, s.MusicEnabled.Value, v.VibrationsEnabled.Value));
    }

    [Fact]
    public void An_advert_that_never_closes_ends_the_call_after_its_time_out_and_gives_the_sound_back()
    {
        // Nothing in this test ends the advert, so the shortened time-out is the only way out of
        // the call.
        _f.Ads.ShowTimeoutSeconds = 5f;
        var rewarded = _f.Ads.ShowRewarded("round_reward_x3");
        _f.WaitForAdvert();
        // A second call while the first is up is refused and must not overwrite what was saved.
        Assert.False(_f.Host.RunUntil(_f.Ads.ShowRewarded("round_reward_x3"), 0f));

        // Six seconds leave a margin over the time-out of five, and the call then reports no
        // reward.
        Assert.False(_f.Host.RunUntil(rewarded, 6f));
        // Had the refused second call saved the switches, it would have stored them as off, and
        // they would stay off here.
        Assert.True(_f.Services.Sound.SoundEnabled.Value);
        Assert.True(_f.Services.Vibrations.VibrationsEnabled.Value);
        Assert.Contains(_f.Host.LogCapture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("did not close within 5 s"));
    }

    [Fact]
    public void A_display_failure_ends_the_call_without_a_reward_and_restores_the_switches()
    {
        _f.RunToRealtime(30);
        _f.Network.FailNextDisplay();
        Assert.False(_f.Host.RunUntil(_f.Ads.ShowRewarded("round_reward_x3"), 2f));
        // The failure is armed again because the rewarded call has used up the first one.
        _f.Network.FailNextDisplay();
        _f.Host.RunUntil(_f.Ads.ShowInterstitial("on_round_end"), 2f);
        Assert.True(_f.Services.Sound.SoundEnabled.Value);
        // A failed interstitial still counts as finished but leaves the interval alone.
        Assert.Equal(["canceled", "watched"], _f.Events().Where(e => e.Event == "video_ads_watch").Select(e => e.Parameters["result"].AsString));
        // The failed display used up the loaded advert, so the next one has to load first. It then
        // shows only seconds after the failure, which a restarted interval of 30 s would forbid.
        _f.Host.RunUntil(() => _f.Ads.InterstitialAvailable.CurrentValue, 2f);
        var next = _f.Ads.ShowInterstitial("on_round_end");
        _f.WaitForAdvert();
        _f.Network.CompleteShowing();
        _f.Host.RunUntil(next, 1f);
    }

    [Fact]
    public void The_privacy_flags_of_the_settings_are_stored_by_the_network_in_the_data_directory()
    {
        var stored = File.ReadAllText(Path.Combine(_f.Host.Runtime.DataDirectory, "ads", "privacy.json"));
        Assert.Contains("\"hasUserConsent\":true", stored);
        Assert.Contains("\"doNotSell\":false", stored);
    }
}

/// <summary>Advert start-up rules, each with its own settings.</summary>
public sealed class AdsStartupTests
{
    [Fact]
    public void With_adverts_disabled_the_reward_is_granted_without_an_advert_or_an_event_and_the_banner_can_still_be_hidden()
    {
        using var f = new ServicesFixture();
        f.Config.Dev.DisableAds = true;
        f.Start();
        // Beyond 30 s the interval can no longer explain why no interstitial appears.
        f.RunToRealtime(40);
        Assert.True(f.Host.RunUntil(f.Ads.ShowRewarded("round_reward_x3"), 0f));
        f.Host.RunUntil(f.Ads.ShowInterstitial("on_round_end"), 0f);
        f.Ads.ShowBanner();
        f.Host.RunFrames(60);
        Assert.Null(f.Network.Showing);
        Assert.False(f.Ads.BannerIsActive.CurrentValue);
        Assert.Empty(f.Events());

        // Firing the controller's command goes round the service, whose ShowBanner did nothing
        // while adverts are disabled. That puts up a banner for HideBanner to take down.
        f.Services.Controller.ShowBannerAd.Fire();
        f.Host.RunUntil(() => f.Ads.BannerIsActive.CurrentValue, 2f);
        f.Ads.HideBanner();
        Assert.False(f.Ads.BannerIsActive.CurrentValue);
        // The request is withdrawn at the network too, so the banner cannot come back by itself.
        Assert.False(f.Network.IsBannerRequested("kestrow-banner"));
    }

    [Fact]
    public void The_banner_shows_once_the_tutorial_is_completed_and_is_reported_once()
    {
        using var f = new ServicesFixture(ads => ads.EnableBannerOnStart = true).Start();
        // The frames give the banner time to load, so the unfinished tutorial is what holds it
        // back.
        f.Host.RunFrames(90);
        Assert.False(f.Ads.BannerIsActive.CurrentValue);

        f.Data.TutorialCompleted.Value = true;
        Assert.True(f.Host.RunUntil(() => f.Ads.BannerIsActive.CurrentValue, 2f));
        f.Ads.HideBanner();
        // Showing the banner again after a hide must not add a second watch event.
        f.Ads.ShowBanner();
        f.Host.RunFrames(5);
        var banner = Assert.Single(f.Events(), e => e.Event == "video_ads_watch");
        Assert.Equal(("banner", "game_start", "watched"), (banner.Parameters["ad_type"].AsString, banner.Parameters["placement"].AsString, banner.Parameters["result"].AsString));
        Assert.NotNull(f.Network.BannerRect("kestrow-banner"));
    }
}
