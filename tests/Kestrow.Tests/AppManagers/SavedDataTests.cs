/*
 * Launches the real game over one data directory and checks saved progress from two sides: the
 * live values of the run and the prefs file as a newly opened store reads it. Tests about restarts
 * end one run and launch another on the same directory, so that file is what carries the state
 * across. The file is read while the run that wrote it is still alive, because closing the run
 * could save again and hide a missing write. xUnit builds a new instance for each test, so no test
 * sees the directory of another.
 */
using Kestrow.DataContainers;
using Kestrow.Tests.AppCore;
using Kestrow.UI;

namespace Kestrow.Tests.AppManagers;

/// <summary>Saved progress across launches: each launch is a new run over the same data directory.</summary>
public sealed class SavedDataTests : IDisposable
{
    private readonly TempDir _dir = new("saved");

    public void Dispose() => _dir.Dispose();

    private string Data => _dir.File("data");

    /// <summary>What a fresh reader of the file on disk sees, as after a kill: no exit hook has saved anything.</summary>
    private PrefsStore OnDisk() => new(Path.Combine(Data, PrefsStore.DefaultFileName), new LogHub());

    [Fact]
    public void A_first_launch_starts_from_the_defaults_and_writes_every_key()
    {
        using var run = GameRun.Launch(Data);
        run.RunUntilMenu();
        var d = run.Data;

        Assert.Equal((true, true, 0, 0, false, 0, 0, 0, 0), (d.SoundEnabled.Value, d.VibrationEnabled.Value, d.Level.Value, d.Money.Value, d.TutorialCompleted.Value, d.GamesPlayed.Value, d.RoundsPlayed.Value, d.WinsInARow.Value, d.LosesInARow.Value));
        // These two are live values only; they are not among the keys looked up on disk below.
        Assert.Equal((0, 0), (d.LevelIndicator.Value, d.CurrentDifficulty.Value));
        var disk = OnDisk();
        // Presence is checked rather than the value: seven of these defaults are 0 or false, and a
        // 0 read back would say little about whether the key was written.
        foreach (var key in new[] { "SoundEnabled", "VibrationEnabled", "Level", "Money", "TutorialCompleted", "GamesPlayed", "RoundsPlayed", "WinsInARow", "LosesInARow" })
            Assert.True(disk.HasKey(key), key);
    }

    [Fact]
    public void Every_saved_value_is_on_disk_the_moment_it_changes_and_comes_back_in_the_next_launch()
    {
        // The block ends the first run before the second launch, as the static facades follow one
        // current run at a time.
        using (var first = GameRun.Launch(Data))
        {
            first.RunUntilMenu();
            var d = first.Data;
            // Every value set here differs from its default, so a lost write cannot pass as a
            // default. The counters also differ from one another, so two keys swapped on saving or
            // loading would show.
            d.SoundEnabled.Value = false;
            d.VibrationEnabled.Value = false;
            d.Level.Value = 7;
            d.Money.Value = 1234;
            d.TutorialCompleted.Value = true;
            d.GamesPlayed.Value = 9;
            d.RoundsPlayed.Value = 8;
            d.WinsInARow.Value = 2;
            d.LosesInARow.Value = 3;
            d.CurrentDifficulty.Value = 4;

            // As if the process were killed now: the file alone must hold every change.
            var disk = OnDisk();
            // The store holds the flags as integers, so false is expected as 0 and true as 1.
            Assert.Equal((0, 0, 7, 1234, 1, 9, 8, 2, 3), (disk.GetInt("SoundEnabled"), disk.GetInt("VibrationEnabled"), disk.GetInt("Level"), disk.GetInt("Money"), disk.GetInt("TutorialCompleted"), disk.GetInt("GamesPlayed"), disk.GetInt("RoundsPlayed"), disk.GetInt("WinsInARow"), disk.GetInt("LosesInARow")));
        }

        using var second = GameRun.Launch(Data);
        second.RunUntilMenu();
        var again = second.Data;
        Assert.Equal((false, false, 7, 1234, true, 9, 8, 2, 3), (again.SoundEnabled.Value, again.VibrationEnabled.Value, again.Level.Value, again.Money.Value, again.TutorialCompleted.Value, again.GamesPlayed.Value, again.RoundsPlayed.Value, again.WinsInARow.Value, again.LosesInARow.Value));
        // Neither the shown level nor the difficulty is saved: they start afresh from the counter and 0.
        Assert.Equal((7, 0), (again.LevelIndicator.Value, again.CurrentDifficulty.Value));
    }

    [Theory]
    // One change at a time: a value that did not save on its own change would still reach the
    // disk with the next value's save, so changing them all together hides it.
    [InlineData("SoundEnabled", 0)]
    [InlineData("VibrationEnabled", 0)]
    [InlineData("Level", 7)]
    [InlineData("Money", 1234)]
    [InlineData("TutorialCompleted", 1)]
    [InlineData("GamesPlayed", 9)]
    [InlineData("RoundsPlayed", 8)]
    [InlineData("WinsInARow", 2)]
    [InlineData("LosesInARow", 3)]
    public void Each_saved_value_alone_is_on_disk_the_moment_it_changes(string key, int saved)
    {
        using var run = GameRun.Launch(Data);
        run.RunUntilMenu();
        var d = run.Data;
        // Turns the key of the row into a change of one live value. The flags take their row
        // number as a boolean: 0 sets false and 1 sets true.
        switch (key)
        {
            case "SoundEnabled": d.SoundEnabled.Value = saved != 0; break;
            case "VibrationEnabled": d.VibrationEnabled.Value = saved != 0; break;
            case "Level": d.Level.Value = saved; break;
            case "Money": d.Money.Value = saved; break;
            case "TutorialCompleted": d.TutorialCompleted.Value = saved != 0; break;
            case "GamesPlayed": d.GamesPlayed.Value = saved; break;
            case "RoundsPlayed": d.RoundsPlayed.Value = saved; break;
            case "WinsInARow": d.WinsInARow.Value = saved; break;
            case "LosesInARow": d.LosesInARow.Value = saved; break;
            // A misspelt key in a row fails here instead of going on to compare a file that
            // nothing changed.
            default: throw new ArgumentOutOfRangeException(nameof(key), key, "not a saved key");
        }

        Assert.Equal(saved, OnDisk().GetInt(key));
    }

    [Fact]
    public void A_damaged_prefs_file_still_starts_the_game_with_the_defaults_and_one_message()
    {
        // The game has not run yet and WriteAllText does not create missing directories, so the
        // directory must be made first.
        Directory.CreateDirectory(Data);
        // The text stops right after the Money key, with no value and no closing braces, so it
        // cannot be parsed as JSON.
        File.WriteAllText(Path.Combine(Data, PrefsStore.DefaultFileName), "{ \"format\": \"kestrow-prefs\", \"version\": 1, \"values\": { \"Money\": ");
        using var run = GameRun.Launch(Data);

        run.RunUntilMenu();

        Assert.Equal(0, run.Data.Money.Value);
        // The default here is true, so this tells applied defaults apart from values merely left
        // at zero.
        Assert.True(run.Data.SoundEnabled.Value);
        // Errors and warnings are searched together: the test fixes that exactly one message names
        // the file, not how severe it is.
        Assert.Single(run.Errors.Concat(run.Warnings), m => m.Contains(PrefsStore.DefaultFileName, StringComparison.Ordinal));
        Assert.NotNull(run.World.CurrentLevel.Value);
    }

    [Fact]
    public void The_level_flag_starts_on_that_level_number_and_saves_it()
    {
        // The start level is a static setting, so it goes through the hook that runs before the
        // game starts; by the menu the level has already been loaded.
        using var run = GameRun.Launch(Data, beforeStart: () => Kestrow.AppCore.AppLaunchSettings.StartLevelCounter = 2);
        run.RunUntilMenu();

        Assert.Equal(2, run.Data.Level.Value);
        Assert.Equal(2, run.Data.LevelIndicator.Value);
        // The counter starts at 0 while the analytics number starts at 1, so counter 2 is reported
        // as level 3.
        Assert.Equal(3, run.World.CurrentLevelAnalyticsData.LevelNumber);
        Assert.Equal(2, OnDisk().GetInt("Level"));
    }

    [Fact]
    public void A_won_reward_survives_a_kill_on_the_round_end_screen_and_is_paid_once_at_the_next_start()
    {
        int reward;
        using (var first = GameRun.Launch(Data))
        {
            first.RunUntilMenu();
            first.Await(first.Game.LaunchRound());
            // The win is fired by hand, so the outcome does not depend on how a round is played.
            Events.WinConditionReached.Fire();
            Assert.True(first.Host.RunUntil(() => first.UI.CurrentWindow.CurrentValue is UIWRoundEnd, 5f));
            reward = ((UIWRoundEnd)first.UI.CurrentWindow.CurrentValue!).Reward;
            // A reward of 0 would let the money checks below pass without anything being paid.
            Assert.True(reward > 0);

            // Killed on the round-end screen: the file holds the raised level and the unpaid reward.
            var disk = OnDisk();
            Assert.Equal((1, 0, reward), (disk.GetInt("Level"), disk.GetInt("Money"), disk.GetInt("PendingRoundReward")));
        }

        using (var second = GameRun.Launch(Data))
        {
            second.RunUntilMenu();
            // Start-up moves the pending amount into the money: the file went in with money 0 and
            // the reward pending, and comes out with the reward as money and 0 pending.
            Assert.Equal((1, reward, 0), (second.Data.Level.Value, second.Data.Money.Value, second.Data.PendingRoundReward.Value));
            Assert.Equal((reward, 0), (OnDisk().GetInt("Money"), OnDisk().GetInt("PendingRoundReward")));
        }

        // Had the pending amount stayed in the file, this start would pay it again and the money
        // would be twice the reward.
        using var third = GameRun.Launch(Data);
        third.RunUntilMenu();
        Assert.Equal(reward, third.Data.Money.Value);
    }

    [Fact]
    public void Leaving_the_round_end_screen_pays_the_reward_and_clears_it_in_the_same_save()
    {
        using var run = GameRun.Launch(Data);
        run.RunUntilMenu();
        run.Await(run.Game.LaunchRound());
        Events.WinConditionReached.Fire();
        Assert.True(run.Host.RunUntil(() => run.UI.CurrentWindow.CurrentValue is UIWRoundEnd, 5f));
        // Kept in a variable because its Reward is still needed after the main menu has replaced
        // it as the current window.
        var roundEnd = (UIWRoundEnd)run.UI.CurrentWindow.CurrentValue!;

        // The button that leaves the screen depends on the advert offer: the refusal if there is
        // one, Continue if not. Either way the plain Reward is expected.
        run.RunSeconds(3f);
        (roundEnd.OffersAdvert ? roundEnd.NoThanksButton : roundEnd.ContinueButton)!.Press();
        Assert.True(run.Host.RunUntil(() => run.UI.CurrentWindow.CurrentValue is UIWMain, 5f));

        // Both keys come from one reading of the file. Money paid with the amount still pending
        // would be paid a second time at the next start.
        var disk = OnDisk();
        Assert.Equal((roundEnd.Reward, 0), (disk.GetInt("Money"), disk.GetInt("PendingRoundReward")));
    }
}
