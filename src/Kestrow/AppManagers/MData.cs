using Engine;
using Tollmark.Modules.Data;

namespace Kestrow.AppManagers;

// Interim: the full version comes with the application flow work.
public sealed class MData : DataManager<MData>
{
    public readonly ObservableValue<bool> SoundEnabled = new(true);
    public readonly ObservableValue<bool> VibrationEnabled = new(true);
    public readonly ObservableValue<int> Level = new(0);
    public readonly ObservableValue<int> Money = new(0);
    public readonly ObservableValue<bool> TutorialCompleted = new(false);
    public readonly ObservableValue<int> GamesPlayed = new(0);
    public readonly ObservableValue<int> LevelIndicator = new(0);

    protected override Task ManagerInitialization()
    {
        BindBoolRP(SoundEnabled, "SoundEnabled", true, false);
        BindBoolRP(VibrationEnabled, "VibrationEnabled", true, false);
        BindIntRP(Level, "Level", 0, true);
        BindIntRP(Money, "Money", 0, false);
        BindBoolRP(TutorialCompleted, "TutorialCompleted", false, true);
        BindIntRP(GamesPlayed, "GamesPlayed", 0, false);
        LevelIndicator.Value = Level.Value;
        return Task.CompletedTask;
    }
}
