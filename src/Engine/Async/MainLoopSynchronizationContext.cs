using System.Collections.Concurrent;
using Engine.Logging;

namespace Engine.Async;

/// <summary>
/// The single-threaded context of the frame loop. Work posted from any thread (an HTTP reply,
/// an awaited continuation) runs on the main thread in the update phase.
/// </summary>
public sealed class MainLoopSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly LogHub _log;
    private readonly int _mainThreadId;

    public MainLoopSynchronizationContext(LogHub log)
    {
        _log = log;
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public int PendingCount => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (!IsMainThread) throw new NotSupportedException("Send from another thread would block on the frame loop; use Post.");
        d(state);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs the work queued before this call; work queued meanwhile waits for the next frame.</summary>
    public void Drain()
    {
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                // An async void method that threw lands here: never lose it.
                _log.Error("Unhandled exception in main-loop work: " + e, null);
            }
        }
    }
}
