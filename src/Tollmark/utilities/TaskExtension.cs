namespace Tollmark.Utilities;

public static class TaskExtension
{
    /// <summary>
    /// Lets a task run on without the caller awaiting it. Its failure is reported to the
    /// engine's log as an unhandled error instead of being lost.
    /// </summary>
    public static void RunParallel(this Task task) => task.Forget();
}
