namespace Engine.Audio;

/// <summary>
/// Mixes the playing voices into interleaved stereo floats at the output rate, resampling each
/// clip linearly. Mono clips play on both sides; clips with more channels use their first two.
/// A muted source's voices keep their place but add nothing. The voice pool is fixed, so mixing
/// allocates nothing; when it is full the oldest one-shot gives way. A duck lowers every voice
/// already playing for a while, so a big moment's own sound, started just after, stands out.
/// </summary>
internal sealed class AudioMixer
{
    public const int MaxVoices = 48;

    private readonly AudioVoice[] _voices = new AudioVoice[MaxVoices];
    private readonly int[] _started = new int[MaxVoices];
    private int _startCounter;

    // The duck: voices started up to _duckStartedBefore are lowered to _duckGain for
    // _duckFrames output frames, reached in a short attack and left in a longer release so
    // nothing clicks. _duckElapsed counts the frames mixed since it began.
    private int _duckStartedBefore;
    private float _duckGain = 1f;
    private int _duckFrames;
    private int _duckElapsed;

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

    /// <summary>Frames over which a duck comes in (10 ms at 44.1 kHz) and goes out (150 ms).</summary>
    private int DuckAttackFrames => OutputRate / 100;

    private int DuckReleaseFrames => OutputRate * 3 / 20;

    /// <summary>Whether a duck is lowering the voices that were playing when it began.</summary>
    public bool IsDucking => _duckElapsed < _duckFrames;

    /// <summary>
    /// Lowers every voice playing now to <paramref name="gain"/> for <paramref name="seconds"/>
    /// (of output), then brings them back; voices started afterwards play at their own volume.
    /// A new duck while one is on starts it again, the deeper gain of the two held; one asked
    /// for before any output was mixed since the last joins it, exempting the same voices.
    /// </summary>
    public void Duck(float gain, float seconds)
    {
        gain = Math.Clamp(gain, 0f, 1f);
        var frames = (int)(Math.Max(0f, seconds) * OutputRate);
        if (frames == 0 || gain >= 1f) return;
        // A second big moment before the first one's duck was heard (the same frame: a blast and
        // its kills) joins it; the sounds of both stay above the rest.
        var joins = IsDucking && _duckElapsed == 0;
        _duckGain = IsDucking ? Math.Min(_duckGain, gain) : gain;
        if (!joins) _duckStartedBefore = _startCounter;
        _duckFrames = Math.Max(frames, DuckAttackFrames + DuckReleaseFrames);
        _duckElapsed = 0;
    }

    /// <summary>Lets <paramref name="frames"/> of output pass unmixed (nothing plays, nothing is heard): a duck runs on.</summary>
    public void SkipSilence(int frames)
    {
        if (IsDucking) _duckElapsed = Math.Min(_duckFrames, _duckElapsed + frames);
    }

    /// <summary>The ducked voices' gain <paramref name="elapsed"/> frames into the duck.</summary>
    private float DuckFactor(int elapsed)
    {
        if (elapsed >= _duckFrames) return 1f;
        var attack = DuckAttackFrames;
        var release = DuckReleaseFrames;
        var depth = 1f - _duckGain;
        if (elapsed < attack) return 1f - (depth * elapsed / attack);
        var left = _duckFrames - elapsed;
        return left < release ? 1f - (depth * left / release) : _duckGain;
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
        var ducking = IsDucking;
        var duckFrom = ducking ? DuckFactor(_duckElapsed) : 1f;
        var duckTo = ducking ? DuckFactor(Math.Min(_duckFrames, _duckElapsed + frames)) : 1f;
        for (var i = 0; i < MaxVoices; i++)
        {
            var v = _voices[i];
            // A voice of a clip still being made in steps waits, silent, where it is.
            if (!v.Active || v.Paused || v.Clip!.WaitsForSteps) continue;
            var ducked = ducking && _started[i] <= _duckStartedBefore;
            MixVoice(v, output, frames, ducked ? duckFrom : 1f, ducked ? duckTo : 1f);
        }

        if (ducking) _duckElapsed = Math.Min(_duckFrames, _duckElapsed + frames);

        for (var i = 0; i < frames * 2; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    /// <summary>Adds one voice, its gain moving from <paramref name="duckFrom"/> to <paramref name="duckTo"/> of itself across the block.</summary>
    private void MixVoice(AudioVoice v, Span<float> output, int frames, float duckFrom, float duckTo)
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
                var g = duckFrom == duckTo ? gain * duckFrom : gain * (duckFrom + ((duckTo - duckFrom) * i / frames));
                var a = (int)pos;
                var t = (float)(pos - a);
                var b = a + 1;
                if (b >= count) b = v.Loop ? 0 : a;
                var ia = a * channels;
                var ib = b * channels;
                var left = data[ia] + (data[ib] - data[ia]) * t;
                var right = channels == 1 ? left : data[ia + 1] + (data[ib + 1] - data[ia + 1]) * t;
                output[i * 2] += left * g;
                output[i * 2 + 1] += right * g;
            }

            pos += step;
        }

        v.Position = pos;
    }
}
