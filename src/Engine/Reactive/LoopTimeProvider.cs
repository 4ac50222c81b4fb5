namespace Engine;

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

    internal double Now => _time.Now(Clock);

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => (long)(Now * TimeSpan.TicksPerSecond);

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
        var now = Now;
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
        private const double Epsilon = 1e-9;
        private readonly LoopTimeProvider _owner;
        private readonly TimerCallback _callback;
        private readonly object? _state;
        private double _dueAt = double.PositiveInfinity;
        private double _period;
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
                _period = period == Timeout.InfiniteTimeSpan ? 0 : period.TotalSeconds;
                _dueAt = dueTime == Timeout.InfiniteTimeSpan ? double.PositiveInfinity : _owner.Now + dueTime.TotalSeconds;
                _owner.Schedule(this, !double.IsPositiveInfinity(_dueAt));
                return true;
            }
        }

        public bool IsDue(double now) => now >= _dueAt - Epsilon;

        /// <summary>Claims this frame's firing and sets the next due time; false if it was changed or disposed meanwhile.</summary>
        public bool TryAdvance(double now)
        {
            lock (_owner._scheduled)
            {
                if (_disposed || !IsDue(now)) return false;
                if (_period > 0)
                {
                    _dueAt += _period;
                    if (IsDue(now)) _dueAt += _period * (Math.Floor((now - _dueAt) / _period) + 1);
                }
                else
                {
                    _dueAt = double.PositiveInfinity;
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
