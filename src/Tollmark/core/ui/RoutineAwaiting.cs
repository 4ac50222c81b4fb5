using System.Collections;
using System.Runtime.CompilerServices;
using Engine;

namespace Tollmark.Core.UI;

internal static class RoutineAwaiting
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
        using (token.Register(static h => ((RoutineHandle)h!).Stop(), handle))
        {
            if (handle.IsRunning) await Frames.WaitUntil(() => !handle.IsRunning, token);
        }

        if (!finished.Value) throw new OperationCanceledException(token);
    }

    private static IEnumerator Mark(IEnumerator routine, StrongBox<bool> finished)
    {
        yield return routine;
        finished.Value = true;
    }
}
