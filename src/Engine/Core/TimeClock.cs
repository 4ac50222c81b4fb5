namespace Engine.Core;

/// <summary>The three clocks of the engine.</summary>
public enum TimeClock
{
    /// <summary>Game time: unscaled time multiplied by <see cref="Time.TimeScale"/>.</summary>
    Scaled,

    /// <summary>Frame time that ignores the time scale.</summary>
    Unscaled,

    /// <summary>Real time since start-up (simulated by the headless host).</summary>
    Realtime,
}
