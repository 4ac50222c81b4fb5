using Engine.Logging;

namespace Engine.Async;

public static class TaskExtensions
{
    /// <summary>
    /// Lets a task run without awaiting it. A failure is logged as an unhandled error (a
    /// cancellation is not a failure), so nothing is lost.
    /// </summary>
    public static void Forget(this Task task, object? context = null)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            Report(task, context);
            return;
        }

        var hub = Log.Hub;
        task.ContinueWith(
            static (t, state) =>
            {
                var (h, ctx) = ((LogHub, object?))state!;
                Report(t, ctx, h);
            },
            (hub, context),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private static void Report(Task t, object? context, LogHub? hub = null)
    {
        if (!t.IsFaulted) return;
        var e = t.Exception!.InnerExceptions.Count == 1 ? t.Exception.InnerException! : t.Exception;
        if (e is OperationCanceledException) return;
        (hub ?? Log.Hub).Error("Unhandled exception in a task that was not awaited: " + e, context);
    }
}
