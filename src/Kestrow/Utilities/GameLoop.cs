using R3;

namespace Kestrow.Utilities;

/// <summary>Observable ticks of the current run's loop phases, for per-frame and per-step subscriptions.</summary>
public static class GameLoop
{
    /// <summary>Every physics step, after scripts' physics hooks and before the world steps.</summary>
    public static Observable<Unit> EveryPhysicsStep() => Observable.EveryUpdate(EngineRuntime.Current.Reactive.PhysicsStep);

    /// <summary>Every frame, in the update phase.</summary>
    public static Observable<Unit> EveryFrame() => Observable.EveryUpdate(EngineRuntime.Current.Reactive.Update);

    /// <summary>Every frame, after all updates (late update).</summary>
    public static Observable<Unit> EveryLateFrame() => Observable.EveryUpdate(EngineRuntime.Current.Reactive.LateUpdate);
}
