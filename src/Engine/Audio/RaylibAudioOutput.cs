using Raylib_cs;

namespace Engine;

/// <summary>
/// Streams the mixer's output to Raylib's audio device (miniaudio) as 32-bit float stereo.
/// The frame loop produces audio for each frame's time; a small ring buffer evens out the
/// difference between frame pacing and the device's pace, and drops the oldest audio when it
/// holds more than a few buffers, so latency stays bounded after a stall.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    public const int BufferFrames = 1024;
    private const int MaxQueuedBuffers = 4;

    private readonly AudioStream _stream;
    private readonly float[] _ring = new float[BufferFrames * 2 * (MaxQueuedBuffers + 2)];
    private readonly float[] _chunk = new float[BufferFrames * 2];
    private int _read;
    private int _count;

    private RaylibAudioOutput(AudioStream stream) => _stream = stream;

    public bool IsAudible => true;

    public long StreamedFrames { get; private set; }

    /// <summary>Opens the device; null (device closed again) when it is not ready.</summary>
    public static RaylibAudioOutput? TryOpen(int sampleRate)
    {
        if (!Raylib.IsAudioDeviceReady())
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitAudioDevice();
        }

        if (!Raylib.IsAudioDeviceReady()) return null;
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return null;
        }

        Raylib.PlayAudioStream(stream);
        return new RaylibAudioOutput(stream);
    }

    public void Submit(ReadOnlySpan<float> stereo)
    {
        foreach (var s in stereo)
        {
            if (_count == _ring.Length)
            {
                _read = (_read + 1) % _ring.Length;
                _count--;
            }

            _ring[(_read + _count) % _ring.Length] = s;
            _count++;
        }

        var maxSamples = BufferFrames * 2 * MaxQueuedBuffers;
        if (_count > maxSamples)
        {
            var drop = _count - maxSamples;
            _read = (_read + drop) % _ring.Length;
            _count -= drop;
        }

        while (_count >= _chunk.Length && Raylib.IsAudioStreamProcessed(_stream))
        {
            for (var i = 0; i < _chunk.Length; i++) _chunk[i] = _ring[(_read + i) % _ring.Length];
            _read = (_read + _chunk.Length) % _ring.Length;
            _count -= _chunk.Length;
            fixed (float* p = _chunk) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
            StreamedFrames += BufferFrames;
        }
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
