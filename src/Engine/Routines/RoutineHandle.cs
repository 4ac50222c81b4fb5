namespace Engine.Routines;

/// <summary>A running step routine. Disposing it stops the routine where it is.</summary>
public sealed class RoutineHandle : IDisposable
{
    private readonly Routine _routine;

    internal RoutineHandle(Routine routine) => _routine = routine;

    public bool IsRunning => !_routine.Finished;

    public void Stop() => _routine.Stop();

    public void Dispose() => _routine.Stop();
}
