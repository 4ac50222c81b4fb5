namespace Engine.Audio;

/// <summary>
/// PCM audio held in memory as interleaved float samples in -1..1: loaded from WAV or OGG
/// (Vorbis) files, or made in code. Clips are immutable once made and can be shared by any
/// number of sources.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, float[] samples, int sampleRate, int channels)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>Interleaved samples, <see cref="Channels"/> per frame.</summary>
    public float[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount => Samples.Length / Channels;

    public float LengthSeconds => FrameCount / (float)SampleRate;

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

    public override string ToString() => $"{Name} ({LengthSeconds:0.###} s, {SampleRate} Hz, {Channels} ch)";
}
