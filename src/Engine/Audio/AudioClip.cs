namespace Engine.Audio;

/// <summary>
/// PCM audio held in memory as interleaved float samples in -1..1: loaded from WAV or OGG
/// (Vorbis) files, or made in code. Clips are immutable once made and can be shared by any
/// number of sources. A deferred clip (<see cref="Deferred"/>) makes its samples the first time
/// anything reads them, or when <see cref="Render"/> is called.
/// </summary>
public sealed class AudioClip
{
    private readonly Lock? _gate;
    private Func<AudioClip>? _make;
    private readonly IEnumerator<AudioClip?>? _steps;
    private float[]? _samples;
    private int _sampleRate;
    private int _channels;

    private AudioClip(string name, float[] samples, int sampleRate, int channels)
    {
        Name = name;
        _samples = samples;
        _sampleRate = sampleRate;
        _channels = channels;
    }

    private AudioClip(string name, Func<AudioClip> make)
    {
        Name = name;
        _make = make;
        _gate = new Lock();
    }

    private AudioClip(string name, IEnumerator<AudioClip?> steps)
    {
        Name = name;
        _steps = steps;
        _gate = new Lock();
    }

    public string Name { get; }

    /// <summary>Interleaved samples, <see cref="Channels"/> per frame.</summary>
    public float[] Samples => Volatile.Read(ref _samples) ?? RenderNow();

    public int SampleRate
    {
        get
        {
            Render();
            return _sampleRate;
        }
    }

    public int Channels
    {
        get
        {
            Render();
            return _channels;
        }
    }

    /// <summary>False while a deferred clip has not made its samples yet.</summary>
    public bool IsRendered => Volatile.Read(ref _samples) != null;

    /// <summary>
    /// True while a clip made in steps (<see cref="DeferredInSteps"/>) is not finished: the mixer
    /// leaves its voices silent, where they wait, until it is, instead of making it all at once.
    /// </summary>
    public bool WaitsForSteps => _steps != null && !IsRendered;

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount => Samples.Length / Channels;

    public float LengthSeconds => FrameCount / (float)SampleRate;

    /// <summary>
    /// A clip named <paramref name="name"/> whose samples are those of the clip
    /// <paramref name="make"/> returns, made once, on first use: a game can register all its
    /// synthesised sounds at start-up and make the ones nothing plays yet later.
    /// </summary>
    public static AudioClip Deferred(string name, Func<AudioClip> make)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(make);
        return new AudioClip(name, make);
    }

    /// <summary>
    /// A clip made over several calls of <see cref="RenderStep"/>, one step each (a long piece of
    /// music, a second of it at a time, so that no frame waits for all of it): each step but the
    /// last yields null, the last the finished clip, whose samples this clip takes. Until then a
    /// source playing it waits silently and then plays it from its start; reading its samples
    /// finishes it at once.
    /// </summary>
    public static AudioClip DeferredInSteps(string name, IEnumerable<AudioClip?> steps)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(steps);
        return new AudioClip(name, steps.GetEnumerator());
    }

    /// <summary>Takes one step of a clip made in steps (a deferred clip is made whole); true once the clip is made.</summary>
    public bool RenderStep()
    {
        if (IsRendered) return true;
        lock (_gate!)
        {
            if (_samples != null) return true;
            if (_steps == null) return RenderNow() != null;
            if (!_steps.MoveNext()) throw new InvalidOperationException($"The steps of the clip '{Name}' ended without a clip.");
            if (_steps.Current is { } made) Take(made);
            return _samples != null;
        }
    }

    /// <summary>Makes a deferred clip's samples now; nothing for a clip that has them.</summary>
    public void Render()
    {
        if (!IsRendered) RenderNow();
    }

    private float[] RenderNow()
    {
        // Clips are shared by every run of the process; two runs may ask at once.
        lock (_gate!)
        {
            if (_samples is { } made) return made;
            if (_steps != null)
            {
                while (_samples == null) RenderStep();
                return _samples;
            }

            Take(_make!());
            return _samples!;
        }
    }

    private void Take(AudioClip clip)
    {
        _sampleRate = clip.SampleRate;
        _channels = clip.Channels;
        _make = null;
        _steps?.Dispose();
        Volatile.Write(ref _samples, clip.Samples);
    }

    /// <summary>A clip over samples made in code (the array is kept, not copied).</summary>
    public static AudioClip FromSamples(string name, float[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate is between 1000 and 384000 Hz.");
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 to 8 channels.");
        if (samples.Length % channels != 0) throw new ArgumentException($"{samples.Length} samples do not make whole frames of {channels} channels.", nameof(samples));
        return new AudioClip(name, samples, sampleRate, channels);
    }

    /// <summary>Loads a ".wav" or ".ogg" file; errors name the file and what is wrong with it.</summary>
    public static AudioClip Load(string path)
    {
        var ext = Path.GetExtension(path).ToLowerInvariant();
        using var stream = OpenRead(path);
        var name = Path.GetFileNameWithoutExtension(path);
        return ext switch
        {
            ".wav" or ".wave" => WavDecoder.Decode(stream, name, path),
            ".ogg" or ".oga" => OggDecoder.Decode(stream, name, path),
            _ => throw new InvalidDataException($"'{path}': audio files are .wav or .ogg, not '{ext}'."),
        };
    }

    public static AudioClip LoadWav(Stream stream, string name) => WavDecoder.Decode(stream, name, name);

    public static AudioClip LoadOgg(Stream stream, string name) => OggDecoder.Decode(stream, name, name);

    private static FileStream OpenRead(string path)
    {
        try
        {
            return File.OpenRead(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new FileNotFoundException($"'{path}': the audio file does not exist.", path, e);
        }
    }

    public override string ToString() => IsRendered ? $"{Name} ({LengthSeconds:0.###} s, {SampleRate} Hz, {Channels} ch)" : $"{Name} (not made yet)";
}
