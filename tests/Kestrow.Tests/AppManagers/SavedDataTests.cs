using Engine;
using Kestrow.Tests.AppCore;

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
        Assert.Equal((0, 0), (d.LevelIndicator.Value, d.CurrentDifficulty.Value));
        var disk = OnDisk();
        foreach (var key in new[] { "SoundEnabled", "VibrationEnabled", "Level", "Money", "TutorialCompleted", "GamesPlayed", "RoundsPlayed", "WinsInARow", "LosesInARow" })
            Assert.True(disk.HasKey(key), key);
    }

    [Fact]
    public void Every_saved_value_is_on_disk_the_moment_it_changes_and_comes_back_in_the_next_launch()
    {
        using (var first = GameRun.Launch(Data))
        {
            first.RunUntilMenu();
            var d = first.Data;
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
            Assert.Equal((0, 0, 7, 1234, 1, 9, 8, 2, 3), (disk.GetInt("SoundEnabled"), disk.GetInt("VibrationEnabled"), disk.GetInt("Level"), disk.GetInt("Money"), disk.GetInt("TutorialCompleted"), disk.GetInt("GamesPlayed"), disk.GetInt("RoundsPlayed"), disk.GetInt("WinsInARow"), disk.GetInt("LosesInARow")));
        }

        using var second = GameRun.Launch(Data);
        second.RunUntilMenu();
        var again = second.Data;
        Assert.Equal((false, false, 7, 1234, true, 9, 8, 2, 3), (again.SoundEnabled.Value, again.VibrationEnabled.Value, again.Level.Value, again.Money.Value, again.TutorialCompleted.Value, again.GamesPlayed.Value, again.RoundsPlayed.Value, again.WinsInARow.Value, again.LosesInARow.Value));
        // Neither the shown level nor the difficulty is saved: they start afresh from the counter and 0.
        Assert.Equal((7, 0), (again.LevelIndicator.Value, again.CurrentDifficulty.Value));
    }

    [Fact]
    public void A_damaged_prefs_file_still_starts_the_game_with_the_defaults_and_one_message()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, PrefsStore.DefaultFileName), "{ \"format\": \"kestrow-prefs\", \"version\": 1, \"values\": { \"Money\": ");
        using var run = GameRun.Launch(Data);

        run.RunUntilMenu();

        Assert.Equal(0, run.Data.Money.Value);
        Assert.True(run.Data.SoundEnabled.Value);
        Assert.Single(run.Errors.Concat(run.Warnings), m => m.Contains(PrefsStore.DefaultFileName, StringComparison.Ordinal));
        Assert.NotNull(run.World.CurrentLevel.Value);
    }

    [Fact]
    public void The_level_flag_starts_on_that_level_number_and_saves_it()
    {
        using var run = GameRun.Launch(Data, beforeStart: () => Kestrow.AppCore.AppLaunchSettings.StartLevelCounter = 2);
        run.RunUntilMenu();

        Assert.Equal(2, run.Data.Level.Value);
        Assert.Equal(2, run.Data.LevelIndicator.Value);
        Assert.Equal(3, run.World.CurrentLevelAnalyticsData.LevelNumber);
        Assert.Equal(2, OnDisk().GetInt("Level"));
    }
}
