namespace Engine.Replay;

/// <summary>
/// A run's latest frames, as replay bytes, in buffers made once when the run starts: adding a
/// frame copies its bytes in and, once the bytes or the frame slots are used up, lets the oldest
/// frames go. Sized for at least two minutes of the busiest play, it holds the whole of most
/// runs, and a crash replay of a whole run starts from the recorded saved data.
/// </summary>
internal sealed class ReplayRing
{
    private readonly byte[] _data;
    private readonly int[] _start;
    private readonly int[] _length;
    private readonly double[] _seconds;
    private int _oldest;
    private int _count;
    private int _byteHead;
    private int _bytesUsed;
    private double _secondsHeld;

    public ReplayRing(int byteCapacity, int frameCapacity)
    {
        _data = new byte[byteCapacity];
        _start = new int[frameCapacity];
        _length = new int[frameCapacity];
        _seconds = new double[frameCapacity];
    }

    /// <summary>Real seconds of play the frames held cover.</summary>
    public double SecondsHeld => _secondsHeld;

    public int Count => _count;

    /// <summary>The run's number (1-based) of the oldest frame held; 1 while nothing has been let go.</summary>
    public long FirstFrame { get; private set; } = 1;

    public int ByteCapacity => _data.Length;

    public void Add(ReadOnlySpan<byte> frame, double seconds)
    {
        if (frame.Length > _data.Length) return;
        while (_count > 0 && (_count == _start.Length || _data.Length - _bytesUsed < frame.Length)) DropOldest();

        var slot = (_oldest + _count) % _start.Length;
        var at = (_byteHead + _bytesUsed) % _data.Length;
        var first = Math.Min(frame.Length, _data.Length - at);
        frame[..first].CopyTo(_data.AsSpan(at));
        frame[first..].CopyTo(_data);
        _start[slot] = at;
        _length[slot] = frame.Length;
        _seconds[slot] = seconds;
        _count++;
        _bytesUsed += frame.Length;
        _secondsHeld += seconds;
    }

    /// <summary>Copies the frames held, oldest first, into <paramref name="writer"/>.</summary>
    public void CopyTo(ReplayFileWriter writer)
    {
        var scratch = new byte[256];
        for (var i = 0; i < _count; i++)
        {
            var slot = (_oldest + i) % _start.Length;
            var length = _length[slot];
            if (scratch.Length < length) scratch = new byte[length];
            var at = _start[slot];
            var first = Math.Min(length, _data.Length - at);
            _data.AsSpan(at, first).CopyTo(scratch);
            _data.AsSpan(0, length - first).CopyTo(scratch.AsSpan(first));
            writer.AppendFrame(scratch.AsSpan(0, length));
        }
    }

    private void DropOldest()
    {
        _byteHead = (_byteHead + _length[_oldest]) % _data.Length;
        _bytesUsed -= _length[_oldest];
        _secondsHeld -= _seconds[_oldest];
        _oldest = (_oldest + 1) % _start.Length;
        _count--;
        FirstFrame++;
    }
}
