using Engine.Core;

namespace Engine.Routines;

/// <summary>What a step routine waits for when it yields. Yielding null waits for the next frame.</summary>
public abstract class WaitInstruction
{
    internal abstract RoutineWake Wake { get; }

    /// <summary>For timed and conditional waits: true once the routine may go on.</summary>
    internal virtual bool IsDone(EngineRuntime runtime) => true;

    internal virtual void Begin(EngineRuntime runtime) { }
}

internal enum RoutineWake
{
    NextFrame,
    AfterPhysicsStep,
    EndOfFrame,
    Polled,
}

public static class Wait
{
    /// <summary>Resumes in the update phase of the next frame (same as yielding null).</summary>
    public static readonly WaitInstruction NextFrame = new PhaseWait(RoutineWake.NextFrame);

    /// <summary>Resumes right after the next physics step.</summary>
    public static readonly WaitInstruction PhysicsStep = new PhaseWait(RoutineWake.AfterPhysicsStep);

    /// <summary>Resumes at the end of this frame, after deferred destroys.</summary>
    public static readonly WaitInstruction EndOfFrame = new PhaseWait(RoutineWake.EndOfFrame);

    /// <summary>Resumes once <paramref name="seconds"/> have passed on <paramref name="clock"/>.</summary>
    public static WaitInstruction Seconds(float seconds, TimeClock clock = TimeClock.Scaled) => new SecondsWait(seconds, clock);

    public static WaitInstruction Until(Func<bool> condition) => new ConditionWait(condition, true);

    public static WaitInstruction While(Func<bool> condition) => new ConditionWait(condition, false);

    private sealed class PhaseWait(RoutineWake wake) : WaitInstruction
    {
        internal override RoutineWake Wake => wake;
    }

    private sealed class SecondsWait(float seconds, TimeClock clock) : WaitInstruction
    {
        private double _until;

        internal override RoutineWake Wake => RoutineWake.Polled;

        internal override void Begin(EngineRuntime runtime) => _until = runtime.Time.Now(clock) + seconds;

        internal override bool IsDone(EngineRuntime runtime) => runtime.Time.Now(clock) >= _until;
    }

    private sealed class ConditionWait(Func<bool> condition, bool until) : WaitInstruction
    {
        internal override RoutineWake Wake => RoutineWake.Polled;

        internal override bool IsDone(EngineRuntime runtime) => condition() == until;
    }
}
