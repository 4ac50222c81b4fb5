using System.Numerics;

namespace Kestrow.Systems;

/// <summary>What killed an enemy.</summary>
public enum KillCause
{
    /// <summary>A thrown body hit it.</summary>
    ThrownBody,

    /// <summary>A barrel's blast.</summary>
    Blast,

    /// <summary>The gun threw the enemy itself.</summary>
    Thrown,
}

/// <summary>
/// One kill as play's answer sees it: where (in the world), why, its place in a combo (1 for a
/// kill on its own), the share of the round's reward it stands for, and whether it cleared its
/// shooting point or the whole round.
/// </summary>
public readonly record struct KillMoment(Vector3 Position, KillCause Cause, int Combo, int Coins, bool LastOfPoint, bool LastOfRound);

/// <summary>
/// The moments of play the screens answer (the kill text, the combo, the coins), fired by the
/// kill feedback. Created afresh for every run, so a screen of an earlier run is never called.
/// </summary>
public static class PlayMoments
{
    static PlayMoments()
    {
        Create();
        EngineRuntime.RunStarted += static _ => Create();
    }

    /// <summary>An enemy has been killed.</summary>
    public static Signal<KillMoment> Killed { get; private set; } = null!;

    private static void Create() => Killed = new Signal<KillMoment>();
}
