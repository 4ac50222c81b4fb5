using Engine.Core;
using Engine.Logging;

namespace Engine.Reactive;

/// <summary>
/// A <see cref="TimeProvider"/> that reads one of the engine's clocks (scaled, unscaled or
/// real time) and whose timers are fired by the frame loop in the update phase, on the main
/// thread. R3's time operators (Delay, Interval, Timer, Debounce...) given this provider follow
/// that clock: on the scaled clock a time scale of 0 holds them. A timer fires at most once per
/// frame; a periodic timer keeps its phase (the next due time is counted from the last due
/// time, not from the frame that fired it) and periods missed in one long frame are dropped.
/// <see cref="GetUtcNow"/> is the wall-clock time when the provider was created plus the
/// clock's reading, so it advances with the clock.
/// </summary>
public sealed class LoopTimeProvider : TimeProvider, IFramePhaseHandler
{
    private readonly TimeState _time;
    private readonly LogHub _log;
    private readonly DateTimeOffset _epoch = DateTimeOffset.UtcNow;
    private readonly List<LoopTimer> _scheduled = [];
    private readonly List<LoopTimer> _due = [];

    internal LoopTimeProvider(TimeState time, TimeClock clock, LogHub log)
    {
        _time = time;
        _log = log;
        Clock = clock;
    }

    public TimeClock Clock { get; }

    /// <summary>Timers waiting to fire.</summary>
    public int ScheduledTimerCount
    {
        get
        {
            lock (_scheduled) return _scheduled.Count;
        }
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    /// <summary>The clock in 100 ns ticks. Timers are kept in the same ticks, so they agree exactly with R3's elapsed-time checks.</summary>
    public override long GetTimestamp() => (long)Math.Round(_time.Now(Clock) * TimeSpan.TicksPerSecond);

    public override DateTimeOffset GetUtcNow() => _epoch.AddTicks(GetTimestamp());

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timer = new LoopTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    void IFramePhaseHandler.OnFramePhase(FramePhase phase) => Tick();

    internal void Tick()
    {
        var now = GetTimestamp();
        lock (_scheduled)
        {
            for (var i = 0; i < _scheduled.Count; i++)
                if (_scheduled[i].IsDue(now)) _due.Add(_scheduled[i]);
        }

        if (_due.Count == 0) return;
        // Callbacks may create, change or dispose timers (this one included): fire from a copy.
        for (var i = 0; i < _due.Count; i++)
        {
            var timer = _due[i];
            if (!timer.TryAdvance(now)) continue;
            try
            {
                timer.Invoke();
            }
            catch (Exception e)
            {
                _log.Error("Unhandled exception in a timer callback: " + e, null);
            }
        }

        _due.Clear();
    }

    private void Schedule(LoopTimer timer, bool scheduled)
    {
        lock (_scheduled)
        {
            var i = _scheduled.IndexOf(timer);
            if (scheduled && i < 0) _scheduled.Add(timer);
            else if (!scheduled && i >= 0) _scheduled.RemoveAt(i);
        }
    }

    private sealed class LoopTimer : ITimer
    {
        private const long Never = long.MaxValue;
        private readonly LoopTimeProvider _owner;
        private readonly TimerCallback _callback;
        private readonly object? _state;
        private long _dueAt = Never;
        private long _period;
        private bool _disposed;

        public LoopTimer(LoopTimeProvider owner, TimerCallback callback, object? state)
        {
            _owner = owner;
            _callback = callback;
            _state = state;
        }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            ValidateSpan(dueTime, nameof(dueTime));
            ValidateSpan(period, nameof(period));
            lock (_owner._scheduled)
            {
                if (_disposed) return false;
                // A zero period, like an infinite one, means a single shot: firing every frame forever is never meant.
                _period = period == Timeout.InfiniteTimeSpan ? 0 : period.Ticks;
                var now = _owner.GetTimestamp();
                _dueAt = dueTime == Timeout.InfiniteTimeSpan || dueTime.Ticks >= Never - now ? Never : now + dueTime.Ticks;
                _owner.Schedule(this, _dueAt != Never);
                return true;
            }
        }

        public bool IsDue(long now) => now >= _dueAt;

        /// <summary>Claims this frame's firing and sets the next due time; false if it was changed or disposed meanwhile.</summary>
        public bool TryAdvance(long now)
        {
            lock (_owner._scheduled)
            {
                if (_disposed || !IsDue(now)) return false;
                if (_period > 0)
                {
                    _dueAt += _period;
                    if (IsDue(now)) _dueAt += _period * (((now - _dueAt) / _period) + 1);
                }
                else
                {
                    _dueAt = Never;
                    _owner.Schedule(this, false);
                }

                return true;
            }
        }

        public void Invoke() => _callback(_state);

        public void Dispose()
        {
            lock (_owner._scheduled)
            {
                if (_disposed) return;
                _disposed = true;
                _owner.Schedule(this, false);
            }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }

        private static void ValidateSpan(TimeSpan span, string name)
        {
            if (span < TimeSpan.Zero && span != Timeout.InfiniteTimeSpan)
                throw new ArgumentOutOfRangeException(name, span, "A timer's times are zero or more, or infinite.");
        }
    }
}
