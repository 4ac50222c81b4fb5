using Engine.Core;
using R3;

namespace Engine.Reactive;

/// <summary>
/// An R3 frame provider ticked by one phase of the frame loop (update, late update or each
/// physics step). A work item first ticks in the frame (or step) after the one it was
/// registered in, whatever the phase it was registered from: so <c>DelayFrame(1)</c> of a value
/// sent in OnUpdate arrives in the next frame, not later in the same one, and
/// <c>EveryUpdate()</c> subscribed in OnUpdate starts with the next frame. An item that throws
/// is dropped and its exception goes to R3's unhandled-exception handler (which the run routes
/// to the log).
/// </summary>
public sealed class LoopFrameProvider : FrameProvider, IFramePhaseHandler
{
    private readonly Func<long> _frameCount;
    private readonly List<IFrameRunnerWorkItem?> _items = [];
    private readonly List<(IFrameRunnerWorkItem Item, long Frame)> _pending = [];

    internal LoopFrameProvider(FramePhase phase, Func<long> frameCount)
    {
        Phase = phase;
        _frameCount = frameCount;
    }

    /// <summary>The phase whose handlers tick this provider.</summary>
    public FramePhase Phase { get; }

    /// <summary>Work items currently ticked (operators such as EveryUpdate and DelayFrame hold one each).</summary>
    public int RegisteredCount
    {
        get
        {
            lock (_pending) return _items.Count + _pending.Count;
        }
    }

    /// <summary>The frame number for the update phases, the fixed-step number for the physics step.</summary>
    public override long GetFrameCount() => _frameCount();

    public override void Register(IFrameRunnerWorkItem callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var frame = GetFrameCount();
        lock (_pending) _pending.Add((callback, frame));
    }

    void IFramePhaseHandler.OnFramePhase(FramePhase phase) => Tick();

    internal void Tick()
    {
        var frame = GetFrameCount();
        lock (_pending)
        {
            if (_pending.Count > 0) AdmitPending(frame);
        }

        if (_items.Count == 0) return;
        var removed = false;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i]!;
            try
            {
                if (item.MoveNext(frame)) continue;
            }
            catch (Exception e)
            {
                ReportUnhandled(e);
            }

            _items[i] = null;
            removed = true;
        }

        if (removed) _items.RemoveAll(static x => x == null);
    }

    private void AdmitPending(long frame)
    {
        var kept = 0;
        for (var i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Frame < frame) _items.Add(p.Item);
            else _pending[kept++] = p;
        }

        _pending.RemoveRange(kept, _pending.Count - kept);
    }

    private static void ReportUnhandled(Exception e)
    {
        try
        {
            ObservableSystem.GetUnhandledExceptionHandler().Invoke(e);
        }
        catch (Exception)
        {
            // A failing handler must not stop the other work items of this tick.
        }
    }
}
