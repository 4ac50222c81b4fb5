using Kestrow.Configs;
using Kestrow.DataContainers;
using R3;
using Tollmark.Core.ManagersCore;

namespace Kestrow.AppManagers;

/// <summary>
/// Raises the difficulty level after a configured number of wins in a row and lowers it after
/// a configured number of losses in a row, within bounds, once enough rounds have been played.
/// The round counters are saved; the difficulty itself starts at 0 on every launch.
/// </summary>
public sealed class MDynamicDifficulty : Manager<MDynamicDifficulty>
{
    private DynamicDifficultyConfig? _difConfig;
    private MData? _data;

    /// <summary>Authors the configuration, as the scene holds it (before the manager is enabled).</summary>
    public void SetConfig(DynamicDifficultyConfig? config) => _difConfig = config;

    protected override async Task ManagerInitialization()
    {
        if (_difConfig == null)
        {
            Engine.Logging.Log.Error("[DynamicDifficultyManager]: Difficulty config is not stated", this);
            AbortRegistration();
            return;
        }

        _data = await Managers.ResolveAsync<MData>();
        if (_data == null)
        {
            Engine.Logging.Log.Error("[DynamicDifficultyManager]: MData is missing; the difficulty does not adapt", this);
            AbortRegistration();
            return;
        }

        Events.RoundFinished.Subscribe(this, static (won, m) => m.AdjustDifficulty(won)).AddTo(LifetimeDisposables);
    }

    public void AdjustDifficulty(bool roundWon)
    {
        var data = _data;
        var config = _difConfig;
        if (data == null || config == null) return;
        data.RoundsPlayed.Value++;
        if (data.RoundsPlayed.Value <= config.MatchesCoundStartAfter) return;

        if (roundWon)
        {
            data.WinsInARow.Value++;
            data.LosesInARow.Value = 0;
            if (data.WinsInARow.Value < config.WinsInARowToIncreaseDifficulty) return;
            IncreaseDifficulty();
        }
        else
        {
            data.WinsInARow.Value = 0;
            data.LosesInARow.Value++;
            if (data.LosesInARow.Value < config.LosesInARowToDecreaseDifficulty) return;
            DecreaseDifficulty();
        }

        data.WinsInARow.Value = 0;
        data.LosesInARow.Value = 0;
    }

    public void IncreaseDifficulty()
    {
        if (_data == null || _difConfig == null) return;
        if (_difConfig.MinMaxDifficulties.Y > _data.CurrentDifficulty.Value) _data.CurrentDifficulty.Value++;
    }

    public void DecreaseDifficulty()
    {
        if (_data == null || _difConfig == null) return;
        if (_difConfig.MinMaxDifficulties.X < _data.CurrentDifficulty.Value) _data.CurrentDifficulty.Value--;
    }
}
