using Kestrow.AppManagers;
using Kestrow.DataContainers;
using Kestrow.Tests.AppCore;

namespace Kestrow.Tests.AppManagers;

/// <summary>The level counter and the money stay in their ranges, whatever the file held and however they change.</summary>
public sealed class SavedRangeTests : IDisposable
{
    private readonly TempDir _dir = new("ranges");

    public void Dispose() => _dir.Dispose();

    private string Data => _dir.File("data");

    private PrefsStore Store() => PrefsStore.OpenIn(Data, new LogHub());

    /// <summary>Writes the file the way earlier runs would: the backup first (when given), then the file itself.</summary>
    private void Saved((int Level, int Money)? backup, (int Level, int Money) file)
    {
        Directory.CreateDirectory(Data);
        var s = Store();
        foreach (var (level, money) in backup is { } b ? new[] { b, file } : [file])
        {
            s.SetInt(MData.LevelKey, level);
            s.SetInt(MData.MoneyKey, money);
            Assert.True(s.Save());
        }
    }

    public static TheoryData<string, int, int, int?, int?, int, int, string?> Cases => new()
    {
        // name, saved level, saved money, backup level, backup money, level loaded, money loaded, warning mentions
        { "in range", 3, 40, null, null, 3, 40, null },
        { "negative level, no backup", -5, 40, null, null, 0, 40, "clamped" },
        { "the largest int as level, no backup", int.MaxValue, 40, null, null, MData.MaxLevel, 40, "clamped" },
        { "negative money, no backup", 3, -1, null, null, 3, 0, "clamped" },
        { "negative level, sound backup", -5, 40, 2, 30, 2, 30, "backup" },
        { "huge money, sound backup", 3, int.MaxValue, 2, 30, 2, 30, "backup" },
        { "backup out of range too", -5, 40, -7, 30, 0, 40, "clamped" },
        { "the largest level in range", MData.MaxLevel, MData.MaxMoney, null, null, MData.MaxLevel, MData.MaxMoney, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_saved_value_out_of_range_is_damage_restored_from_the_backup_or_clamped(
        string name, int level, int money, int? backupLevel, int? backupMoney, int loadedLevel, int loadedMoney, string? warning)
    {
        _ = name; // names the case in the test list
        Saved(backupLevel is { } bl ? (bl, backupMoney!.Value) : null, (level, money));

        using var run = GameRun.Launch(Data);
        run.RunUntilMenu();

        Assert.Equal((loadedLevel, loadedMoney), (run.Data.Level.Value, run.Data.Money.Value));
        Assert.Equal(loadedLevel, run.Data.LevelIndicator.Value);
        Assert.NotNull(run.World.CurrentLevel.Value);
        Assert.Empty(run.Errors);
        if (warning == null)
        {
            Assert.Empty(run.Warnings);
        }
        else
        {
            var line = Assert.Single(run.Warnings);
            Assert.Contains(warning, line, StringComparison.Ordinal);
            Assert.Contains(level is < 0 or > MData.MaxLevel ? "\"Level\"" : "\"Money\"", line, StringComparison.Ordinal);
        }

        // What was loaded is what the file holds now.
        var disk = Store();
        Assert.Equal((loadedLevel, loadedMoney), (disk.GetInt(MData.LevelKey), disk.GetInt(MData.MoneyKey)));
    }

    [Fact]
    public void Every_change_saturates_at_the_range_instead_of_overflowing()
    {
        Saved(null, (MData.MaxLevel, MData.MaxMoney - 10));
        using var run = GameRun.Launch(Data);
        run.RunUntilMenu();
        var d = run.Data;

        // A won round at the last level number, then its reward: both stop at their bound.
        run.Await(run.Game.LaunchRound());
        Events.WinConditionReached.Fire();
        Assert.True(run.Host.RunUntil(() => run.UI.CurrentWindow.CurrentValue is Kestrow.UI.UIWRoundEnd, 5f));
        Assert.Equal(MData.MaxLevel, d.Level.Value);
        d.PayRoundReward(int.MaxValue);
        Assert.Equal(MData.MaxMoney, d.Money.Value);

        d.Level.Value = -3;
        d.Money.Value = int.MinValue;
        Assert.Equal((0, 0), (d.Level.Value, d.Money.Value));
        Assert.Equal((0, 0), (Store().GetInt(MData.LevelKey), Store().GetInt(MData.MoneyKey)));
    }
}
