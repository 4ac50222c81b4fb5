namespace Kestrow.AppManagers.Sound;

/// <summary>
/// The synthesised sounds of play's moments: the punch of a kill, the rising chime of a combo
/// (one clip per step, each higher than the last), the deep swell under slow motion and the
/// stamp of the win title. Mono at <see cref="SoundSynth.SampleRate"/>, the same on every run,
/// normalised to <see cref="GameSynth.Peak"/>.
/// </summary>
public static class FeedbackSynth
{
    private const int Rate = SoundSynth.SampleRate;
    private const float Tau = MathF.PI * 2f;

    /// <summary>A short, heavy thump with a click on top: a thrown body knocks an enemy out.</summary>
    public static AudioClip KillPunch()
    {
        var phase = 0f;
        return Render("kill_punch", 0.28f, 51u, (t, _, n) =>
        {
            var freq = 40f + 110f * MathF.Exp(-t * 28f);
            phase += Tau * freq / Rate;
            var body = MathF.Sin(phase) * MathF.Exp(-t * 13f);
            var click = n() * MathF.Exp(-t * 160f) * 0.6f;
            return (body + click) * MathF.Min(1f, t * 2000f);
        });
    }

    /// <summary>A bright two-tone chime for a combo of <paramref name="step"/> (2 and up); every step is three semitones higher.</summary>
    public static AudioClip ComboChime(int step)
    {
        var root = 587.33f * MathF.Pow(2f, 3f * (step - 2) / 12f);
        return Render("combo_" + step, 0.34f, 60u + (uint)step, (t, _, _) =>
        {
            var freq = t < 0.06f ? root : root * 1.4983f;
            var local = t < 0.06f ? t : t - 0.06f;
            var env = MathF.Min(1f, local * 600f) * MathF.Exp(-local * (t < 0.06f ? 18f : 9f));
            return (MathF.Sin(Tau * freq * t) * 0.7f + MathF.Sin(Tau * freq * 2f * t) * 0.2f + MathF.Sin(Tau * freq * 3f * t) * 0.08f) * env;
        });
    }

    /// <summary>A deep falling swell with air in it: time slows down.</summary>
    public static AudioClip SlowMotion()
    {
        var phase = 0f;
        var low = 0f;
        return Render("slow_motion", 0.9f, 71u, (t, u, n) =>
        {
            var freq = 95f - 55f * u;
            phase += Tau * freq / Rate;
            low += (n() - low) * 0.04f;
            var env = MathF.Min(1f, t * 30f) * MathF.Pow(1f - u, 1.6f);
            return (MathF.Sin(phase) * 0.75f + low * 1.2f) * env;
        });
    }

    /// <summary>A bright stamp with a shimmer: the win title lands.</summary>
    public static AudioClip TitleStamp()
    {
        var phase = 0f;
        return Render("title_stamp", 0.6f, 83u, (t, _, n) =>
        {
            phase += Tau * (70f + 60f * MathF.Exp(-t * 20f)) / Rate;
            var thump = MathF.Sin(phase) * MathF.Exp(-t * 10f);
            var shimmer = (MathF.Sin(Tau * 1318.5f * t) + MathF.Sin(Tau * 1975.5f * t) * 0.6f) * MathF.Exp(-t * 5f) * 0.25f;
            return (thump + shimmer + n() * MathF.Exp(-t * 90f) * 0.3f) * MathF.Min(1f, t * 2000f);
        });
    }

    // The game's one renderer of synthesised clips, with the tail faded.
    private static AudioClip Render(string name, float seconds, uint seed, Func<float, float, Func<float>, float> generator) =>
        GameSynth.Render(name, seconds, seed, generator, fadeTail: true);
}
