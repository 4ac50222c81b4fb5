using Engine.Core;

namespace Engine.Async;

/// <summary>
/// Waits on the frame loop's clocks, for async game code. Each returns a task whose
/// continuation resumes on the main loop; a cancelled token ends it with a cancellation.
/// </summary>
public static class Frames
{
    private static MainLoopTasks T => EngineRuntime.Current.Tasks;

    /// <summary>Resumes in the update phase of the next frame.</summary>
    public static Task NextFrame(CancellationToken ct = default) => T.Wait(MainLoopTasks.WaitKind.NextFrame, ct);

    /// <summary>Resumes after <paramref name="count"/> frames (at least one).</summary>
    public static async Task DelayFrames(int count, CancellationToken ct = default)
    {
        for (var i = 0; i < Math.Max(1, count); i++) await NextFrame(ct);
    }

    /// <summary>Resumes once <paramref name="seconds"/> have passed on <paramref name="clock"/>, no earlier than next frame.</summary>
    public static Task Delay(float seconds, TimeClock clock = TimeClock.Scaled, CancellationToken ct = default) =>
        T.Wait(MainLoopTasks.WaitKind.Delay, ct, seconds, clock);

    public static Task Delay(float seconds, CancellationToken ct) => Delay(seconds, TimeClock.Scaled, ct);

    /// <summary>Checks <paramref name="condition"/> every frame in the update phase; resumes when it holds.</summary>
    public static Task WaitUntil(Func<bool> condition, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return T.Wait(MainLoopTasks.WaitKind.Condition, ct, condition: condition);
    }

    public static Task WaitWhile(Func<bool> condition, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return WaitUntil(() => !condition(), ct);
    }

    /// <summary>Resumes right after the next physics step.</summary>
    public static Task AfterPhysicsStep(CancellationToken ct = default) => T.Wait(MainLoopTasks.WaitKind.AfterPhysicsStep, ct);

    /// <summary>Resumes at the end of the current frame, after deferred destroys.</summary>
    public static Task EndOfFrame(CancellationToken ct = default) => T.Wait(MainLoopTasks.WaitKind.EndOfFrame, ct);

    /// <summary>A source that the frame loop cancels after <paramref name="seconds"/> on <paramref name="clock"/>.</summary>
    public static CancellationTokenSource CancelAfter(float seconds, TimeClock clock = TimeClock.Scaled) => T.CancelAfter(seconds, clock);

    /// <summary>Has the frame loop cancel an existing source after <paramref name="seconds"/>.</summary>
    public static void CancelAfter(CancellationTokenSource source, float seconds, TimeClock clock = TimeClock.Scaled) =>
        T.CancelAfter(source, seconds, clock);
}
