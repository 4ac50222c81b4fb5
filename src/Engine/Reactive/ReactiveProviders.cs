using Engine.Core;
using Engine.Logging;
using R3;

namespace Engine.Reactive;

/// <summary>
/// The R3 frame and time providers of one run, driven by its frame loop. While the run is
/// current they are R3's defaults (<c>Observable.EveryUpdate()</c>, <c>DelayFrame</c>,
/// <c>Delay</c>, <c>Interval</c>... follow the update phase and scaled game time), and R3's
/// unhandled exceptions (a throwing subscriber, a failing work item) are logged as errors.
/// R3 keeps its defaults process-wide, so they are set when the run becomes current and the
/// previous ones are put back when it ends.
/// </summary>
public sealed class ReactiveProviders
{
    /// <summary>Frame providers tick after the main-loop continuations of their phase, before other subsystems.</summary>
    public const int TickOrder = -500;

    private readonly LogHub _log;
    private Saved? _saved;

    internal ReactiveProviders(EngineRuntime runtime)
    {
        var time = runtime.Time;
        var loop = runtime.Loop;
        _log = runtime.LogHub;
        Update = Add(new LoopFrameProvider(FramePhase.Update, () => time.FrameCount));
        LateUpdate = Add(new LoopFrameProvider(FramePhase.LateUpdate, () => time.FrameCount));
        PhysicsStep = Add(new LoopFrameProvider(FramePhase.FixedStep, () => time.FixedStepCount));
        ScaledTime = new LoopTimeProvider(time, TimeClock.Scaled, _log);
        UnscaledTime = new LoopTimeProvider(time, TimeClock.Unscaled, _log);
        Realtime = new LoopTimeProvider(time, TimeClock.Realtime, _log);
        loop.Register(FramePhase.Update, ScaledTime, TickOrder);
        loop.Register(FramePhase.Update, UnscaledTime, TickOrder);
        loop.Register(FramePhase.Update, Realtime, TickOrder);

        LoopFrameProvider Add(LoopFrameProvider p)
        {
            loop.Register(p.Phase, p, TickOrder);
            return p;
        }
    }

    /// <summary>Ticks once per frame in the update phase, after scripts' OnUpdate. R3's default.</summary>
    public LoopFrameProvider Update { get; }

    /// <summary>Ticks once per frame in the late-update phase, after scripts' OnLateUpdate.</summary>
    public LoopFrameProvider LateUpdate { get; }

    /// <summary>Ticks on every fixed step, after scripts' OnPhysicsStep and before the world steps; counts fixed steps.</summary>
    public LoopFrameProvider PhysicsStep { get; }

    /// <summary>Game time, scaled by the time scale. R3's default.</summary>
    public LoopTimeProvider ScaledTime { get; }

    /// <summary>Frame time that ignores the time scale.</summary>
    public LoopTimeProvider UnscaledTime { get; }

    /// <summary>Real time since start-up (simulated by the headless host).</summary>
    public LoopTimeProvider Realtime { get; }

    /// <summary>The time provider of a clock.</summary>
    public LoopTimeProvider For(TimeClock clock) => clock switch
    {
        TimeClock.Scaled => ScaledTime,
        TimeClock.Unscaled => UnscaledTime,
        _ => Realtime,
    };

    internal void InstallDefaults()
    {
        if (_saved != null) return;
        _saved = new Saved(ObservableSystem.DefaultFrameProvider, ObservableSystem.DefaultTimeProvider, ObservableSystem.GetUnhandledExceptionHandler());
        ObservableSystem.DefaultFrameProvider = Update;
        ObservableSystem.DefaultTimeProvider = ScaledTime;
        ObservableSystem.RegisterUnhandledExceptionHandler(OnUnhandledException);
    }

    internal void RestoreDefaults()
    {
        if (_saved == null) return;
        ObservableSystem.DefaultFrameProvider = _saved.FrameProvider;
        ObservableSystem.DefaultTimeProvider = _saved.TimeProvider;
        ObservableSystem.RegisterUnhandledExceptionHandler(_saved.Handler);
        _saved = null;
    }

    private void OnUnhandledException(Exception e) => _log.Error("Unhandled exception in a reactive stream: " + e, null);

    private sealed record Saved(FrameProvider FrameProvider, TimeProvider TimeProvider, Action<Exception> Handler);
}

/// <summary>The current run's R3 frame providers, for operators that take one explicitly.</summary>
public static class FrameProviders
{
    public static LoopFrameProvider Update => EngineRuntime.Current.Reactive.Update;

    public static LoopFrameProvider LateUpdate => EngineRuntime.Current.Reactive.LateUpdate;

    public static LoopFrameProvider PhysicsStep => EngineRuntime.Current.Reactive.PhysicsStep;
}

/// <summary>The current run's clocks as <see cref="TimeProvider"/>s, for R3's time operators.</summary>
public static class TimeProviders
{
    public static LoopTimeProvider Scaled => EngineRuntime.Current.Reactive.ScaledTime;

    public static LoopTimeProvider Unscaled => EngineRuntime.Current.Reactive.UnscaledTime;

    public static LoopTimeProvider Realtime => EngineRuntime.Current.Reactive.Realtime;

    public static LoopTimeProvider For(TimeClock clock) => EngineRuntime.Current.Reactive.For(clock);
}
