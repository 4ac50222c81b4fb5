using System.Diagnostics;

namespace Kestrow.Autoplay;

/// <summary>
/// Real durations of whole frames (start of one input phase to the next), kept in a buffer that
/// grows only when a round runs longer than any before it, so recording allocates nothing in
/// steady frames.
/// </summary>
internal sealed class FrameTimes
{
    private double[] _samples = new double[4096];
    private long _last;

    public int Count { get; private set; }

    /// <summary>Forgets the frames so far; the next mark starts a new frame.</summary>
    public void Clear()
    {
        Count = 0;
        _last = 0;
    }

    /// <summary>Marks the start of a frame; the time since the last mark is one frame.</summary>
    public void Mark(bool record)
    {
        var now = Stopwatch.GetTimestamp();
        if (record && _last != 0)
        {
            if (Count == _samples.Length) Array.Resize(ref _samples, _samples.Length * 2);
            _samples[Count++] = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        }

        _last = now;
    }

    /// <summary>The frame time at quantile <paramref name="q"/> (0..1) of the frames recorded; sorts them in place.</summary>
    public double Quantile(double q)
    {
        if (Count == 0) return 0;
        Array.Sort(_samples, 0, Count);
        var index = (int)Math.Ceiling(q * Count) - 1;
        return _samples[Math.Clamp(index, 0, Count - 1)];
    }
}
