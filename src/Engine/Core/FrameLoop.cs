namespace Engine.Core;

/// <summary>
/// Runs one frame in the engine's fixed order: time, input, fixed steps (scripts, providers,
/// physics, after-step work), UI events, first-frame hooks, updates, navigation, animation,
/// late updates, camera rig, deferred destroys and end-of-frame work. Rendering is separate
/// (<see cref="Render"/>), called by the window host only.
/// </summary>
public sealed class FrameLoop
{
    private static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;

    private readonly EngineRuntime _runtime;
    private readonly List<HandlerEntry>[] _handlers;
    private readonly ScriptList _updates = new(static s => s.UpdateSlot, static (s, i) => s.UpdateSlot = i);
    private readonly ScriptList _lateUpdates = new(static s => s.LateUpdateSlot, static (s, i) => s.LateUpdateSlot = i);
    private readonly ScriptList _physicsSteps = new(static s => s.PhysicsSlot, static (s, i) => s.PhysicsSlot = i);
    private List<SceneScript> _firstFrame = [];
    private List<SceneScript> _firstFrameSpare = [];

    internal FrameLoop(EngineRuntime runtime)
    {
        _runtime = runtime;
        _handlers = new List<HandlerEntry>[PhaseCount];
        for (var i = 0; i < PhaseCount; i++) _handlers[i] = [];
    }

    /// <summary>Scripts currently receiving OnUpdate.</summary>
    public int UpdatingScriptCount => _updates.Count;

    /// <summary>Fixed steps run during the last frame.</summary>
    public int LastFixedStepCount { get; private set; }

    /// <summary>
    /// Adds a subsystem handler to a phase. Lower <paramref name="order"/> runs first; equal
    /// orders run in registration order.
    /// </summary>
    public void Register(FramePhase phase, IFramePhaseHandler handler, int order = 0)
    {
        var list = _handlers[(int)phase];
        var i = list.Count;
        while (i > 0 && list[i - 1].Order > order) i--;
        list.Insert(i, new HandlerEntry(handler, order));
    }

    public void Unregister(FramePhase phase, IFramePhaseHandler handler)
    {
        var list = _handlers[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i].Handler, handler)) continue;
            list.RemoveAt(i);
            return;
        }
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds (clamped to 1/3 s).</summary>
    public void RunFrame(float unscaledDelta, double realDelta)
    {
        var time = _runtime.Time;
        time.BeginFrame(unscaledDelta, realDelta);

        RunHandlers(FramePhase.Input);
        RunFixedSteps(time);
        RunHandlers(FramePhase.UiEvents);
        RunFirstFrames();

        _updates.Walk(ScriptHook.Update);
        _runtime.Routines.RunFrame();
        RunHandlers(FramePhase.Update);

        RunHandlers(FramePhase.Navigation);
        RunHandlers(FramePhase.Animation);

        _lateUpdates.Walk(ScriptHook.LateUpdate);
        RunHandlers(FramePhase.LateUpdate);
        RunHandlers(FramePhase.CameraRig);

        _runtime.Destroyer.Flush();
        _runtime.Routines.RunEndOfFrame();
        RunHandlers(FramePhase.EndOfFrame);
        _runtime.Destroyer.Flush();
    }

    /// <summary>Window host only: everything that draws, between begin and end of drawing.</summary>
    public void Render() => RunHandlers(FramePhase.Render);

    private void RunFixedSteps(TimeState time)
    {
        var steps = 0;
        var dt = time.FixedDeltaTime;
        while (time.FixedAccumulator >= dt - 1e-7 && steps < time.MaxFixedStepsPerFrame)
        {
            time.FixedAccumulator -= dt;
            time.AdvanceFixed();
            time.InFixedStep = true;
            try
            {
                _physicsSteps.Walk(ScriptHook.PhysicsStep);
                RunHandlers(FramePhase.FixedStep);
                RunHandlers(FramePhase.PhysicsSimulate);
                _runtime.Routines.RunAfterPhysicsStep();
                RunHandlers(FramePhase.AfterPhysicsStep);
            }
            finally
            {
                time.InFixedStep = false;
            }

            steps++;
        }

        // A stall longer than the step budget is dropped rather than owed, so the loop catches up.
        if (steps == time.MaxFixedStepsPerFrame && time.FixedAccumulator > dt) time.FixedAccumulator %= dt;
        LastFixedStepCount = steps;
    }

    private void RunFirstFrames()
    {
        // Scripts enabled by a first-frame hook get theirs next frame: the batch is swapped out first.
        if (_firstFrame.Count > 0)
        {
            var batch = _firstFrame;
            _firstFrame = _firstFrameSpare;
            for (var i = 0; i < batch.Count; i++)
            {
                var s = batch[i];
                if (s.RunFirstFrame()) AddToUpdateLists(s);
            }

            batch.Clear();
            _firstFrameSpare = batch;
        }
    }

    private void RunHandlers(FramePhase phase)
    {
        var list = _handlers[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Handler.OnFramePhase(phase);
            }
            catch (Exception e)
            {
                _runtime.LogHub.Exception(e, list[i].Handler);
            }
        }
    }

    internal void QueueFirstFrame(SceneScript s) => _firstFrame.Add(s);

    internal void AddToUpdateLists(SceneScript s)
    {
        var info = s.TypeInfo;
        if (info.HasUpdate) _updates.Add(s);
        if (info.HasLateUpdate) _lateUpdates.Add(s);
        if (info.HasPhysicsStep) _physicsSteps.Add(s);
    }

    internal void RemoveFromUpdateLists(SceneScript s)
    {
        _updates.Remove(s);
        _lateUpdates.Remove(s);
        _physicsSteps.Remove(s);
    }

    private readonly record struct HandlerEntry(IFramePhaseHandler Handler, int Order);
}
