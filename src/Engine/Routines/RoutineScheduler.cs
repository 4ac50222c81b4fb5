using Engine.Core;

namespace Engine.Routines;

/// <summary>Resumes step routines at the phase each one waits for.</summary>
internal sealed class RoutineScheduler
{
    private readonly EngineRuntime _runtime;
    private List<Routine> _frame = [];
    private List<Routine> _physics = [];
    private List<Routine> _endOfFrame = [];
    private List<Routine> _spare = [];

    public RoutineScheduler(EngineRuntime runtime) => _runtime = runtime;

    public int Count => _frame.Count + _physics.Count + _endOfFrame.Count;

    public void Start(Routine r)
    {
        if (r.Step(_runtime)) Park(r);
    }

    /// <summary>Update phase: routines waiting for the next frame, a time or a condition.</summary>
    public void RunFrame() => Run(ref _frame);

    public void RunAfterPhysicsStep() => Run(ref _physics);

    public void RunEndOfFrame() => Run(ref _endOfFrame);

    private void Run(ref List<Routine> pending)
    {
        if (pending.Count == 0) return;
        // Take the batch out, so routines parked while it runs wait for the next occasion.
        var batch = pending;
        pending = _spare;
        for (var i = 0; i < batch.Count; i++)
        {
            var r = batch[i];
            if (r.Finished) continue;
            if (r.Wake == RoutineWake.Polled && !r.IsReady(_runtime))
            {
                pending.Add(r);
                continue;
            }

            if (r.Step(_runtime)) Park(r);
        }

        batch.Clear();
        _spare = batch;
    }

    private void Park(Routine r)
    {
        switch (r.Wake)
        {
            case RoutineWake.AfterPhysicsStep: _physics.Add(r); break;
            case RoutineWake.EndOfFrame: _endOfFrame.Add(r); break;
            default: _frame.Add(r); break;
        }
    }
}
