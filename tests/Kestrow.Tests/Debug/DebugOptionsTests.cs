/*
 * Drives the developer options against a launched game whose saved data lives in a temporary
 * directory. DebugOptions is reached through its static Current, so a test launches the game,
 * waits for the menu, and then sets values or awaits commands and reads the effect from the game's
 * own data. The directory lasts for the whole test, which lets the reset test start the game twice
 * on the same data.
 */
using Kestrow.Debug;
using Kestrow.Tests.AppCore;

namespace Kestrow.Tests.Debug;

/// <summary>The debug options on the real game: values, commands and the reset.</summary>
public sealed class DebugOptionsTests : IDisposable
{
    private readonly TempDir _dir = new("debug");

    public void Dispose() => _dir.Dispose();

    private static DebugOptions Options => DebugOptions.Current;

    [Fact]
    public void The_panel_lists_the_two_values_and_four_commands_under_dev_panel()
    {
        var model = DevPanelModel.Build(Options);
        var group = Assert.Single(model.Groups);
        Assert.Equal(DebugOptions.Category, group.Name);
        // The comparison is ordered: the two values come first, then the commands in the order the
        // panel shows them.
        Assert.Equal(["CurrentMoney", "CurrentLevel", "WinRound", "LaunchNextLevel", "LaunchPreviousLevel", "ResetData"], group.Entries.Select(e => e.Name));
    }

    [Theory]
    [InlineData(250, 250)]
    [InlineData(-50, 0)]
    public void Money_is_set_and_never_negative(int set, int stored)
    {
        using var run = GameRun.Launch(_dir.Path);
        run.RunUntilMenu();
        // A negative amount is stored as 0. It is read back from both the saved data and the
        // option, so the two cannot drift apart.
        Options.CurrentMoney = set;
        Assert.Equal(stored, run.Data.Money.Value);
        Assert.Equal(stored, Options.CurrentMoney);
    }

    [Theory]
    [InlineData(7, 7)]
    [InlineData(-3, 0)]
    public void The_level_changes_the_saved_counter_and_the_indicator_at_once(int set, int stored)
    {
        using var run = GameRun.Launch(_dir.Path);
        run.RunUntilMenu();
        // Kept as a reference for Assert.Same, which would fail if setting the counter also loaded
        // a level.
        var levelOnScreen = run.World.CurrentLevel.Value;
        Options.CurrentLevel = set;
        Assert.Equal((stored, stored), (run.Data.Level.Value, run.Data.LevelIndicator.Value));
        // The level on screen changes only at the next load.
        Assert.Same(levelOnScreen, run.World.CurrentLevel.Value);
    }

    [Fact]
    public void Without_saved_data_the_values_read_zero_and_writes_do_nothing()
    {
        // A bare host has no game behind it. The setters must do nothing without throwing, so 40
        // and 3 are not remembered and both values read 0.
        using var host = new Engine.Hosting.HeadlessHost();
        Options.CurrentMoney = 40;
        Options.CurrentLevel = 3;
        Assert.Equal((0, 0), (Options.CurrentMoney, Options.CurrentLevel));
    }

    [Fact]
    public void Next_and_previous_load_the_level_and_launch_a_round_and_previous_stops_at_zero()
    {
        using var run = GameRun.Launch(_dir.Path);
        run.RunUntilMenu();
        // The saved counter starts at 0 while LevelNumber starts at 1, so one step forward gives
        // counter 1 and level number 2.
        run.Await(Options.LaunchNextLevel());
        Assert.Equal((1, 1), (run.Data.Level.Value, run.Data.LevelIndicator.Value));
        Assert.Equal(2, run.World.CurrentLevelAnalyticsData.LevelNumber);
        Assert.Equal(Kestrow.AppManagers.MGame.RoundState.InPlay, run.Game.State.Value);

        // From counter 1 the first call goes to 0 and the second stays there, yet it still loads
        // the level and launches a round.
        run.Await(Options.LaunchPreviousLevel());
        run.Await(Options.LaunchPreviousLevel());
        Assert.Equal(0, run.Data.Level.Value);
        Assert.Equal(1, run.World.CurrentLevelAnalyticsData.LevelNumber);
        Assert.Equal(Kestrow.AppManagers.MGame.RoundState.InPlay, run.Game.State.Value);
    }

    [Fact]
    public void Win_round_ends_the_round_in_play_with_a_win()
    {
        using var run = GameRun.Launch(_dir.Path);
        run.RunUntilMenu();
        // WinRound acts on a round in play, so one is launched first. It returns nothing to await,
        // hence the second of frames before the counter is read.
        run.Await(run.Game.LaunchRound());
        Options.WinRound();
        run.RunSeconds(1f);
        Assert.Equal(1, run.Data.Level.Value);
    }

    [Fact]
    public void Reset_wipes_the_saved_data_and_ends_the_run_cleanly_so_the_next_start_is_fresh()
    {
        // This run must be disposed before the second launch, because both use the same directory.
        using (var run = GameRun.Launch(_dir.Path))
        {
            run.RunUntilMenu();
            run.Data.Money.Value = 900;
            run.Data.Level.Value = 4;
            run.Data.TutorialCompleted.Value = true;
            run.Await(Options.ResetData());
            // The command only requests the quit; the host leaves with the next frame.
            Assert.True(Application.IsQuitRequested);
            run.Host.RunFrame();
            Assert.True(run.Host.HasQuit);
            // Read while the run is still open, so the wiped data must already be on disk. The key
            // has to be gone, not just set to 0.
            Assert.DoesNotContain("Money", File.ReadAllText(Path.Combine(_dir.Path, "prefs.json")));
        }

        using var again = GameRun.Launch(_dir.Path);
        again.RunUntilMenu();
        Assert.Equal((0, 0, false), (again.Data.Money.Value, again.Data.Level.Value, again.Data.TutorialCompleted.Value));
    }
}
