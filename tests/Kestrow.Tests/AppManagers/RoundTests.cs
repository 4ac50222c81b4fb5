/*
 * Plays rounds from the menu to the round-end window and back, with the game's own managers
 * running in a GameRun. Each test starts at the menu, awaits LaunchRound, fires a win or lose
 * signal and then runs frames until the expected window is current. Signals count only once the
 * round is in play, so the order of launch, await and fire matters. The tests then compare the
 * window, the saved data and the world with what that outcome should leave.
 */
using Kestrow.AppManagers;
using Kestrow.DataContainers;
using Kestrow.Tests.AppCore;
using Kestrow.UI;
using R3;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Tests.AppManagers;

/// <summary>Whole rounds, driven by firing the win and lose signals as gameplay will.</summary>
public sealed class RoundTests : IDisposable
{
    private readonly TempDir _dir = new("rounds");

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The level counter goes in through the launch settings in the beforeStart callback, so it is
    /// in place before the game reads it. The caller owns the returned run and must dispose it.
    /// </summary>
    private GameRun StartAtMenu(bool loadLevelInMenu = true, int savedLevel = 0)
    {
        var run = GameRun.Launch(_dir.File("data"), loadLevelInMenu, beforeStart: () => Kestrow.AppCore.AppLaunchSettings.StartLevelCounter = savedLevel);
        run.RunUntilMenu();
        return run;
    }

    [Theory]
    [InlineData(true, 4, 5)]
    [InlineData(false, 4, 4)]
    public void A_round_pays_the_reward_of_the_saved_level_and_a_win_moves_the_counter_on(bool win, int level, int levelAfter)
    {
        using var run = StartAtMenu(savedLevel: level);
        var finished = new List<bool>();
        var started = 0;
        // Subscribed before the launch, because RoundStarted fires while LaunchRound is being
        // awaited.
        Events.RoundStarted.Subscribe(_ => started++);
        Events.RoundFinished.Subscribe(finished.Add);

        run.Await(run.Game.LaunchRound());
        Assert.Equal(1, started);
        // LevelLoaded drops back to false once the round is under way, so it cannot be used to ask
        // whether a level exists during play.
        Assert.False(run.World.LevelLoaded.Value);
        Assert.Equal(MGame.RoundState.InPlay, run.Game.State.Value);
        Assert.True(run.Host.RunUntil(() => run.UI.CurrentWindow.CurrentValue is UIWGameplay, 2f));

        // The first signal decides; a second one of either kind is ignored.
        (win ? Events.WinConditionReached : Events.LoseConditionReached).Fire();
        Events.WinConditionReached.Fire();
        Events.LoseConditionReached.Fire();
        var roundEnd = Managers.Resolve<Tollmark.Core.UI.Manager.UIManager>()!.ResolveUIEntity<UIWRoundEnd>()!;
        Assert.True(run.Host.RunUntil(() => run.UI.CurrentWindow.CurrentValue is UIWRoundEnd, 5f));

        var config = Managers.Resolve<MConfig>()!;
        Assert.Equal([win], finished);
        Assert.Equal(levelAfter, run.Data.Level.Value);
        // The reward belongs to the level just played, not to the raised counter: a win on counter
        // 4 leaves 5 but is worth GetRoundReward(4). The window carries the same figure after a
        // loss.
        Assert.Equal(config.Levels.GetRoundReward(level), roundEnd.Reward);
        Assert.Equal(win, roundEnd.Victory);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Back_at_the_menu_the_next_level_stands_behind_it_after_a_win_and_the_money_is_paid_once()
    {
        using var run = StartAtMenu();
        // Read before the launch, since CurrentLevel holds another level by the time the menu
        // returns.
        var first = run.World.CurrentLevel.Value!.LevelName;
        run.Await(run.Game.LaunchRound());
        Events.WinConditionReached.Fire();
        Assert.True(run.Host.RunUntil(() => run.UI.CurrentWindow.CurrentValue is UIWRoundEnd, 5f));
        var roundEnd = (UIWRoundEnd)run.UI.CurrentWindow.CurrentValue!;

        // With adverts the won round offers the tripled reward and "no thanks" after its delay;
        // without them "continue" is there at once. Either way the player leaves once.
        run.RunSeconds(3f);
        var leave = roundEnd.ContinueButton!.SceneObject.ActiveInHierarchy ? roundEnd.ContinueButton : roundEnd.NoThanksButton!;
        leave.Press();
        // The second press must change nothing; a repeated payment would show in the money check
        // below.
        leave.Press();
        Assert.True(run.Host.RunUntil(() => run.World.LevelLoaded.Value && run.UI.CurrentWindow.CurrentValue is UIWMain, 5f));

        // The data directory is new and money starts at 0, so equality with one reward proves a
        // single payment.
        Assert.Equal(roundEnd.Reward, run.Data.Money.Value);
        Assert.NotEqual(first, run.World.CurrentLevel.Value!.LevelName);
        // One win moves the counter from 0 to 1, which is level number 2.
        Assert.Equal(1, run.World.CurrentLevelAnalyticsData.LevelNumber - 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_round_starts_only_after_the_shooting_points_have_bound_to_the_loaded_level(bool loadLevelInMenu)
    {
        using var run = StartAtMenu(loadLevelInMenu);
        // As the shooting-point progress does: it binds to a level one frame after it has loaded.
        var bound = false;
        // Copies the flag at the moment the round starts. Checking bound after the await would
        // also pass if the binding came too late.
        var boundWhenStarted = false;
        run.World.LevelLoaded.Where(loaded => loaded).DelayFrame(1).Subscribe(_ => bound = true);
        Events.RoundStarted.Subscribe(_ => boundWhenStarted = bound);
        // The player's touch comes some frames after the menu is up.
        run.Host.RunFrames(2);

        run.Await(run.Game.LaunchRound());

        Assert.NotNull(run.World.CurrentLevel.Value);
        Assert.True(boundWhenStarted);
    }

    [Fact]
    public void A_win_signalled_before_the_round_has_started_is_not_observed()
    {
        using var run = StartAtMenu(loadLevelInMenu: false);
        // Deliberately not awaited yet: with no level loaded in the menu, the launch still has
        // loading to do when the win is fired on the next line.
        var launch = run.Game.LaunchRound();
        Events.WinConditionReached.Fire();
        run.Await(launch);

        Assert.Equal(MGame.RoundState.InPlay, run.Game.State.Value);
        // The early win must neither end the round nor move the counter.
        Assert.Equal(0, run.Data.Level.Value);
    }

    [Fact]
    public void With_levels_loaded_at_launch_the_menu_empties_the_world_after_a_round()
    {
        using var run = StartAtMenu(loadLevelInMenu: false);
        Assert.Null(run.World.CurrentLevel.Value);
        run.Await(run.Game.LaunchRound());
        // Shows that a player did exist during the round, so the null checks at the end prove it
        // was removed.
        Assert.NotNull(run.World.Player.Value);
        Events.LoseConditionReached.Fire();
        Assert.True(run.Host.RunUntil(() => run.UI.CurrentWindow.CurrentValue is UIWRoundEnd, 5f));

        run.RunSeconds(1f);
        // A lost round leaves through "try again".
        ((UIWRoundEnd)run.UI.CurrentWindow.CurrentValue!).RestartButton!.Press();
        Assert.True(run.Host.RunUntil(() => run.UI.CurrentWindow.CurrentValue is UIWMain, 5f));

        Assert.Null(run.World.CurrentLevel.Value);
        Assert.Null(run.World.Player.Value);
        Assert.Empty(run.Errors);
    }
}
