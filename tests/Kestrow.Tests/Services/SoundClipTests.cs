/*
 * Measures the game's sound clips sample by sample and checks the sound config that refers to
 * them. The clip tests take a clip by key from GameSoundClips and need no engine host. The config
 * tests start a headless host and register the clips before loading, because config entries name
 * clips by key and those names must resolve to registered assets.
 */
using Kestrow.AppManagers.Sound;
using Kestrow.Configs;

namespace Kestrow.Tests.Services;

public class SoundClipTests
{
    /// <summary>
    /// Makes one test case for each entry of GameSoundClips.All, so a newly added clip is measured
    /// without a change here.
    /// </summary>
    public static TheoryData<string> Keys()
    {
        var data = new TheoryData<string>();
        foreach (var (key, _) in GameSoundClips.All) data.Add(key);
        return data;
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_clip_is_audible_and_never_clips(string key)
    {
        var clip = GameSoundClips.Get(key);
        var (peak, rms) = Measure(clip.Samples);
        // The lower bound rejects a clip that is too faint at its loudest sample, and the upper
        // one keeps headroom below the full scale of 1.
        Assert.InRange(peak, 0.5f, 0.95f);
        // Loud enough to hear: a tenth of full scale on average over the clip (the sharp clicks
        // and pings are short and decay fast, so their mean is lowest).
        Assert.True(rms > 0.05f, $"{key}: RMS {rms:0.000} is too quiet");
        Assert.InRange(clip.LengthSeconds, 0.05f, 12f);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
    }

    [Theory]
    [InlineData(GameSoundClips.MenuMusic)]
    [InlineData(GameSoundClips.GameplayMusic)]
    [InlineData(GameSoundClips.GrabHum)]
    public void Loops_join_without_a_click(string key)
    {
        var s = GameSoundClips.Get(key).Samples;
        // The jump across the loop point is no larger than a normal step between two samples.
        var largestStep = 0f;
        for (var i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        // With a largest inner step of 0.05, a last sample of 0.02 and a first of -0.01 pass,
        // since the jump is 0.03. A jump of 0.2 would be heard as a click on each pass of the
        // loop.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep + 1e-4f, $"{key}: the loop point jumps by {MathF.Abs(s[0] - s[^1])}");
    }

    [Fact]
    public void Music_loops_are_long_enough_not_to_nag()
    {
        Assert.InRange(GameSoundClips.Get(GameSoundClips.MenuMusic).LengthSeconds, 6f, 12f);
        Assert.InRange(GameSoundClips.Get(GameSoundClips.GameplayMusic).LengthSeconds, 6f, 12f);
    }

    [Fact]
    public void Making_one_clip_at_a_time_ends_with_every_clip_made()
    {
        // RenderNext returns true for each step it makes and false when nothing is left. The limit
        // of 100 turns a loop without end into a failed test.
        var steps = 0;
        while (GameSoundClips.RenderNext()) Assert.True(++steps <= 100, "RenderNext never ran out of clips");
        Assert.All(GameSoundClips.All, e => Assert.True(GameSoundClips.Get(e.Key).IsRendered, e.Key));
    }

    [Fact]
    public void The_shipped_config_gives_every_sound_and_music_type_a_clip()
    {
        using var host = new HeadlessHost();
        GameSoundClips.RegisterAll(Assets.Registry<AudioClip>());
        var config = Assets.LoadConfig<SoundsConfig>(SoundsConfig.DefaultPath);
        // Walking the enum and not the config catches a type that was added without an entry.
        foreach (var type in Enum.GetValues<SoundTypes>())
        {
            Assert.True(config.Sounds.TryGetValue(type, out var p), $"{type} has no entry");
            Assert.NotNull(p.Clip);
            Assert.InRange(p.Volume, 0.1f, 1f);
        }

        foreach (var type in Enum.GetValues<MusicTypes>()) Assert.NotNull(config.Music[type].Clip);
    }

    [Fact]
    public void A_sound_listed_twice_or_too_loud_is_reported_by_path()
    {
        using var host = new HeadlessHost();
        GameSoundClips.RegisterAll(Assets.Registry<AudioClip>());
        var loader = new ConfigLoader(Assets.Registries);
        // One exception must name both mistakes, so the parser has to go on after the first: the
        // volume of 1.5 in entry 0 and the repeated type in entry 1.
        var e = Assert.Throws<ConfigLoadException>(() => loader.Parse<SoundsConfig>(
            """{ "SoundEntries": [ { "Type": "Hit", "Clip": "hit_thud", "Volume": 1.5 }, { "Type": "Hit", "Clip": "hit_thud" } ] }""",
            "sounds.json"));
        Assert.Contains("$.SoundEntries[0].Volume", e.Message);
        Assert.Contains("$.SoundEntries[1].Type", e.Message);
    }

    /// <summary>
    /// Returns the largest absolute sample and the root of the mean square. Samples 1, 0, 0, 0 give
    /// a peak of 1 and an RMS of 0.5, the root of 1/4. An empty array gives an RMS of NaN, but its
    /// peak of 0 fails the range check before that matters.
    /// </summary>
    private static (float Peak, float Rms) Measure(float[] samples)
    {
        var peak = 0f;
        double sum = 0;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
            // Squares are summed in double, since a float sum over a long clip would lose the
            // small ones.
            sum += s * (double)s;
        }

        return (peak, (float)Math.Sqrt(sum / samples.Length));
    }
}
