using System.ComponentModel;
using System.Runtime.CompilerServices;
using Kestrow.AppManagers;
using Kestrow.DataContainers;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Debug;

/// <summary>
/// What testers get in the debug panel ("Dev Panel" category): the money and the level as
/// editable values, and commands to win the round, jump to the next or previous level, and
/// wipe the saved progress (which then ends the run cleanly, saves flushed, so the next start
/// is a fresh install). The values read and write the saved data directly; the commands wait
/// for the managers they need.
/// </summary>
public sealed class DebugOptions : INotifyPropertyChanged
{
    public const string Category = "Dev Panel";

    /// <summary>The shared instance handed to the debug panel.</summary>
    public static DebugOptions Current { get; } = new();

    public event PropertyChangedEventHandler? PropertyChanged;

    /// <summary>The saved money; a negative value is stored as 0.</summary>
    [Category(Category)]
    public int CurrentMoney
    {
        get => Managers.Resolve<MData>()?.Money.Value ?? 0;
        set
        {
            if (Managers.Resolve<MData>() is { } data) data.Money.Value = Math.Max(0, value);
        }
    }

    /// <summary>
    /// The saved level counter and the level shown; the level on screen changes at the next
    /// load. A negative value is stored as 0 (a negative counter would break the level choice).
    /// </summary>
    [Category(Category)]
    public int CurrentLevel
    {
        get => Managers.Resolve<MData>()?.Level.Value ?? 0;
        set
        {
            if (Managers.Resolve<MData>() is not { } data) return;
            data.Level.Value = Math.Max(0, value);
            data.LevelIndicator.Value = data.Level.Value;
        }
    }

    [Category(Category)]
    public void WinRound() => Events.WinConditionReached.Fire();

    [Category(Category)]
    public Task LaunchNextLevel() => JumpLevel(+1);

    [Category(Category)]
    public Task LaunchPreviousLevel() => JumpLevel(-1);

    /// <summary>Deletes every saved key, then quits: nothing in memory can write the old progress back.</summary>
    [Category(Category)]
    public async Task ResetData()
    {
        var data = await Managers.ResolveAsync<MData>();
        if (data == null) return;
        data.ResetData();
        Application.Quit("the saved data was reset from the debug panel");
    }

    private void OnPropertyChanged([CallerMemberName] string? propertyName = null) =>
        PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(propertyName));

    private static async Task JumpLevel(int step)
    {
        var data = await Managers.ResolveAsync<MData>();
        var game = await Managers.ResolveAsync<MGame>();
        var world = await Managers.ResolveAsync<MWorld>();
        if (data == null || game == null || world == null) return;
        data.Level.Value = Math.Max(0, data.Level.Value + step);
        data.LevelIndicator.Value = data.Level.Value;
        await world.UnloadLevel();
        await world.LoadLevel();
        await Frames.Delay(0.1f);
        await game.LaunchRound();
    }
}
