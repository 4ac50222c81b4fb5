using System.Collections;
using System.Runtime.CompilerServices;

namespace Tollmark.Core.UI;

/// <summary>Step routines as tasks, for screens and their animations.</summary>
public static class RoutineAwaiting
{
    /// <summary>
    /// Runs a step routine on <paramref name="owner"/> and completes when it has finished. The
    /// token stops it; so does the owner's deactivation, which also ends the task as cancelled.
    /// </summary>
    public static async Task AwaitRoutine(this SceneScript owner, IEnumerator routine, CancellationToken token)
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
            // Stopped here rather than from a token callback: the wait's own cancellation can
            // resume this method inside Cancel() and dispose such a callback before its turn,
            // which left the routine running after the task had ended as cancelled.
            handle.Stop();
        }

        if (!finished.Value) throw new OperationCanceledException(token);
    }

    private static IEnumerator Mark(IEnumerator routine, StrongBox<bool> finished)
    {
        yield return routine;
        finished.Value = true;
    }
}
