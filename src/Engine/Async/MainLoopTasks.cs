using Engine.Core;

namespace Engine.Async;

/// <summary>
/// Completes the waits of <see cref="Frames"/> from the frame loop. Continuations of tasks
/// awaited on the main thread run inline when their wait completes, so they resume in the
/// phase the wait names (update, after the physics step, end of frame).
/// </summary>
internal sealed class MainLoopTasks : IFramePhaseHandler
{
    private readonly EngineRuntime _runtime;
    private readonly List<Waiter> _frame = [];
    private readonly List<Waiter> _physics = [];
    private readonly List<Waiter> _endOfFrame = [];
    private readonly List<Waiter> _batch = [];
    private readonly List<(CancellationTokenSource Source, TimeClock Clock, double Until)> _cancelTimers = [];

    public MainLoopTasks(EngineRuntime runtime)
    {
        _runtime = runtime;
        Context = new MainLoopSynchronizationContext(runtime.LogHub);
        runtime.Loop.Register(FramePhase.Update, this, order: -1000);
        runtime.Loop.Register(FramePhase.AfterPhysicsStep, this, order: 1000);
        runtime.Loop.Register(FramePhase.EndOfFrame, this, order: -1000);
    }

    public MainLoopSynchronizationContext Context { get; }

    /// <summary>
    /// Cancelled waits still count here until the next pass over their list drops them.
    /// </summary>
    public int PendingWaits => _frame.Count + _physics.Count + _endOfFrame.Count;

    public void OnFramePhase(FramePhase phase)
    {
        switch (phase)
        {
            case FramePhase.Update:
                // The order matters: waits and timers added by posted work are seen in this same
                // update, and a timeout that expires together with a wait cancels it before
                // Complete can finish it.
                Context.Drain();
                RunCancelTimers();
                Complete(_frame);
                break;
            case FramePhase.AfterPhysicsStep:
                Complete(_physics);
                break;
            case FramePhase.EndOfFrame:
                Complete(_endOfFrame);
                break;
        }
    }

    public Task Wait(WaitKind kind, CancellationToken ct, float seconds = 0f, TimeClock clock = TimeClock.Scaled, Func<bool>? condition = null)
    {
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        var time = _runtime.Time;
        // The frame number and deadline are stamped for every kind, though IsDue reads them only
        // for NextFrame and Delay.
        var w = new Waiter(kind, time.FrameCount, clock, time.Now(clock) + seconds, condition);
        var list = kind switch
        {
            WaitKind.AfterPhysicsStep => _physics,
            WaitKind.EndOfFrame => _endOfFrame,
            _ => _frame,
        };
        list.Add(w);
        if (ct.CanBeCanceled) w.Registration = ct.Register(static s => ((Waiter)s!).Cancel(), w);
        w.Token = ct;
        return w.Task;
    }

    public void CancelAfter(CancellationTokenSource source, float seconds, TimeClock clock) =>
        _cancelTimers.Add((source, clock, _runtime.Time.Now(clock) + seconds));

    /// <summary>A new source cancelled after <paramref name="seconds"/>; disposing it before then forgets the timer.</summary>
    public CancellationTokenSource CancelAfter(float seconds, TimeClock clock)
    {
        var source = new LoopCancellation();
        CancelAfter(source, seconds, clock);
        return source;
    }

    private void RunCancelTimers()
    {
        for (var i = _cancelTimers.Count - 1; i >= 0; i--)
        {
            var (source, clock, until) = _cancelTimers[i];
            // A source its owner disposed (a wait that ended early) is dropped, not cancelled:
            // cancelling it would throw, and a frame's exception costs time and memory.
            if (source is LoopCancellation { IsDisposed: true })
            {
                _cancelTimers.RemoveAt(i);
                continue;
            }

            if (_runtime.Time.Now(clock) < until) continue;
            _cancelTimers.RemoveAt(i);
            try
            {
                source.Cancel();
            }
            catch (ObjectDisposedException)
            {
                // The owner already finished and disposed its source.
            }
            catch (AggregateException e)
            {
                _runtime.LogHub.Exception(e);
            }
        }
    }

    private void Complete(List<Waiter> list)
    {
        if (list.Count == 0) return;
        // Move out what is due first: completing runs continuations that may add new waits.
        var time = _runtime.Time;
        for (var i = 0; i < list.Count; i++)
        {
            var w = list[i];
            // Waits already cancelled or faulted are dropped here. Stepping back after a removal
            // revisits the index: with item 2 gone, the old item 3 is now at 2.
            if (w.Task.IsCompleted) { list.RemoveAt(i--); continue; }
            if (!w.IsDue(time)) continue;
            _batch.Add(w);
            list.RemoveAt(i--);
        }

        // A continuation that waits for the end of frame again lands in the list, not in this
        // batch, so it resumes one pass later instead of looping forever.
        for (var i = 0; i < _batch.Count; i++) _batch[i].Finish();
        _batch.Clear();
    }

    internal enum WaitKind
    {
        NextFrame,
        Delay,
        Condition,
        AfterPhysicsStep,
        EndOfFrame,
    }

    private sealed class Waiter : TaskCompletionSource
    {
        private readonly WaitKind _kind;
        private readonly int _frame;
        private readonly TimeClock _clock;
        private readonly double _until;
        private readonly Func<bool>? _condition;

        public Waiter(WaitKind kind, int frame, TimeClock clock, double until, Func<bool>? condition)
        {
            _kind = kind;
            _frame = frame;
            _clock = clock;
            _until = until;
            _condition = condition;
        }

        public CancellationTokenRegistration Registration { get; set; }
        public CancellationToken Token { get; set; }

        /// <summary>
        /// A delay of 0.5 asked in frame 100 at clock 10 is due from frame 101 once the clock
        /// reaches 10.5, less a tiny slack for rounding. Zero or negative delays therefore still
        /// take one frame.
        /// </summary>
        public bool IsDue(TimeState time) => _kind switch
        {
            WaitKind.NextFrame => time.FrameCount > _frame,
            WaitKind.Delay => time.FrameCount > _frame && time.Now(_clock) >= _until - 1e-9,
            WaitKind.Condition => SafeCondition(),
            _ => true,
        };

        private bool SafeCondition()
        {
            try
            {
                return _condition!();
            }
            catch (Exception e)
            {
                // A throwing condition faults the awaiting task, not the frame loop; false keeps
                // the waiter out of the batch.
                TrySetException(e);
                return false;
            }
        }

        public void Finish()
        {
            Registration.Dispose();
            // The Try form matters: an earlier continuation in the same batch may already have
            // cancelled this wait.
            TrySetResult();
        }

        public void Cancel()
        {
            Registration.Dispose();
            TrySetCanceled(Token);
        }
    }

    /// <summary>A source made by the loop, which knows when its owner has disposed it.</summary>
    private sealed class LoopCancellation : CancellationTokenSource
    {
        public bool IsDisposed { get; private set; }

        protected override void Dispose(bool disposing)
        {
            IsDisposed = true;
            base.Dispose(disposing);
        }
    }
}
