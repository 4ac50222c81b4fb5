/*
 * Runs one script-owned iterator from yield to yield. The constructor only stores the body;
 * RoutineScheduler.Start makes the first Step call, and after a Step that returns true the
 * scheduler parks the routine by its Wake. It asks IsReady only of Polled routines before stepping
 * again. Finished ends everything: the scheduler skips such a routine and handles waiting on it
 * are released.
 */
using System.Collections;
using Engine.Core;

namespace Engine.Routines;

/// <summary>An iterator routine owned by a script, with a stack for nested iterators.</summary>
internal sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new(2);
    private WaitInstruction? _wait;
    private RoutineHandle? _waitingOn;

    public Routine(SceneScript owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
        Handle = new RoutineHandle(this);
    }

    public SceneScript Owner { get; }

    public RoutineHandle Handle { get; }

    public bool Finished { get; private set; }

    internal RoutineWake Wake { get; private set; } = RoutineWake.NextFrame;

    public void Stop()
    {
        if (Finished) return;
        Finished = true;
        _stack.Clear();
        Owner.ForgetRoutine(this);
    }

    /// <summary>True when a polled wait (time, condition, other routine) is over.</summary>
    public bool IsReady(EngineRuntime runtime)
    {
        // Finished covers ending, being stopped and throwing alike, so each of them releases the
        // waiter.
        if (_waitingOn != null) return !_waitingOn.IsRunning;
        return _wait == null || _wait.IsDone(runtime);
    }

    /// <summary>Runs the routine up to its next yield. Returns false when it has ended.</summary>
    public bool Step(EngineRuntime runtime)
    {
        _wait = null;
        _waitingOn = null;
        while (!Finished && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                runtime.LogHub.Exception(e, Owner);
                Stop();
                return false;
            }

            // The body may have stopped its own routine during MoveNext; the stack is then empty
            // and the Pop below would throw.
            if (Finished) return false;
            if (!moved)
            {
                // The outer iterator resumes within this same Step, so a nested one ending costs
                // no frame.
                _stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    Wake = RoutineWake.NextFrame;
                    return true;
                case WaitInstruction w:
                    _wait = w;
                    // A timed wait fixes its deadline here: Seconds(2) yielded at clock 10 is done
                    // from 12.
                    w.Begin(runtime);
                    Wake = w.Wake;
                    return true;
                case RoutineHandle h:
                    _waitingOn = h;
                    Wake = RoutineWake.Polled;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    Wake = RoutineWake.NextFrame;
                    return true;
            }
        }

        Stop();
        return false;
    }
}
