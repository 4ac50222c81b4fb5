namespace Kestrow.AppManagers.Sound;

/// <summary>
/// The game's own synthesised sounds, the ones the engine's <see cref="SoundSynth"/> does not
/// have: the gun's pull, an enemy's hurt grunt, the win fanfare, the loss sting, the coin tick
/// and the two music loops. Each is mono at <see cref="SoundSynth.SampleRate"/>, made the same
/// on every run (noise from a fixed seed) and normalised to a peak of <see cref="Peak"/>, so
/// nothing clips even when a few overlap at their configured volumes.
/// </summary>
public static class GameSynth
{
    /// <summary>The peak every clip is normalised to (leaves headroom below full scale).</summary>
    public const float Peak = 0.89f;

    private const int Rate = SoundSynth.SampleRate;
    private const float Tau = MathF.PI * 2f;

    // A step of RenderInSteps: three seconds of sound, a few milliseconds of work.
    private const int StepFrames = Rate * 3;

    /// <summary>A rising sweep with a shimmer: the gun reeling a body in.</summary>
    public static AudioClip Pull()
    {
        var phase = 0f;
        var phase2 = 0f;
        return Render("pull", 0.5f, 11u, (t, u, n) =>
        {
            var freq = 170f + 380f * u * u;
            phase += Tau * freq / Rate;
            phase2 += Tau * freq * 1.503f / Rate;
            var env = MathF.Min(1f, t * 40f) * (1f - u) * (0.7f + 0.3f * MathF.Sin(Tau * 18f * t));
            return (MathF.Sin(phase) * 0.7f + MathF.Sin(phase2) * 0.25f + n() * 0.06f) * env;
        });
    }

    /// <summary>A short falling grunt: a buzzy tone through a soft low-pass.</summary>
    public static AudioClip EnemyHurt()
    {
        var phase = 0f;
        var low = 0f;
        return Render("enemy_hurt", 0.3f, 23u, (t, u, n) =>
        {
            var freq = 260f - 120f * u;
            phase += freq / Rate;
            var saw = 2f * (phase - MathF.Floor(phase)) - 1f;
            low += (saw + n() * 0.15f - low) * 0.18f;
            var env = MathF.Min(1f, t * 120f) * MathF.Exp(-t * 7f);
            return low * env;
        });
    }

    /// <summary>A rising major arpeggio that lands on a held chord: the round is won.</summary>
    public static AudioClip WinFanfare()
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        const float step = 0.13f;
        return Render("win_fanfare", 1.5f, 31u, (t, _, _) =>
        {
            var s = 0f;
            for (var i = 0; i < notes.Length; i++)
            {
                var start = i * step;
                if (t < start) break;
                var local = t - start;
                // The last note rings (the chord), the others are short and bright.
                var decay = i == notes.Length - 1 ? 2.2f : 9f;
                var env = MathF.Min(1f, local * 300f) * MathF.Exp(-local * decay);
                s += Brass(notes[i], local) * env * 0.3f;
                if (i == notes.Length - 1) s += (Brass(notes[0], local) + Brass(notes[2], local)) * env * 0.14f;
            }

            return s;
        });
    }

    /// <summary>Three falling notes, the last one bending down: the round is lost.</summary>
    public static AudioClip LossSting()
    {
        float[] notes = [392f, 369.99f, 349.23f];
        const float step = 0.28f;
        var bendPhase = 0f;
        return Render("loss_sting", 1.4f, 37u, (t, _, _) =>
        {
            var index = Math.Min(notes.Length - 1, (int)(t / step));
            var local = t - index * step;
            float tone;
            if (index < notes.Length - 1)
            {
                tone = Brass(notes[index], local) * MathF.Min(1f, local * 200f) * MathF.Max(0f, 1f - local / step);
            }
            else
            {
                // The last note slides down a semitone and a half and fades away, with a slow wobble.
                var freq = notes[index] * MathF.Pow(2f, -1.5f / 12f * MathF.Min(1f, local / 0.6f));
                bendPhase += Tau * freq / Rate;
                var wobble = 1f + 0.25f * MathF.Sin(Tau * 5f * local);
                tone = (MathF.Sin(bendPhase) * 0.7f + MathF.Sin(bendPhase * 2f) * 0.25f + MathF.Sin(bendPhase * 3f) * 0.1f)
                    * MathF.Min(1f, local * 200f) * MathF.Exp(-local * 2.4f) * wobble;
            }

            return tone;
        });
    }

    /// <summary>A bright two-note ping, short enough to repeat while a reward counts up.</summary>
    public static AudioClip CoinCount() => Render("coin_count", 0.22f, 41u, (t, _, _) =>
    {
        var freq = t < 0.05f ? 1975.5f : 2637f;
        var local = t < 0.05f ? t : t - 0.05f;
        var env = MathF.Min(1f, local * 800f) * MathF.Exp(-local * (t < 0.05f ? 30f : 16f));
        return (MathF.Sin(Tau * freq * t) * 0.8f + MathF.Sin(Tau * freq * 2f * t) * 0.2f) * env;
    });

    /// <summary>
    /// The menu's calm loop: 16 beats at 96 per minute (10 s) of soft pads, a plucked melody and a
    /// light pulse. Every note ends inside the loop, so it repeats without a seam.
    /// </summary>
    public static AudioClip MenuMusic() => Finished(MenuMusicInSteps());

    /// <summary><see cref="MenuMusic"/> made three seconds at a time.</summary>
    public static IEnumerable<AudioClip?> MenuMusicInSteps()
    {
        const float beat = 60f / 96f;
        const float length = beat * 16f;
        float[] roots = [130.81f, 110f, 87.31f, 98f]; // C, A minor, F, G: one bar each
        float[][] chords = [[1f, 1.25f, 1.5f], [1f, 1.2f, 1.5f], [1f, 1.25f, 1.5f], [1f, 1.25f, 1.5f]];
        int[] melody = [0, 2, 1, 2, 0, 1, 2, 1, 0, 2, 1, 0, 2, 1, 0, 1];
        return RenderInSteps("music_menu", length, 53u, (t, _, n) =>
        {
            var b = (int)(t / beat);
            var bar = Math.Min(3, b / 4);
            var inBeat = t - b * beat;
            var root = roots[bar];
            var chord = chords[bar];
            var pad = 0f;
            for (var i = 0; i < 3; i++) pad += MathF.Sin(Tau * root * 2f * chord[i] * t) * 0.11f;
            pad *= 0.8f + 0.2f * MathF.Sin(Tau * t / (beat * 4f));
            var note = root * 4f * chord[melody[Math.Min(15, b)]];
            var pluck = (MathF.Sin(Tau * note * t) * 0.7f + MathF.Sin(Tau * note * 2f * t) * 0.2f) * MathF.Exp(-inBeat * 5f) * 0.22f;
            var bass = MathF.Sin(Tau * root * t) * 0.25f * (0.5f + 0.5f * MathF.Exp(-inBeat * 3f));
            var tick = n() * 0.04f * MathF.Exp(-inBeat * 80f);
            return (pad + pluck + bass + tick) * Edge(t, length);
        });
    }

    /// <summary>
    /// The round's driving loop: 16 beats at 128 per minute (7.5 s) of bass, chord stabs, kick,
    /// snare and hats in A minor.
    /// </summary>
    public static AudioClip GameplayMusic() => Finished(GameplayMusicInSteps());

    /// <summary><see cref="GameplayMusic"/> made three seconds at a time.</summary>
    public static IEnumerable<AudioClip?> GameplayMusicInSteps()
    {
        const float beat = 60f / 128f;
        const float length = beat * 16f;
        float[] roots = [110f, 87.31f, 130.81f, 98f]; // Am, F, C, G
        return RenderInSteps("music_gameplay", length, 59u, (t, _, n) =>
        {
            var b = (int)(t / beat);
            var bar = Math.Min(3, b / 4);
            var inBeat = t - b * beat;
            var half = beat / 2f;
            var eighth = (int)(t / half);
            var inEighth = t - eighth * half;
            var root = roots[bar];
            var third = bar is 0 ? 1.2f : 1.25f;

            var bassNote = root * (eighth % 2 == 0 ? 1f : 2f);
            var bass = Square(bassNote * t) * 0.16f * MathF.Exp(-inEighth * 7f);
            var stab = eighth % 4 == 2
                ? (Square(root * 2f * t) + Square(root * 2f * third * t) + Square(root * 3f * t)) * 0.05f * MathF.Exp(-inEighth * 10f)
                : 0f;
            var kick = MathF.Sin(Tau * (48f + 90f * MathF.Exp(-inBeat * 35f)) * inBeat) * MathF.Exp(-inBeat * 12f) * 0.5f;
            var snare = b % 2 == 1 ? n() * 0.22f * MathF.Exp(-inBeat * 22f) : 0f;
            var hat = eighth % 2 == 1 ? n() * 0.08f * MathF.Exp(-inEighth * 70f) : 0f;
            return (bass + stab + kick + snare + hat) * Edge(t, length);
        });
    }

    /// <summary>A few harmonics, brass-like, at a time since the note began.</summary>
    private static float Brass(float freq, float t) =>
        MathF.Sin(Tau * freq * t) * 0.6f + MathF.Sin(Tau * freq * 2f * t) * 0.3f + MathF.Sin(Tau * freq * 3f * t) * 0.15f + MathF.Sin(Tau * freq * 4f * t) * 0.06f;

    private static float Square(float cycles)
    {
        // Softened square (a few odd harmonics would alias less, but this is short and low).
        var f = cycles - MathF.Floor(cycles);
        return f < 0.5f ? 0.8f : -0.8f;
    }

    /// <summary>Fades the first and last five milliseconds so a loop point never clicks.</summary>
    private static float Edge(float t, float length) => MathF.Min(1f, MathF.Min(t, length - t) * 200f);

    /// <summary>
    /// Renders a generator taking (time, progress 0..1, noise source) and normalises it to
    /// <see cref="Peak"/>; with <paramref name="fadeTail"/> its last five milliseconds fade, so a
    /// clip cut short never clicks.
    /// </summary>
    internal static AudioClip Render(string name, float seconds, uint seed, Func<float, float, Func<float>, float> generator, bool fadeTail = false) =>
        Finished(RenderInSteps(name, seconds, seed, generator, fadeTail));

    /// <summary>The clip of steps made to the end (<see cref="AudioClip.DeferredInSteps"/> takes the steps themselves).</summary>
    internal static AudioClip Finished(IEnumerable<AudioClip?> steps)
    {
        AudioClip? clip = null;
        foreach (var step in steps) clip = step;
        return clip!;
    }

    /// <summary>
    /// <see cref="Render"/> three seconds of sound at a time: every step but the last yields null, the
    /// last the finished clip (the same samples as rendering it at once).
    /// </summary>
    internal static IEnumerable<AudioClip?> RenderInSteps(string name, float seconds, uint seed, Func<float, float, Func<float>, float> generator, bool fadeTail = false)
    {
        var frames = (int)MathF.Round(seconds * Rate);
        var samples = new float[frames];
        var state = seed;
        float Noise()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state & 0xFFFFFF) / 8388608f - 1f;
        }

        var peak = 0f;
        for (var i = 0; i < frames; i++)
        {
            var s = generator(i / (float)Rate, i / (float)frames, Noise);
            samples[i] = s;
            peak = MathF.Max(peak, MathF.Abs(s));
            if ((i + 1) % StepFrames == 0 && i + 1 < frames) yield return null;
        }

        if (peak > 0f)
        {
            var k = Peak / peak;
            for (var i = 0; i < frames; i++) samples[i] *= k;
        }

        if (fadeTail)
        {
            var fade = Math.Min(frames, Rate / 200);
            for (var i = 0; i < fade; i++) samples[frames - 1 - i] *= (float)i / fade;
        }

        yield return AudioClip.FromSamples(name, samples, Rate);
    }
}
