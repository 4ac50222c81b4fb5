using System.Collections;
using System.Runtime.CompilerServices;
using Engine;

namespace Kestrow.UI;

/// <summary>Step routines of the screens as tasks.</summary>
public static class UIRoutines
{
    /// <summary>
    /// Runs <paramref name="routine"/> on <paramref name="owner"/> and completes when it has
    /// finished. The token stops it where it is and ends the task as cancelled; so does the
    /// owner's deactivation.
    /// </summary>
    public static async Task RunRoutine(this SceneScript owner, IEnumerator routine, CancellationToken token)
    {
        token.ThrowIfCancellationRequested();
        var finished = new StrongBox<bool>();
        var handle = owner.StartRoutine(Mark(routine, finished));
        using (token.Register(static h => ((RoutineHandle)h!).Stop(), handle))
        {
            if (handle.IsRunning) await Frames.WaitUntil(() => !handle.IsRunning, token);
        }

        if (!finished.Value) throw new OperationCanceledException(token);
    }

    /// <summary>Waits, one frame at a time, until the real time since start-up has passed its start plus <paramref name="seconds"/>.</summary>
    public static IEnumerator RealtimeDelay(float seconds)
    {
        var end = Time.RealtimeSinceStartup + seconds;
        while (Time.RealtimeSinceStartup <= end) yield return null;
    }

    private static IEnumerator Mark(IEnumerator routine, StrongBox<bool> finished)
    {
        yield return routine;
        finished.Value = true;
    }
}
