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

    /// <summary>
    /// How far the round in play has come, 0 to 1: the share of the route's shooting points
    /// cleared, each point counted by its enemies killed; set by the shooting-point progress,
    /// shown by the HUD's progress bar.
    /// </summary>
    public static ObservableValue<float> RoundProgress { get; private set; } = null!;

    private static void Create()
    {
        AdditionalRoundReward = new ObservableValue<int>(0);
        RoundProgress = new ObservableValue<float>(0f);
        CurrentPlayerPathTargetT = new ObservableValue<Transform?>(null);
    }
}
