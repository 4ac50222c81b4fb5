namespace Engine.Audio;

/// <summary>
/// Makes the game's sounds in code, so the game has audio without shipping recordings: a UI
/// click, a grab hum (a seamless loop), a whoosh, a thud, glass breaking, an explosion and an
/// eight-second music loop. Every sound is mono at <see cref="SampleRate"/>, deterministic
/// (its noise comes from a fixed seed) and normalised to a peak of 0.9.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;
    private const float Tau = MathF.PI * 2f;

    public static AudioClip UiClick() => Make("ui_click", 0.06f, (t, _, n) =>
        (MathF.Sin(Tau * 1850f * t) * 0.8f + n.Next() * 0.25f) * MathF.Exp(-t * 90f));

    /// <summary>One second that loops without a seam: every partial completes whole cycles.</summary>
    public static AudioClip GrabHum() => Make("grab_hum", 1f, (t, _, _) =>
    {
        var tremolo = 0.75f + 0.25f * MathF.Sin(Tau * 6f * t);
        return (MathF.Sin(Tau * 110f * t) * 0.6f + MathF.Sin(Tau * 220f * t) * 0.3f + MathF.Sin(Tau * 330f * t) * 0.12f) * tremolo;
    });

    public static AudioClip Whoosh()
    {
        var low = 0f;
        return Make("whoosh", 0.45f, (t, u, n) =>
        {
            // Noise through a low-pass whose cut-off sweeps up and back down.
            var cutoff = 0.02f + 0.25f * MathF.Sin(MathF.PI * u);
            low += (n.Next() - low) * cutoff;
            return low * MathF.Sin(MathF.PI * u);
        });
    }

    public static AudioClip Thud()
    {
        var phase = 0f;
        return Make("thud", 0.35f, (t, _, n) =>
        {
            var freq = 45f + 90f * MathF.Exp(-t * 18f);
            phase += Tau * freq / SampleRate;
            return MathF.Sin(phase) * MathF.Exp(-t * 11f) + n.Next() * 0.4f * MathF.Exp(-t * 120f);
        });
    }

    public static AudioClip GlassBreak()
    {
        var rng = new Noise(7);
        var partials = new (float Freq, float Onset, float Decay)[14];
        for (var i = 0; i < partials.Length; i++)
            partials[i] = (2200f + 5200f * rng.Unit(), 0.12f * rng.Unit() * rng.Unit(), 10f + 20f * rng.Unit());
        var previous = 0f;
        return Make("glass_break", 0.8f, (t, _, n) =>
        {
            var s = 0f;
            foreach (var (freq, onset, decay) in partials)
            {
                if (t < onset) continue;
                var local = t - onset;
                s += MathF.Sin(Tau * freq * local) * MathF.Exp(-local * decay) * 0.25f;
            }

            // High-passed noise for the crash of the first instant.
            var white = n.Next();
            var high = white - previous;
            previous = white;
            return s + high * 0.6f * MathF.Exp(-t * 25f);
        });
    }

    public static AudioClip Explosion()
    {
        var low = 0f;
        var lower = 0f;
        return Make("explosion", 1.6f, (t, _, n) =>
        {
            low += (n.Next() - low) * 0.08f;
            lower += (low - lower) * 0.05f;
            var rumble = MathF.Sin(Tau * 38f * t) * 0.5f * MathF.Exp(-t * 2.2f);
            var attack = MathF.Min(1f, t * 200f);
            return (low * 1.6f * MathF.Exp(-t * 4f) + lower * 3f * MathF.Exp(-t * 1.6f) + rumble) * attack;
        });
    }

    /// <summary>Four bars at 120 beats per minute (8 s) of bass, arpeggio, kick and hats; it loops seamlessly.</summary>
    public static AudioClip MusicLoop()
    {
        const float beat = 0.5f;
        float[] roots = [110f, 87.31f, 130.81f, 98f];
        float[][] chords = [[1f, 1.2f, 1.5f], [1f, 1.25f, 1.5f], [1f, 1.25f, 1.5f], [1f, 1.25f, 1.5f]];
        return Make("music_loop", 8f, (t, _, n) =>
        {
            var bar = Math.Min(3, (int)(t / (4 * beat)));
            var inBeat = t % beat;
            var eighth = (int)(t / (beat / 2)) % 8;
            var root = roots[bar];

            var bass = Triangle(root * t) * 0.35f * (0.6f + 0.4f * MathF.Exp(-inBeat * 6f));
            var note = root * 2f * chords[bar][eighth % 3];
            var inEighth = t % (beat / 2);
            var arp = Triangle(note * t) * 0.18f * MathF.Exp(-inEighth * 9f);
            var kick = MathF.Sin(Tau * (50f + 80f * MathF.Exp(-inBeat * 30f)) * inBeat) * MathF.Exp(-inBeat * 14f) * 0.55f;
            var hat = (eighth % 2 == 1 ? 1f : 0f) * n.Next() * 0.12f * MathF.Exp(-inEighth * 60f);
            // Fade the last and first milliseconds so the loop point never clicks.
            var edge = MathF.Min(1f, MathF.Min(t, 8f - t) * 200f);
            return (bass + arp + kick + hat) * edge;
        });
    }

    // string.GetHashCode differs between processes; the sounds must not.
    private static uint StableSeed(string name)
    {
        var h = 2166136261u;
        foreach (var c in name) h = (h ^ c) * 16777619u;
        return h | 1u;
    }

    private static float Triangle(float cycles)
    {
        var f = cycles - MathF.Floor(cycles);
        return 4f * MathF.Abs(f - 0.5f) - 1f;
    }

    /// <summary>Renders <paramref name="seconds"/> of a generator taking (time, progress 0..1, noise).</summary>
    private static AudioClip Make(string name, float seconds, Func<float, float, Noise, float> generator)
    {
        var frames = (int)MathF.Round(seconds * SampleRate);
        var samples = new float[frames];
        var noise = new Noise(StableSeed(name));
        var peak = 0f;
        for (var i = 0; i < frames; i++)
        {
            var s = generator(i / (float)SampleRate, i / (float)frames, noise);
            samples[i] = s;
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        if (peak > 0f)
        {
            var k = 0.9f / peak;
            for (var i = 0; i < frames; i++) samples[i] *= k;
        }

        return AudioClip.FromSamples(name, samples, SampleRate);
    }

    /// <summary>White noise from a fixed seed (xorshift), the same on every run.</summary>
    private sealed class Noise(uint seed)
    {
        private uint _state = seed == 0 ? 1u : seed;

        public float Unit()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state & 0xFFFFFF) / 16777216f;
        }

        public float Next() => Unit() * 2f - 1f;
    }
}
