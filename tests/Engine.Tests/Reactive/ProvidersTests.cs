/*
 * Tests how the engine drives R3: frame providers that tick in the update, late update and physics
 * phases, and time providers that follow the scaled, unscaled and realtime clocks. A headless host
 * steps frames of 1/60 s, so expected results can be given as frame numbers. Subscriptions go into
 * _subs, and callbacks note the frame or step in which they ran. Signals are fired either directly
 * between frames or from a FireAt script inside a chosen frame.
 */
using Engine.Tests.Async;
using R3;

namespace Engine.Tests.Reactive;

public sealed class ProvidersTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _trace = [];
    private readonly DisposableBag _subs = new();

    public void Dispose()
    {
        // Subscriptions end first, while the run whose providers carry them still exists.
        _subs.Dispose();
        _host.Dispose();
    }

    /// <summary>Fires a signal from a script's OnUpdate (or OnPhysicsStep) of a chosen frame.</summary>
    private sealed class FireAt : SceneScript
    {
        public int Frame;
        public Action? Fire;
        public bool InPhysicsStep;

        protected override void OnUpdate()
        {
            if (!InPhysicsStep && Time.FrameCount == Frame) Fire?.Invoke();
        }

        protected override void OnPhysicsStep()
        {
            // Runs for each fixed step inside the chosen frame, and a frame may hold none, so
            // Frame has to name one that contains a step.
            if (InPhysicsStep && Time.FrameCount == Frame) Fire?.Invoke();
        }
    }

    [Fact]
    public void The_runs_providers_are_R3s_defaults_while_it_is_current_and_the_old_ones_return_after()
    {
        Assert.Same(_host.Runtime.Reactive.Update, ObservableSystem.DefaultFrameProvider);
        Assert.Same(_host.Runtime.Reactive.ScaledTime, ObservableSystem.DefaultTimeProvider);
        // Ending the run must put the earlier defaults back. The class's own Dispose disposes this
        // host again afterwards, so a second call has to be harmless.
        _host.Dispose();
        Assert.IsNotType<LoopFrameProvider>(ObservableSystem.DefaultFrameProvider);
        Assert.IsNotType<LoopTimeProvider>(ObservableSystem.DefaultTimeProvider);

        using var next = new HeadlessHost();
        Assert.Same(next.Runtime.Reactive.Update, ObservableSystem.DefaultFrameProvider);
    }

    /// <summary>
    /// Expected traces of two frames. The 0.02 s step is not yet due after frame 1 (0.0167 s) but
    /// is in frame 2 (0.0333 s), where it runs ahead of the update. Tick numbers are the provider's
    /// own count, so the physics provider shows 1 in frame 2.
    /// </summary>
    public static TheoryData<string, string[]> Phases => new()
    {
        { "update", ["update 1", "tick 1", "late 1", "step", "update 2", "tick 2", "late 2"] },
        { "late", ["update 1", "late 1", "tick 1", "step", "update 2", "late 2", "tick 2"] },
        { "physics", ["update 1", "late 1", "step", "tick 1", "update 2", "late 2"] },
    };

    [Theory]
    [MemberData(nameof(Phases))]
    public void Each_frame_provider_ticks_in_its_phase_with_its_count(string phase, string[] expected)
    {
        PhaseTrace.Create(_trace);
        FrameProvider provider = phase switch
        {
            "update" => FrameProviders.Update,
            "late" => FrameProviders.LateUpdate,
            _ => FrameProviders.PhysicsStep,
        };
        Observable.EveryUpdate(provider).Subscribe(_ => _trace.Add($"tick {provider.GetFrameCount()}")).AddTo(_subs);
        _host.RunFrames(2);
        Assert.Equal(expected, _trace);
    }

    [Fact]
    public void The_physics_step_provider_ticks_once_per_fixed_step()
    {
        var ticks = 0;
        Observable.EveryUpdate(FrameProviders.PhysicsStep).Subscribe(_ => ticks++).AddTo(_subs);
        _host.RunFrames(60);
        Assert.Equal(_host.Runtime.Time.FixedStepCount, ticks);
        // Sixty frames make one second, which holds 50 steps of 0.02 s; the literal catches the
        // case where both counts above are wrong together.
        Assert.Equal(50, ticks);
    }

    /// <summary>
    /// The first value names the provider, not the firing phase: "update" and "late" both fire from
    /// OnUpdate of frame 5. The provider's tick for frame 5 is still to come then and must not
    /// count as the next frame, so delivery is in 6. Fired after frame 4 has ended, the next frame
    /// is 5.
    /// </summary>
    [Theory]
    [InlineData("update", 5, 6)]
    [InlineData("late", 5, 6)]
    [InlineData("between frames", 4, 5)]
    public void DelayFrame_1_delivers_in_the_next_frame(string firedFrom, int firedIn, int expectedFrame)
    {
        var signal = new Signal<int>();
        var delivered = new List<int>();
        var provider = firedFrom == "late" ? FrameProviders.LateUpdate : FrameProviders.Update;
        signal.DelayFrame(1, provider).Subscribe(_ => delivered.Add(Time.FrameCount)).AddTo(_subs);
        if (firedFrom == "between frames")
        {
            // After frame 4 has run and before frame 5 starts.
            _host.RunFrames(firedIn);
            signal.Fire(1);
        }
        else
        {
            var o = new SceneObject("firer").AddScript<FireAt>();
            o.Frame = firedIn;
            o.Fire = () => signal.Fire(1);
        }

        _host.RunFrames(10);
        Assert.Equal([expectedFrame], delivered);
    }

    [Fact]
    public void DelayFrame_1_on_the_physics_step_delivers_in_the_next_step()
    {
        var signal = new Signal<int>();
        long firedAt = -1, deliveredAt = -1;
        // Measured in fixed steps rather than frames, because a frame without a step would make
        // frame numbers misleading.
        signal.DelayFrame(1, FrameProviders.PhysicsStep).Subscribe(_ => deliveredAt = _host.Runtime.Time.FixedStepCount).AddTo(_subs);
        var o = new SceneObject("firer").AddScript<FireAt>();
        o.InPhysicsStep = true;
        o.Frame = 4;
        o.Fire = () =>
        {
            firedAt = _host.Runtime.Time.FixedStepCount;
            signal.Fire(1);
        };
        _host.RunFrames(10);
        Assert.True(firedAt > 0);
        Assert.Equal(firedAt + 1, deliveredAt);
    }

    /// <summary>
    /// The delay is one second, or 60 frames, divided by the time scale for clocks that follow it:
    /// half speed gives 120 and double speed 30. At scale 0 scaled time stands still and delivered
    /// keeps its -1, while the unscaled and realtime clocks still reach frame 60.
    /// </summary>
    [Theory]
    [InlineData(null, 1f, 60)]
    [InlineData(null, 0.5f, 120)]
    [InlineData(null, 2f, 30)]
    [InlineData(null, 0f, -1)]
    [InlineData(TimeClock.Scaled, 0.5f, 120)]
    [InlineData(TimeClock.Unscaled, 0.5f, 60)]
    [InlineData(TimeClock.Realtime, 0f, 60)]
    public void Delay_follows_game_time_and_its_time_scale_unless_given_another_clock(TimeClock? clock, float timeScale, int expectedFrame)
    {
        Time.TimeScale = timeScale;
        var signal = new Signal<int>();
        var delivered = -1;
        // Without a clock the overload takes R3's default time provider, which the run has set to
        // its scaled time.
        var delayed = clock is { } c ? signal.Delay(TimeSpan.FromSeconds(1), TimeProviders.For(c)) : signal.Delay(TimeSpan.FromSeconds(1));
        delayed.Subscribe(_ => delivered = Time.FrameCount).AddTo(_subs);
        signal.Fire(1);
        _host.RunFrames(200);
        Assert.Equal(expectedFrame, delivered);
    }

    [Fact]
    public void Interval_keeps_its_phase_instead_of_drifting_by_the_frame_remainder()
    {
        // 25 ms periods at 60 frames per second: due at 25, 50, 75, 100 ms, so frames 2, 3, 5 and 6.
        var frames = new List<int>();
        Observable.Interval(TimeSpan.FromSeconds(0.025)).Subscribe(_ => frames.Add(Time.FrameCount)).AddTo(_subs);
        _host.RunFrames(6);
        // Restarting each 25 ms wait from the frame that delivered the last one would round every
        // period up to two frames and give 2, 4, 6.
        Assert.Equal([2, 3, 5, 6], frames);
    }

    [Fact]
    public void Timers_fire_in_the_update_phase_and_stop_when_disposed_or_changed()
    {
        var provider = TimeProviders.Unscaled;
        var fired = new List<string>();
        // Declared before it is assigned so that the callback can dispose the very timer that is
        // running it.
        ITimer? self = null;
        self = provider.CreateTimer(_ => { fired.Add($"once {Time.FrameCount}"); self!.Dispose(); }, null, TimeSpan.Zero, TimeSpan.FromSeconds(0.01));
        using var later = provider.CreateTimer(_ => fired.Add($"later {Time.FrameCount}"), null, TimeSpan.FromSeconds(0.05), Timeout.InfiniteTimeSpan);
        using var never = provider.CreateTimer(_ => fired.Add("never"), null, TimeSpan.FromSeconds(0.02), Timeout.InfiniteTimeSpan);
        // An infinite due time disarms the timer without disposing it, so Change still returns
        // true; on the disposed timer below it returns false.
        Assert.True(never.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan));
        _host.RunFrames(10);
        // A due time of zero still waits for the first frame, and disposal inside the callback
        // stops the 10 ms repeat. 0.05 s is exactly three frames.
        Assert.Equal(["once 1", "later 3"], fired);
        // Only waiting timers count: the first was disposed, the second has fired its single time
        // and the third was disarmed.
        Assert.Equal(0, provider.ScheduledTimerCount);
        Assert.False(self.Change(TimeSpan.Zero, TimeSpan.Zero));

        // The longest wait there is must not wrap around into "due at once".
        using var far = provider.CreateTimer(_ => fired.Add("far"), null, TimeSpan.MaxValue, Timeout.InfiniteTimeSpan);
        _host.RunFrame();
        Assert.DoesNotContain("far", fired);
    }

    [Fact]
    public void A_time_provider_reads_its_clock()
    {
        Time.TimeScale = 0.5f;
        _host.RunFrames(60);
        // GetElapsedTime(0) measures from timestamp 0, so these values need every clock to start
        // at zero with the run. The realtime clock must also advance by the headless frame time,
        // not by the wall clock.
        Assert.Equal(0.5, TimeProviders.Scaled.GetElapsedTime(0).TotalSeconds, 5);
        Assert.Equal(1.0, TimeProviders.Unscaled.GetElapsedTime(0).TotalSeconds, 5);
        Assert.Equal(1.0, TimeProviders.Realtime.GetElapsedTime(0).TotalSeconds, 5);
    }

    [Fact]
    public void An_exception_in_a_subscriber_is_logged_as_an_error_and_the_frames_go_on()
    {
        var value = new ObservableValue<int>();
        // Skip(1) passes over the current value delivered on subscribing, so the only throw comes
        // from setting 7.
        value.Skip(1).Subscribe(v => throw new InvalidOperationException($"bad subscriber {v}")).AddTo(_subs);
        value.Value = 7;
        var error = Assert.Single(_host.LogCapture.Errors);
        Assert.Contains("reactive stream", error.Message, StringComparison.Ordinal);
        Assert.Contains("bad subscriber 7", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_work_item_that_throws_is_logged_and_dropped_while_the_others_keep_ticking()
    {
        var provider = FrameProviders.Update;
        var ticks = 0;
        provider.Register(new Throwing());
        Observable.EveryUpdate().Subscribe(_ => ticks++).AddTo(_subs);
        _host.RunFrames(3);
        Assert.Equal(3, ticks);
        // A single error in three frames shows that the item was dropped after its first throw;
        // the one registration left is the EveryUpdate subscription.
        Assert.Single(_host.LogCapture.Errors);
        Assert.Equal(1, provider.RegisteredCount);
    }

    private sealed class Throwing : IFrameRunnerWorkItem
    {
        /// <summary>
        /// R3 keeps a work item while MoveNext returns true and removes it on false. A throw gives
        /// neither answer, so the provider itself has to decide.
        /// </summary>
        public bool MoveNext(long frameCount) => throw new InvalidOperationException("work item failed");
    }
}
