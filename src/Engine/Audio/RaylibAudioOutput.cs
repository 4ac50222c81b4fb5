using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// Streams the mixer's output to Raylib's audio device (miniaudio) as 32-bit float stereo.
/// The frame loop produces audio for each frame's time; a small ring buffer evens out the
/// difference between frame pacing and the device's pace, and drops the oldest audio when it
/// holds more than a few buffers, so latency stays bounded after a stall.
/// For its first moments the output counts the frames the device takes: a device with no sound
/// card behind it (an ALSA null sink) takes them as fast as it is given them, and the device
/// thread then mixes without pause, a whole core spent on sound nobody hears. Such a device is
/// reported as <see cref="IsUnpaced"/> and the audio system closes it.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    public const int BufferFrames = 1024;
    private const int MaxQueuedBuffers = 4;

    /// <summary>How long the device's pace is watched after it opens, in real seconds.</summary>
    public const double PaceProbeSeconds = 0.75;

    /// <summary>No sound card plays more frames a second than this (192 kHz, twice over).</summary>
    public const double MaxPlayableFramesPerSecond = 400_000;

    // Written by the device thread while the probe is attached; one output probes at a time.
    private static long _mixedFrames;
    private readonly long _probeStart = Stopwatch.GetTimestamp();
    private bool _probing;

    private readonly AudioStream _stream;
    private readonly float[] _ring = new float[BufferFrames * 2 * (MaxQueuedBuffers + 2)];
    private readonly float[] _chunk = new float[BufferFrames * 2];
    private int _read;
    private int _count;

    private RaylibAudioOutput(AudioStream stream) => _stream = stream;

    public bool IsAudible => true;

    public long StreamedFrames { get; private set; }

    /// <summary>True once the probe found a device that takes frames far faster than any sound card plays them.</summary>
    public bool IsUnpaced { get; private set; }

    /// <summary>Frames a second the device took while it was probed (0 until the probe ends).</summary>
    public double ProbedFramesPerSecond { get; private set; }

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
        var output = new RaylibAudioOutput(stream);
        output.StartProbe();
        return output;
    }

    private void StartProbe()
    {
        Interlocked.Exchange(ref _mixedFrames, 0);
        Raylib.AttachAudioMixedProcessor(&CountMixedFrames);
        _probing = true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void CountMixedFrames(void* buffer, uint frames) => Interlocked.Add(ref _mixedFrames, frames);

    /// <summary>
    /// A device that has taken this many times what any sound card plays is judged at once, from
    /// <see cref="EarliestVerdictSeconds"/> on: a null sink takes tens of millions of frames a
    /// second, and every moment it keeps mixing is a core taken from start-up.
    /// </summary>
    private const double ClearlyUnpacedFactor = 10;

    public const double EarliestVerdictSeconds = 0.1;

    private void EndProbeIfDue()
    {
        var seconds = Stopwatch.GetElapsedTime(_probeStart).TotalSeconds;
        if (seconds < EarliestVerdictSeconds) return;
        var rate = Interlocked.Read(ref _mixedFrames) / seconds;
        if (seconds < PaceProbeSeconds && rate <= MaxPlayableFramesPerSecond * ClearlyUnpacedFactor) return;
        StopProbe();
        ProbedFramesPerSecond = rate;
        IsUnpaced = ProbedFramesPerSecond > MaxPlayableFramesPerSecond;
    }

    private void StopProbe()
    {
        if (!_probing) return;
        _probing = false;
        // Detaching takes the device's lock, so no count is running once it returns.
        Raylib.DetachAudioMixedProcessor(&CountMixedFrames);
    }

    public void Submit(ReadOnlySpan<float> stereo)
    {
        if (_probing) EndProbeIfDue();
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
        StopProbe();
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
