namespace Engine.Audio;

/// <summary>
/// Mixes the playing voices into interleaved stereo floats at the output rate, resampling each
/// clip linearly. Mono clips play on both sides; clips with more channels use their first two.
/// A muted source's voices keep their place but add nothing. The voice pool is fixed, so mixing
/// allocates nothing; when it is full the oldest one-shot gives way.
/// </summary>
internal sealed class AudioMixer
{
    public const int MaxVoices = 48;

    private readonly AudioVoice[] _voices = new AudioVoice[MaxVoices];
    private readonly int[] _started = new int[MaxVoices];
    private int _startCounter;

    public AudioMixer(int outputRate)
    {
        OutputRate = outputRate;
        for (var i = 0; i < MaxVoices; i++) _voices[i] = new AudioVoice();
    }

    public int OutputRate { get; }

    public float MasterVolume { get; set; } = 1f;

    public int ActiveVoiceCount
    {
        get
        {
            var n = 0;
            foreach (var v in _voices) if (v.Active) n++;
            return n;
        }
    }

    public AudioVoice Start(AudioClip clip, AudioSource? owner, float volume, bool loop)
    {
        var slot = -1;
        for (var i = 0; i < MaxVoices && slot < 0; i++) if (!_voices[i].Active) slot = i;
        if (slot < 0)
        {
            // Full: the oldest voice that is not a source's main voice stops.
            var oldest = int.MaxValue;
            for (var i = 0; i < MaxVoices; i++)
            {
                var v = _voices[i];
                if (v.Owner != null && v.Owner.MainVoice == v) continue;
                if (_started[i] < oldest) (oldest, slot) = (_started[i], i);
            }

            if (slot < 0) slot = 0;
            _voices[slot].Owner?.ForgetVoice(_voices[slot]);
        }

        _started[slot] = ++_startCounter;
        _voices[slot].Start(clip, owner, volume, loop);
        return _voices[slot];
    }

    /// <summary>Stops every voice of <paramref name="owner"/>.</summary>
    public void StopAll(AudioSource owner)
    {
        foreach (var v in _voices)
            if (v.Active && v.Owner == owner) v.Stop();
    }

    public void SetPaused(AudioSource owner, bool paused)
    {
        foreach (var v in _voices)
            if (v.Active && v.Owner == owner) v.Paused = paused;
    }

    /// <summary>Writes <paramref name="frames"/> stereo frames into <paramref name="output"/> and advances every voice.</summary>
    public void Mix(Span<float> output, int frames)
    {
        output[..(frames * 2)].Clear();
        foreach (var v in _voices)
        {
            // A voice of a clip still being made in steps waits, silent, where it is.
            if (!v.Active || v.Paused || v.Clip!.WaitsForSteps) continue;
            MixVoice(v, output, frames);
        }

        for (var i = 0; i < frames * 2; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    private void MixVoice(AudioVoice v, Span<float> output, int frames)
    {
        var clip = v.Clip!;
        var owner = v.Owner;
        var gain = v.Volume * MasterVolume * (owner == null ? 1f : owner.Mute ? 0f : owner.Volume);
        var data = clip.Samples;
        var channels = clip.Channels;
        var count = clip.FrameCount;
        var step = clip.SampleRate / (double)OutputRate;
        var pos = v.Position;
        if (count == 0)
        {
            v.Stop();
            return;
        }

        for (var i = 0; i < frames; i++)
        {
            if (pos >= count)
            {
                if (!v.Loop)
                {
                    v.Stop();
                    owner?.VoiceEnded(v);
                    return;
                }

                pos %= count;
            }

            if (gain != 0f)
            {
                var a = (int)pos;
                var t = (float)(pos - a);
                var b = a + 1;
                if (b >= count) b = v.Loop ? 0 : a;
                var ia = a * channels;
                var ib = b * channels;
                var left = data[ia] + (data[ib] - data[ia]) * t;
                var right = channels == 1 ? left : data[ia + 1] + (data[ib + 1] - data[ia + 1]) * t;
                output[i * 2] += left * gain;
                output[i * 2 + 1] += right * gain;
            }

            pos += step;
        }

        v.Position = pos;
    }
}
