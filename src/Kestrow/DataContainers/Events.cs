namespace Kestrow.DataContainers;

/// <summary>
/// The round's application-wide signals. Gameplay decides a round by firing
/// <see cref="WinConditionReached"/> or <see cref="LoseConditionReached"/>; the round manager
/// turns the first of them into the end of the round and tells everyone through
/// <see cref="RoundStarted"/> and <see cref="RoundFinished"/> (true for a win). Subscribers are
/// called synchronously, in subscription order. The signals are created afresh for every run,
/// so a subscriber left over from an earlier run is never called.
/// </summary>
public static class Events
{
    static Events()
    {
        Create();
        EngineRuntime.RunStarted += static _ => Create();
    }

    /// <summary>A round has begun; gameplay starts.</summary>
    public static Signal RoundStarted { get; private set; } = null!;

    /// <summary>The round is over: true when it was won.</summary>
    public static Signal<bool> RoundFinished { get; private set; } = null!;

    /// <summary>The player has won the round (fired by gameplay and the debug options).</summary>
    public static Signal WinConditionReached { get; private set; } = null!;

    /// <summary>The player has lost the round (fired by gameplay).</summary>
    public static Signal LoseConditionReached { get; private set; } = null!;

    private static void Create()
    {
        RoundStarted = new Signal();
        RoundFinished = new Signal<bool>();
        WinConditionReached = new Signal();
        LoseConditionReached = new Signal();
    }
}
