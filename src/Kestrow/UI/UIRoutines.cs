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
        try
        {
            if (handle.IsRunning) await Frames.WaitUntil(() => !handle.IsRunning, token);
        }
        finally
        {
            // Stopped here rather than from a token callback: the wait's own cancellation may
            // resume this method inside Cancel(), before a later-run callback would get its turn.
            handle.Stop();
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
