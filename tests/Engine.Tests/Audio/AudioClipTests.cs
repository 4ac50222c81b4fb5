/*
 * Tests audio clips from their three sources: built-in synthesis, deferred factories and sound
 * files. Synthesised sounds are checked for length, loudness and clean looping, and deferred clips
 * for running their factory once, and only on demand. WAV input is assembled in memory by Wav, so
 * each case controls its header and sample bytes, while Ogg input comes from a fixture file on
 * disk. The remaining tests check that unusable files are refused with an error naming them.
 */
using System.Text;

namespace Engine.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>
    /// Name, length in seconds, and whether the sound is meant to loop; only looping ones get the
    /// seam check.
    /// </summary>
    public static TheoryData<string, float, bool> SynthSounds => new()
    {
        { "ui_click", 0.06f, false },
        { "grab_hum", 1f, true },
        { "whoosh", 0.45f, false },
        { "thud", 0.35f, false },
        { "glass_break", 0.8f, false },
        { "explosion", 1.6f, false },
        { "music_loop", 8f, true },
    };

    /// <summary>
    /// An unlisted name falls through to the music loop, where the test's name comparison would
    /// then fail.
    /// </summary>
    private static AudioClip Synth(string name) => name switch
    {
        "ui_click" => SoundSynth.UiClick(),
        "grab_hum" => SoundSynth.GrabHum(),
        "whoosh" => SoundSynth.Whoosh(),
        "thud" => SoundSynth.Thud(),
        "glass_break" => SoundSynth.GlassBreak(),
        "explosion" => SoundSynth.Explosion(),
        _ => SoundSynth.MusicLoop(),
    };

    [Theory]
    [MemberData(nameof(SynthSounds))]
    public void Synthesised_sounds_have_their_length_rate_and_a_normalised_audible_signal(string name, float seconds, bool loops)
    {
        var clip = Synth(name);
        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        // Length is rounded to whole frames: 0.06 s at 44100 Hz is 2646.
        Assert.Equal((int)MathF.Round(seconds * 44100), clip.FrameCount);
        Assert.Equal(seconds, clip.LengthSeconds, 3);
        // The loudest sample must sit at 0.9, to three decimals, whichever sound it is.
        Assert.Equal(0.9f, clip.Samples.Max(MathF.Abs), 3);
        // A single spike could meet the peak check alone, so the average level is tested as well.
        var rms = MathF.Sqrt(clip.Samples.Average(s => s * s));
        Assert.True(rms > 0.02f, $"{name} is nearly silent (rms {rms})");
        if (loops)
        {
            // A seamless loop: the step from the last sample back to the first is no bigger than an ordinary step.
            var seam = MathF.Abs(clip.Samples[^1] - clip.Samples[0]);
            // The largest step between neighbouring samples anywhere inside the clip, used as the
            // limit for the jump at the seam.
            var typical = Enumerable.Range(1, clip.FrameCount - 1).Max(i => MathF.Abs(clip.Samples[i] - clip.Samples[i - 1]));
            Assert.True(seam <= typical, $"{name} clicks at its loop point ({seam} > {typical})");
        }
    }

    [Fact]
    public void Synthesised_sounds_are_the_same_every_time()
    {
        // Each call synthesises again, so equal samples mean that even the noisy sounds are
        // repeatable.
        Assert.Equal(SoundSynth.GlassBreak().Samples, SoundSynth.GlassBreak().Samples);
        Assert.Equal(SoundSynth.Explosion().Samples, SoundSynth.Explosion().Samples);
    }

    [Fact]
    public void A_deferred_clip_makes_its_samples_once_when_first_read_and_they_are_the_made_clips()
    {
        var made = 0;
        var clip = AudioClip.Deferred("stereo_tone", () =>
        {
            made++;
            // The inner name differs from the deferred one on purpose: the clip must keep
            // "stereo_tone" after rendering. Six interleaved samples over two channels make 3
            // frames.
            return AudioClip.FromSamples("tone", [0.1f, -0.1f, 0.2f, -0.2f, 0.3f, -0.3f], 22050, channels: 2);
        });

        Assert.False(clip.IsRendered);
        Assert.Equal("stereo_tone (not made yet)", clip.ToString());
        // Neither IsRendered nor ToString may trigger the factory; reading FrameCount below is
        // what does.
        Assert.Equal(0, made);

        Assert.Equal(3, clip.FrameCount);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(2, clip.Channels);
        Assert.Equal([0.1f, -0.1f, 0.2f, -0.2f, 0.3f, -0.3f], clip.Samples);
        // Rendering a clip that is already made must not run the factory again, so the count stays
        // 1.
        clip.Render();
        Assert.True(clip.IsRendered);
        Assert.Equal("stereo_tone", clip.Name);
        Assert.Equal(1, made);
    }

    [Fact]
    public void Reading_a_clip_made_in_steps_takes_its_remaining_steps_at_once()
    {
        var taken = 0;
        // Null means "not finished yet" and the clip ends the work, so a full run takes 3 + 1 = 4
        // steps.
        IEnumerable<AudioClip?> Steps()
        {
            for (var i = 0; i < 3; i++)
            {
                taken++;
                yield return null;
            }

            taken++;
            yield return SoundSynth.UiClick();
        }

        var clip = AudioClip.DeferredInSteps("click", Steps());
        // One call takes one step and returns false while work remains.
        Assert.False(clip.RenderStep());
        Assert.Equal(1, taken);

        // Reading the samples cannot wait for later calls, so it runs the other three steps here.
        Assert.Equal(SoundSynth.UiClick().Samples, clip.Samples);
        Assert.Equal(4, taken);
        Assert.True(clip.RenderStep());
        Assert.Equal(4, taken);
    }

    [Fact]
    public void Runs_asking_for_a_deferred_clip_at_once_get_one_set_of_samples()
    {
        var made = 0;
        var clip = AudioClip.Deferred("hum", () =>
        {
            // Atomic, so that if two threads did run the factory both runs would be counted.
            Interlocked.Increment(ref made);
            return SoundSynth.GrabHum();
        });

        var seen = new float[8][];
        Parallel.For(0, seen.Length, i => seen[i] = clip.Samples);

        Assert.Equal(1, made);
        // Comparing references shows that all readers got one shared array, not equal copies.
        Assert.All(seen, s => Assert.Same(seen[0], s));
        Assert.Equal(44100, clip.SampleRate);
    }

    /// <summary>
    /// Builds a minimal WAV file in memory. The format, channels and bits go into the header
    /// unchecked, so a caller can also describe an encoding the loader refuses.
    /// </summary>
    private static byte[] Wav(ushort format, ushort channels, int rate, ushort bits, byte[] data, bool extensible = false, bool extraChunk = false)
    {
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        var fmtSize = extensible ? 40 : 16;
        w.Write("RIFF"u8);
        // The overall size field is left at 0, so these cases decode only if the loader does not
        // depend on it.
        w.Write(0);
        w.Write("WAVE"u8);
        if (extraChunk)
        {
            w.Write("LIST"u8);
            // The chunk declares 3 bytes but is followed by a fourth, because RIFF pads odd-sized
            // chunks to an even length. A reader that skips only 3 would miss the start of "fmt ".
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }

        w.Write("fmt "u8);
        w.Write(fmtSize);
        // In the extensible layout this field holds only a marker, and the real format code is
        // written in the extension below.
        w.Write(extensible ? (ushort)0xFFFE : format);
        w.Write(channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write(bits);
        if (extensible)
        {
            // The extension is 22 bytes: valid bits (2), channel mask (4), format code (2) and 14
            // more. With the 16 basic bytes and this 2-byte length, that makes the 40 declared
            // above.
            w.Write((ushort)22);
            w.Write(bits);
            w.Write(0);
            w.Write(format);
            w.Write(new byte[14]);
        }

        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        return m.ToArray();
    }

    /// <summary>
    /// Samples are little-endian and scaled by half their range. 16-bit 00 40 is 0x4000, so 16384 /
    /// 32768 = 0.5. 8-bit samples are unsigned around 128, so 255 gives 127 / 128 and 0 gives -1.
    /// </summary>
    public static TheoryData<string, byte[], float[]> WavCases => new()
    {
        { "8-bit", Wav(1, 1, 8000, 8, [128, 255, 0]), [0f, 127 / 128f, -1f] },
        { "16-bit stereo", Wav(1, 2, 22050, 16, [0x00, 0x40, 0x00, 0xC0]), [0.5f, -0.5f] },
        { "24-bit", Wav(1, 1, 48000, 24, [0x00, 0x00, 0xC0]), [-0.5f] },
        { "32-bit int", Wav(1, 1, 48000, 32, BitConverter.GetBytes(int.MinValue / 4)), [-0.25f] },
        { "float", Wav(3, 1, 44100, 32, BitConverter.GetBytes(0.75f)), [0.75f] },
        { "extensible float", Wav(3, 1, 44100, 32, BitConverter.GetBytes(-0.125f), extensible: true), [-0.125f] },
        { "odd-sized chunk before fmt", Wav(1, 1, 8000, 16, [0x00, 0x20], extraChunk: true), [0.25f] },
    };

    [Theory]
    [MemberData(nameof(WavCases))]
    public void Wav_files_decode_to_float_samples(string what, byte[] file, float[] expected)
    {
        var clip = AudioClip.LoadWav(new MemoryStream(file), what);
        // Compared without tolerance, which works because every expected value is exactly
        // representable as a float.
        Assert.Equal(expected, clip.Samples);
    }

    /// <summary>
    /// The first text lacks the RIFF header; the second has it but goes straight to a data chunk.
    /// </summary>
    [Theory]
    [InlineData("not a wav file at all", "not a RIFF/WAVE file")]
    [InlineData("RIFF\0\0\0\0WAVEdata\0\0\0\0", "no format chunk")]
    public void Bad_wav_files_name_the_file_and_the_problem(string content, string problem)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.LoadWav(new MemoryStream(Encoding.ASCII.GetBytes(content)), "sounds/bad.wav"));
        Assert.Contains("'sounds/bad.wav'", e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Unsupported_wav_encodings_are_refused()
    {
        var adpcm = Wav(2, 1, 8000, 4, [0, 0]);
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.LoadWav(new MemoryStream(adpcm), "adpcm.wav"));
        Assert.Contains("not supported", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Ogg_vorbis_files_decode_with_their_rate_channels_and_length()
    {
        // A half-second 440 Hz tone, left channel twice as loud as the right, made with oggenc.
        var path = Fixture("tone-440hz-stereo-22050.ogg");
        var clip = AudioClip.Load(path);
        Assert.Equal("tone-440hz-stereo-22050", clip.Name);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(0.5f, clip.LengthSeconds, 2);
        // Samples are interleaved, so even positions are the left channel and odd ones the right.
        var left = clip.Samples.Where((_, i) => i % 2 == 0).Max(MathF.Abs);
        var right = clip.Samples.Where((_, i) => i % 2 == 1).Max(MathF.Abs);
        Assert.InRange(left, 0.3f, 0.45f);
        // A range around 2, not an exact ratio, since Vorbis is lossy.
        Assert.InRange(left / right, 1.7f, 2.3f);
    }

    /// <summary>Fixtures stay in the source tree: found by walking up from the test binaries.</summary>
    private static string Fixture(string name)
    {
        // Climbing from the output folder works however deep the build puts the binaries; past the
        // root, Parent is null and the search ends in the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "Engine.Tests", "Audio", "Fixtures", name);
            if (File.Exists(candidate)) return candidate;
        }

        throw new FileNotFoundException($"The audio fixture '{name}' is not in tests/Engine.Tests/Audio/Fixtures.");
    }

    [Fact]
    public void A_damaged_ogg_file_is_refused_with_its_name()
    {
        var path = Path.Combine(Path.GetTempPath(), "kestrow-bad-" + Guid.NewGuid().ToString("N") + ".ogg");
        // Starts with the real Ogg signature, so refusal has to come from the content after it.
        File.WriteAllBytes(path, Encoding.ASCII.GetBytes("OggS but not really a vorbis stream"));
        try
        {
            var e = Assert.Throws<InvalidDataException>(() => AudioClip.Load(path));
            Assert.Contains(path, e.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("missing.wav", typeof(FileNotFoundException))]
    [InlineData("music.mp3", typeof(InvalidDataException))]
    public void Files_that_are_missing_or_of_another_kind_are_refused(string file, Type expected)
    {
        var path = Path.Combine(Path.GetTempPath(), "kestrow-audio-" + Guid.NewGuid().ToString("N"), file);
        // The unsupported kind needs a real file, or it would fail as missing. The other case
        // leaves even the folder absent and must still give FileNotFoundException, as
        // Assert.Throws accepts only the exact type.
        if (expected == typeof(InvalidDataException))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "x");
        }

        var e = Assert.Throws(expected, () => AudioClip.Load(path));
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
    }
}
