using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// A diagnostic for benchmarks only: when set on the pipeline, every pass boundary hands the
/// queued commands to the renderer and waits for them to finish (glFinish), then charges the time
/// since the last mark to the pass just ended. That serialises the frame, so the sum is slower
/// than a normal frame, but each share says where a software renderer spends its time. Marks
/// are named by string literals and summed in fixed slots: nothing is allocated per frame.
/// </summary>
internal sealed partial class PassTimes
{
    private const int MaxSlots = 32;
    private readonly string[] _names = new string[MaxSlots];
    private readonly double[] _totals = new double[MaxSlots];
    private readonly double[] _waits = new double[MaxSlots];
    private int _count;
    private long _last;

    /// <summary>Frames counted (one per <see cref="BeginFrame"/>).</summary>
    public int Frames { get; private set; }

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();

    /// <summary>Waits for everything drawn so far, then starts timing the frame's first part.</summary>
    public void BeginFrame()
    {
        Finish();
        _last = Stopwatch.GetTimestamp();
        Frames++;
    }

    /// <summary>Waits for the pass that just ended and charges its time to <paramref name="name"/>.</summary>
    public void Mark(string name)
    {
        var submitted = Stopwatch.GetTimestamp();
        Finish();
        var now = Stopwatch.GetTimestamp();
        var ms = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        var wait = Stopwatch.GetElapsedTime(submitted, now).TotalMilliseconds;
        _last = now;
        var slot = Slot(name);
        if (slot < 0) return;
        _totals[slot] += ms;
        _waits[slot] += wait;
    }

    /// <summary>Each part's mean milliseconds a frame, and of them the wait for the renderer, in the order they were first marked.</summary>
    public IEnumerable<(string Name, double MeanMs, double WaitMs)> Means()
    {
        for (var i = 0; i < _count; i++) yield return (_names[i], Frames > 0 ? _totals[i] / Frames : 0, Frames > 0 ? _waits[i] / Frames : 0);
    }

    public void Reset()
    {
        Array.Clear(_totals);
        Array.Clear(_waits);
        Frames = 0;
    }

    private int Slot(string name)
    {
        for (var i = 0; i < _count; i++)
            if (ReferenceEquals(_names[i], name) || _names[i] == name) return i;
        if (_count == MaxSlots) return -1;
        _names[_count] = name;
        return _count++;
    }

    private static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        glFinish();
    }
}
