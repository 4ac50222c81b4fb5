/*
 * Checks the round-end window: what it pays, when its buttons appear and which adverts it asks
 * for. Each test sets the saved data, then calls Show, which puts the fake advert service (or
 * none) into the current run and opens the window through the cross-fade. Taps drive the window
 * from there, and a test ends a running advert itself by completing _ads.Watching. Results are
 * read from Data.Money, the labels and the list in _ads.Shown.
 */
using Kestrow.AppManagers;
using Kestrow.UI;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Tests.UI;

public sealed class RoundEndTests : GameScreensTest
{
    private readonly FakeAdverts _ads = new();

    private UIWRoundEnd Show(bool victory, int reward, bool withAdverts = true)
    {
        // The service is in place before the window gets its data and opens; null stands for a run
        // without adverts.
        ScreenAdverts.OfCurrentRun.Current.Value = withAdverts ? _ads : null;
        var window = Screen<UIWRoundEnd>();
        window.SetData(victory, reward);
        _ = window.ShowWithTransition("CrossFade", null);
        // Counts towards every delay a test measures: on return the window has been up for 1.1 s.
        RunSeconds(1.1f);
        Assert.True(window.IsDrawn);
        return window;
    }

    [Fact]
    public void A_win_pays_the_reward_once_on_the_first_way_out()
    {
        Data.Money.Value = 10;
        var window = Show(true, 50);
        Assert.Equal("+50", window.RewardText!.Value);
        // Together with the wait in Show this makes 3.7 s, past the delay that keeps the button
        // hidden.
        RunSeconds(2.6f);

        Tap(window.NoThanksButton!);
        // The second tap follows at once: 10 + 50 = 60 shows a single payment, where paying twice
        // would give 110.
        Tap(window.NoThanksButton!);
        RunSeconds(1.5f);

        Assert.Equal(60, Data.Money.Value);
        Assert.Null(_ads.Watching);
    }

    [Fact]
    public void No_thanks_appears_only_after_its_delay_from_the_end_of_the_show()
    {
        // The cross-fade opens the window at its start: the show ends then, and 1.1 s have passed.
        var window = Show(true, 50);
        Assert.False(window.NoThanksButton!.SceneObject.ActiveSelf);
        // The two waits bracket the delay: the button is still hidden after 1.1 + 1.25 = 2.35 s
        // and visible after 2.65 s.
        RunSeconds(1.25f);
        Assert.False(window.NoThanksButton.SceneObject.ActiveSelf);
        RunSeconds(0.3f);
        Assert.True(window.NoThanksButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Watching_the_advert_to_its_end_pays_three_times_the_reward_instead_and_shows_no_interstitial()
    {
        Data.Money.Value = 0;
        Data.Level.Value = 5;
        var window = Show(true, 50);
        Tap(window.GetX3Button!);
        Assert.Equal(["rewarded " + UIWRoundEnd.RewardedPlacement], _ads.Shown);
        Tap(window.GetX3Button!); // a second tap during the advert does nothing
        // Ends the advert by hand: true means it was watched through, false that it was closed
        // early.
        _ads.Watching!.SetResult(true);
        Host.RunFrames(3);

        Assert.Equal("+150", window.RewardText!.Value);
        Assert.Equal(150, Data.Money.Value);
        RunSeconds(1.5f);
        // Still 3 × 50 after the wait: the plain reward is not added on top, which would give 200.
        Assert.Equal(150, Data.Money.Value);
        Assert.Single(_ads.Shown);
    }

    [Fact]
    public void An_advert_closed_early_pays_nothing_and_the_buttons_work_again_paying_the_reward_once()
    {
        Data.Money.Value = 0;
        var window = Show(true, 50);
        Tap(window.GetX3Button!);
        _ads.Watching!.SetResult(false);
        Host.RunFrames(3);
        Assert.Equal(0, Data.Money.Value);
        Assert.Equal("+50", window.RewardText!.Value);

        RunSeconds(2.6f);
        Tap(window.NoThanksButton!);
        RunSeconds(1.5f);
        Assert.Equal(50, Data.Money.Value);
    }

    [Fact]
    public void The_x3_button_follows_whether_a_rewarded_advert_is_available()
    {
        _ads.Rewarded.Value = false;
        var window = Show(true, 50);
        Assert.False(window.GetX3Button!.Interactable);
        Tap(window.GetX3Button);
        Assert.Null(_ads.Watching);
        _ads.Rewarded.Value = true;
        // No frame is run after the value changes, so the button has to react to the change
        // itself.
        Assert.True(window.GetX3Button.Interactable);
    }

    /// <summary>
    /// The configured level is inclusive: level 1 of 3 shows nothing, level 3 of 3 already does.
    /// </summary>
    [Theory]
    [InlineData(1, 3, false)]
    [InlineData(3, 3, true)]
    public void Leaving_shows_the_interstitial_from_the_configured_level_on(int level, int firstInterstitialLevel, bool shown)
    {
        Managers.Resolve<MConfig>()!.Core.FirstInterstitialAfterLevel = firstInterstitialLevel;
        Data.Level.Value = level;
        var window = Show(false, 40);
        Tap(window.RestartButton!);
        Assert.Equal(shown, _ads.Shown.Contains("interstitial " + UIWRoundEnd.InterstitialPlacement));
    }

    [Fact]
    public void A_loss_shows_the_lose_variant_pays_nothing_and_never_reveals_no_thanks()
    {
        Data.Money.Value = 7;
        var window = Show(false, 40);
        Assert.True(window.LoseVariant!.ActiveSelf);
        Assert.False(window.WinVariant!.ActiveSelf);
        Assert.Equal("+0", window.RewardText!.Value);
        // 4.1 s after opening, well past the 2.65 s by which a win has revealed the button.
        RunSeconds(3f);
        Assert.False(window.NoThanksButton!.SceneObject.ActiveSelf);

        Tap(window.RestartButton!);
        RunSeconds(1.5f);
        Assert.Equal(7, Data.Money.Value);
    }

    [Fact]
    public void Without_adverts_a_win_offers_continue_at_once_which_pays_the_reward()
    {
        Data.Money.Value = 0;
        var window = Show(true, 50, withAdverts: false);
        Assert.False(window.WithAdsWinPart!.ActiveSelf);
        Assert.True(window.WithoutAdsWinPart!.ActiveSelf);

        Tap(window.ContinueButton!);
        RunSeconds(1.5f);
        Assert.Equal(50, Data.Money.Value);
        Assert.IsType<UIWMain>(Manager!.CurrentWindow.CurrentValue);
    }

    [Fact]
    public void The_level_labels_read_the_level_just_played_and_the_indicator_advances_when_the_screen_has_gone()
    {
        Data.LevelIndicator.Value = 4;
        var window = Show(true, 50, withAdverts: false);
        // The label is one above the saved indicator, so 4 reads as level 5; the saved value
        // itself becomes 5 by the time the window has gone.
        Assert.Equal("LEVEL 5", window.LevelText1!.Value);
        Assert.Equal("LEVEL 5", window.LevelText2!.Value);
        Tap(window.ContinueButton!);
        RunSeconds(2f);
        Assert.False(window.IsDrawn);
        Assert.Equal(5, Data.LevelIndicator.Value);
    }
}
