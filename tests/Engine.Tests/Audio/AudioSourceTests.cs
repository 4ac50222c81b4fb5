/*
 * Plays clips through an AudioSource on a headless engine and checks its state, its position and
 * the samples that come out of the mixer. The test framework makes a new instance of the class for
 * each test, so each starts with its own host and one source that has already lived through a
 * frame. Tests move sound on either by running frames through RunSeconds or by pulling output
 * straight from AudioSystem with MixForTest; both advance the source's position. Two tests at the
 * end open a real device and accept either outcome, because that depends on the machine.
 */
namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AudioSource _source;

    public AudioSourceTests()
    {
        // The host's field initialiser has run by now, so an engine exists before the scene object
        // is made.
        _source = new SceneObject("speaker").AddScript<AudioSource>();
        _host.RunFrame();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A clip whose every sample is <paramref name="level"/>, so mixed output shows the gain.</summary>
    private static AudioClip Constant(float seconds, float level = 0.5f, int rate = 44100) =>
        AudioClip.FromSamples("constant", Enumerable.Repeat(level, (int)(seconds * rate)).ToArray(), rate);

    /// <summary>
    /// Rounds to whole frames, because the float quotient can land just under an integer and a bare
    /// cast would then lose a frame. At 60 frames a second, 0.25 s is 15 frames.
    /// </summary>
    private void RunSeconds(float s) => _host.RunFrames((int)MathF.Round(s / _host.FrameTime));

    [Fact]
    public void Play_pause_resume_stop_follow_the_source_state_machine()
    {
        _source.Clip = Constant(2f);
        Assert.False(_source.IsPlaying);

        _source.Play();
        Assert.True(_source.IsPlaying);
        RunSeconds(0.5f);
        Assert.Equal(0.5f, _source.Time, 2);

        _source.Pause();
        Assert.False(_source.IsPlaying);
        Assert.True(_source.IsPaused);
        // Frames go on for another half second, yet the position must stay at 0.5 while paused.
        RunSeconds(0.5f);
        Assert.Equal(0.5f, _source.Time, 2);

        _source.Resume();
        RunSeconds(0.25f);
        // 0.5 + 0.25: Resume goes on from the paused place, where a restart would read 0.25.
        Assert.Equal(0.75f, _source.Time, 2);

        _source.Stop();
        Assert.False(_source.IsPlaying);
        Assert.False(_source.IsPaused);
        Assert.Equal(0f, _source.Time);
        _source.Play();
        Assert.Equal(0f, _source.Time);
    }

    [Theory]
    [InlineData(false, 0.6f, false)]
    [InlineData(true, 2.5f, true)]
    public void A_clip_ends_unless_it_loops(bool loop, float after, bool stillPlaying)
    {
        // The clip lasts 0.5 s, so 0.6 s is past its end, while 2.5 s takes the looping case round
        // five times.
        _source.Clip = Constant(0.5f);
        _source.Loop = loop;
        _source.Play();
        RunSeconds(after);
        Assert.Equal(stillPlaying, _source.IsPlaying);
        // The position wraps inside the clip instead of adding up to 2.5.
        if (loop) Assert.InRange(_source.Time, 0f, 0.5f);
    }

    [Fact]
    public void Play_restarts_a_playing_clip_from_the_beginning()
    {
        _source.Clip = Constant(2f);
        _source.Play();
        RunSeconds(1f);
        _source.Play();
        Assert.Equal(0f, _source.Time);
        // The second Play reuses or replaces the first voice; a count of 2 would mean the clip
        // sounds over itself.
        Assert.Equal(1, AudioSystem.Current.PlayingVoiceCount);
    }

    [Fact]
    public void Volume_and_mute_scale_the_mix_and_one_shots_add_up()
    {
        var audio = AudioSystem.Current;
        _source.Clip = Constant(2f, 0.5f);
        _source.Volume = 0.5f;
        _source.Play();
        // Sample 0.5 times volume 0.5 gives 0.25.
        Assert.Equal(0.25f, audio.MixForTest(4)[0], 4);

        _source.PlayOneShot(Constant(1f, 0.4f), volumeScale: 0.5f);
        // The one-shot is scaled by the source's volume as well as its own: 0.4 * 0.5 * 0.5 = 0.1,
        // on top of the main clip's 0.25.
        Assert.Equal(0.25f + 0.1f, audio.MixForTest(4)[1], 4);

        _source.Mute = true;
        var before = _source.Time;
        // Zero also covers the one-shot, which is still inside its one second, so Mute silences
        // both voices.
        Assert.Equal(0f, audio.MixForTest(441)[0]);
        Assert.True(_source.Time > before, "a muted source keeps its place");
        _source.Mute = false;
        Assert.NotEqual(0f, audio.MixForTest(4)[0]);
    }

    [Fact]
    public void A_clip_made_in_steps_keeps_its_source_silent_until_its_last_step_then_plays_from_its_start()
    {
        var audio = AudioSystem.Current;
        // Each sample differs from the one before by 0.0001, so a mixed value tells which sample
        // was read. A constant clip could not show a skipped start.
        var ramp = AudioClip.FromSamples("ramp", Enumerable.Range(0, 4410).Select(i => 0.1f + i * 1e-4f).ToArray(), 44100);
        static IEnumerable<AudioClip?> Steps(AudioClip last)
        {
            yield return null;
            yield return null;
            yield return last;
        }

        // A yielded null is a step that has no clip yet; the yielded ramp is the finished sound.
        var clip = AudioClip.DeferredInSteps("loop", Steps(ramp));
        _source.Clip = clip;
        _source.Loop = true;
        _source.Play();
        Assert.True(_source.IsPlaying);
        Assert.Equal(0f, audio.MixForTest(441)[0]);

        // RenderStep runs one step and returns true on the one that delivers the clip: false,
        // false, then true below.
        Assert.False(clip.RenderStep());
        Assert.False(clip.RenderStep());
        Assert.True(clip.WaitsForSteps);
        // 882 frames have now been mixed while waiting. Had the position moved one sample a frame,
        // the first audible sample would be 0.1882 and not 0.1.
        Assert.Equal(0f, audio.MixForTest(441)[0]);

        Assert.True(clip.RenderStep());
        Assert.False(clip.WaitsForSteps);
        var mixed = audio.MixForTest(2);
        Assert.Equal(0.1f, mixed[0], 4);
        // Output interleaves left and right, so index 2 is the left sample of the second frame:
        // 0.1 + 0.0001.
        Assert.Equal(0.1001f, mixed[2], 4);
    }

    [Fact]
    public void One_shots_overlap_without_touching_the_main_clip_and_stop_with_the_source()
    {
        // No main clip is set: one-shots bring their own, count as voices and leave IsPlaying
        // false, which speaks for the main clip.
        _source.PlayOneShot(Constant(1f));
        _source.PlayOneShot(Constant(1f));
        Assert.False(_source.IsPlaying);
        Assert.Equal(2, AudioSystem.Current.PlayingVoiceCount);
        _source.Stop();
        Assert.Equal(0, AudioSystem.Current.PlayingVoiceCount);
    }

    [Fact]
    public void Clips_at_other_rates_play_for_their_own_length()
    {
        // This makes 11025 samples. Read one for one at 44100 they would end after 0.25 s, so
        // still playing at 0.45 s shows that the clip's own rate is honoured.
        _source.Clip = Constant(0.5f, rate: 22050);
        _source.Play();
        RunSeconds(0.45f);
        Assert.True(_source.IsPlaying);
        RunSeconds(0.1f);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Playback_follows_unscaled_time_so_a_paused_game_keeps_its_music()
    {
        // Scaled time stands still from here, so any progress of the clip must come from the
        // unscaled clock.
        _host.Runtime.Time.TimeScale = 0f;
        _source.Clip = Constant(2f);
        _source.Play();
        RunSeconds(1f);
        Assert.Equal(1f, _source.Time, 2);
    }

    [Fact]
    public void Disabling_the_source_stops_it_and_a_disabled_source_does_not_play()
    {
        _source.Clip = Constant(2f);
        _source.Play();
        _source.Enabled = false;
        Assert.False(_source.IsPlaying);
        // Both calls must be ignored while the source is disabled, hence no voices at all below.
        _source.Play();
        _source.PlayOneShot(Constant(1f));
        Assert.Equal(0, AudioSystem.Current.PlayingVoiceCount);
    }

    [Fact]
    public void Playing_without_a_clip_warns_and_does_nothing()
    {
        _source.Play();
        Assert.False(_source.IsPlaying);
        Assert.True(_host.LogCapture.Contains("has no clip", LogLevel.Warning));
    }

    [Fact]
    public void A_full_mixer_drops_the_oldest_one_shot_and_keeps_main_clips()
    {
        _source.Clip = Constant(5f);
        _source.Play();
        // With the main clip this asks for 61 voices where 48 fit, so 13 one-shots have to go. The
        // main clip started first, so a choice by age alone would have ended it.
        for (var i = 0; i < 60; i++) _source.PlayOneShot(Constant(5f));
        Assert.Equal(48, AudioSystem.Current.PlayingVoiceCount);
        Assert.True(_source.IsPlaying);
    }

    [Fact]
    public void The_null_device_plays_nothing_and_says_so_in_one_line()
    {
        var audio = AudioSystem.Current;
        Assert.False(audio.HasDevice);
        _source.Clip = Constant(1f);
        _source.Play();
        RunSeconds(0.5f);
        // The position advances without a device, and after 0.5 s the one-second clip is still
        // going.
        Assert.True(_source.IsPlaying);
        Assert.Single(_host.LogCapture.Entries, e => e.Message.Contains("null audio device", StringComparison.Ordinal));
    }

    [Fact]
    public void Opening_the_real_device_either_streams_or_falls_back_to_the_null_device()
    {
        var audio = AudioSystem.Current;
        // The result depends on the machine, so both branches below are valid outcomes; HasDevice
        // must agree with it in either case.
        var opened = audio.OpenDevice();
        Assert.Equal(opened, audio.HasDevice);
        _source.Clip = SoundSynth.UiClick();
        _source.Play();
        RunSeconds(0.3f);
        Assert.False(_source.IsPlaying);
        if (opened)
        {
            var output = Assert.IsType<RaylibAudioOutput>(audio.Output);
            Assert.True(output.StreamedFrames >= RaylibAudioOutput.BufferFrames);
        }
        else
        {
            Assert.True(_host.LogCapture.Contains("no audio device is ready", LogLevel.Warning));
        }
    }

    [Fact]
    public void A_device_that_takes_sound_faster_than_any_card_plays_it_is_closed_after_the_probe()
    {
        var audio = AudioSystem.Current;
        if (!audio.OpenDevice()) return;
        var device = Assert.IsType<RaylibAudioOutput>(audio.Output);
        _source.Clip = Constant(0.5f);
        // The clip is shorter than the probe, so it must loop to be playing still when the probe
        // ends.
        _source.Loop = true;
        _source.Play();
        // The probe watches the device for real seconds, not frames.
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds < RaylibAudioOutput.PaceProbeSeconds + 0.25) _host.RunFrame();

        Assert.True(device.ProbedFramesPerSecond > 0, "the probe never counted the device's frames");
        if (device.IsUnpaced)
        {
            // No sound card behind the device (an ALSA null sink, as on CI): it is closed, once, with a reason.
            Assert.IsType<NullAudioOutput>(audio.Output);
            Assert.False(audio.HasDevice);
            Assert.Single(_host.LogCapture.Entries, e => e.Message.Contains("faster than any sound card plays", StringComparison.Ordinal));
            Assert.True(_source.IsPlaying, "sources play on through the null device");
        }
        else
        {
            // A device that keeps a real card's pace stays in place, with a measured rate inside
            // the playable range.
            Assert.Same(device, audio.Output);
            Assert.InRange(device.ProbedFramesPerSecond, 1, RaylibAudioOutput.MaxPlayableFramesPerSecond);
        }
    }
    /// <summary>The left sample at the end of mixing <paramref name="seconds"/> more output, in blocks as the loop mixes them.</summary>
    private static float MixedLevelAfter(AudioSystem audio, float seconds)
    {
        var level = 0f;
        // The last block takes what remains of the frame count, so the total is exact even when it
        // is no multiple of 2205.
        for (var left = (int)(seconds * AudioSystem.OutputRate); left > 0; left -= 2205)
        {
            var block = audio.MixForTest(Math.Min(2205, left));
            // Samples come in left and right pairs, so the second from the end is the last frame's
            // left one.
            level = block[^2];
        }

        return level;
    }

    [Fact]
    public void A_duck_lowers_what_was_playing_by_its_decibels_spares_what_starts_after_and_lets_it_back()
    {
        var audio = AudioSystem.Current;
        var late = new SceneObject("late").AddScript<AudioSource>();
        var joined = new SceneObject("joined").AddScript<AudioSource>();
        _host.RunFrame();
        _source.Clip = Constant(3f, 0.4f);
        _source.Play();
        Assert.Equal(0.4f, MixedLevelAfter(audio, 0.05f), 3);

        audio.Duck(6f, 0.5f);
        late.PlayOneShot(Constant(3f, 0.2f));
        // Asked for again before anything was mixed (a blast and its kill in one frame): one duck.
        audio.Duck(6f, 0.5f);
        joined.PlayOneShot(Constant(3f, 0.1f));
        var half = MathF.Pow(10f, -6f / 20f);
        Assert.True(audio.IsDucking);
        // 6 dB down is a factor of about 0.501, so 0.4 becomes 0.2005 and the sum is about 0.5005.
        // A second, separate duck would also have lowered the 0.2 that began between the two
        // calls.
        Assert.Equal((0.4f * half) + 0.2f + 0.1f, MixedLevelAfter(audio, 0.2f), 3);
        // 0.6 s have been mixed since the duck, past its 0.5 s, so the full 0.4 + 0.2 + 0.1 is
        // back.
        Assert.Equal(0.7f, MixedLevelAfter(audio, 0.4f), 3);
        Assert.False(audio.IsDucking);
    }
}
