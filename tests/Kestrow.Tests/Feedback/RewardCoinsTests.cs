using Kestrow.Tests.UI;
using Kestrow.UI;

namespace Kestrow.Tests.Feedback;

/// <summary>
/// The reward's coins fly from the round-end screen to the menu's counter, which counts up to
/// the new total: only the display moves. The money is credited once, when the player leaves
/// the screen, three times the reward instead of once after a watched advert, and never again
/// when the coins land.
/// </summary>
public sealed class RewardCoinsTests : GameScreensTest
{
    private readonly FakeAdverts _ads = new();

    public enum WayOut
    {
        NoThanks,
        Continue,
        WatchedAdvert,
    }

    public static TheoryData<WayOut, int> WaysOut => new()
    {
        { WayOut.NoThanks, 50 },
        { WayOut.Continue, 50 },
        { WayOut.WatchedAdvert, 150 },
    };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Leaving_a_win_pays_once_while_the_coins_fly_and_the_counter_counts_up_to_the_saved_total(WayOut way, int paid)
    {
        Data.Money.Value = 10;
        ScreenAdverts.OfCurrentRun.Current.Value = way == WayOut.Continue ? null : _ads;
        var window = Screen<UIWRoundEnd>();
        window.SetData(true, 50);
        _ = window.ShowWithTransition("CrossFade", null);
        RunSeconds(2.7f);
        switch (way)
        {
            case WayOut.NoThanks:
                Tap(window.NoThanksButton!);
                break;
            case WayOut.Continue:
                Tap(window.ContinueButton!);
                break;
            case WayOut.WatchedAdvert:
                Tap(window.GetX3Button!);
                _ads.Watching!.SetResult(true);
                Host.RunFrames(2);
                break;
        }

        Assert.Equal(10 + paid, Data.Money.Value);
        var counter = Screen<UIPMoneyIndicator>();
        var sawCoins = false;
        var lowest = int.MaxValue;
        for (var i = 0; i < 240; i++)
        {
            Host.RunFrame();
            Assert.Equal(10 + paid, Data.Money.Value);
            if (!counter.IsDrawn) continue;
            sawCoins |= counter.Flights!.Flying > 0;
            lowest = Math.Min(lowest, counter.Shown);
        }

        Assert.True(sawCoins, "no coins flew to the menu's counter");
        Assert.IsType<UIWMain>(Manager!.CurrentWindow.CurrentValue);
        // The count started from the money before the reward and ended on the saved total.
        Assert.Equal(10, lowest);
        Assert.Equal(10 + paid, counter.Shown);
        Assert.Equal(UIText.Number(10 + paid), counter.CurrentMoneyText!.Value);
        Assert.Equal(0, Data.PendingRoundReward.Value);
    }

    [Fact]
    public void A_loss_sends_no_coins_and_the_counter_stays()
    {
        Data.Money.Value = 10;
        ScreenAdverts.OfCurrentRun.Current.Value = null;
        var window = Screen<UIWRoundEnd>();
        window.SetData(false, 50);
        _ = window.ShowWithTransition("CrossFade", null);
        RunSeconds(1.2f);
        Tap(window.RestartButton!);
        var counter = Screen<UIPMoneyIndicator>();
        for (var i = 0; i < 180; i++)
        {
            Host.RunFrame();
            Assert.Equal(0, counter.Flights!.Flying);
        }

        Assert.Equal(10, Data.Money.Value);
        Assert.Equal("10", counter.CurrentMoneyText!.Value);
    }
}
