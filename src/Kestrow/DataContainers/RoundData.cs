using Engine;

namespace Kestrow.DataContainers;

/// <summary>
/// Values the whole game shares about the round in play, created afresh for every run.
/// </summary>
public static class RoundData
{
    static RoundData()
    {
        Create();
        EngineRuntime.RunStarted += static _ => Create();
    }

    /// <summary>Extra money for the current round, added to the configured reward; reset to 0 at every launch.</summary>
    public static ObservableValue<int> AdditionalRoundReward { get; private set; } = null!;

    /// <summary>
    /// The point the player character is walking to: emptied when a level loads, set by the
    /// shooting-point progress, followed by the player's movement.
    /// </summary>
    public static ObservableValue<Transform?> CurrentPlayerPathTargetT { get; private set; } = null!;

    private static void Create()
    {
        AdditionalRoundReward = new ObservableValue<int>(0);
        CurrentPlayerPathTargetT = new ObservableValue<Transform?>(null);
    }
}
