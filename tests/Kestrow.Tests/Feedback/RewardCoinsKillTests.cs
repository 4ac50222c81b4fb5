using Kestrow.AppManagers;
using Kestrow.DataContainers;
using Kestrow.Tests.AppCore;
using Kestrow.UI;

namespace Kestrow.Tests.Feedback;

/// <summary>
/// A run that ends in the middle of the reward's animation leaves the saved money as the
/// round-end rules define it: paid once when the player left the screen (or, when the run ended
/// on the screen itself, the won reward kept aside and paid at the next start).
/// </summary>
public sealed class RewardCoinsKillTests : IDisposable
{
    private readonly TempDir _dir = new("reward-coins");

    public void Dispose() => _dir.Dispose();

    public enum EndOfRun
    {
        OnTheRoundEndScreen,
        WhileTheCoinsFly,
    }

    [Theory]
    [InlineData(EndOfRun.OnTheRoundEndScreen)]
    [InlineData(EndOfRun.WhileTheCoinsFly)]
    public void The_next_start_finds_the_reward_paid_exactly_once(EndOfRun end)
    {
        int reward;
        using (var run = GameRun.Launch(_dir.File("data")))
        {
            run.RunUntilMenu();
            run.Data.Money.Value = 10;
            ScreenAdverts.OfCurrentRun.Current.Value = null;
            reward = Managers().Levels.GetRoundReward(run.Data.Level.Value);
            run.Await(run.Game.LaunchRound());
            Events.WinConditionReached.Fire();
            Assert.True(run.Host.RunUntil(() => run.UI.CurrentWindow.CurrentValue is UIWRoundEnd { IsDrawn: true }, 5f));
            run.RunSeconds(1.2f);
            var window = (UIWRoundEnd)run.UI.CurrentWindow.CurrentValue!;
            if (end == EndOfRun.WhileTheCoinsFly)
            {
                var sim = run.Host.Input();
                sim.Tap(UiObjects.RequireRect(window.ContinueButton!.SceneObject).GetScreenRect().Center);
                var counter = run.UI.ResolveUIEntity<UIPMoneyIndicator>()!;
                Assert.True(run.Host.RunUntil(() => counter.IsDrawn && counter.Flights!.Flying > 0, 5f), "no coins flew");
                Assert.True(counter.Shown < 10 + reward, "the counter had already counted the reward");
                Assert.Equal(10 + reward, run.Data.Money.Value);
            }
        }

        using var again = GameRun.Launch(_dir.File("data"));
        again.RunUntilMenu();
        Assert.Equal(10 + reward, again.Data.Money.Value);
        Assert.Equal(0, again.Data.PendingRoundReward.Value);
    }

    private static MConfig Managers() => Tollmark.Core.ManagersCore.Managers.Resolve<MConfig>()!;
}
