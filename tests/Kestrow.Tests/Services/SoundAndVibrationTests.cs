/*
 * Tests the sound and vibration managers on the shipped configs, with recorded haptic requests and
 * the audio system's voice count as evidence. Each test of the first class gets a started
 * ServicesFixture, changes a saved switch, a config entry or the time scale, then calls a manager
 * or fires a game event. Many checks follow with no frame in between, so they also require the
 * managers to react within the call itself. The last test class builds the services with configs
 * left out and reads the log instead.
 */
using Kestrow.AppManagers;
using Kestrow.Configs;

namespace Kestrow.Tests.Services;

public sealed class SoundAndVibrationTests : IDisposable
{
    private readonly ServicesFixture _f = new ServicesFixture().Start();

    public void Dispose() => _f.Dispose();

    private MSound Sound => _f.Services.Sound;

    private MVibrations Vibrations => _f.Services.Vibrations;

    [Fact]
    public void The_saved_sound_switch_mutes_everything_and_music_keeps_its_place()
    {
        Assert.True(Sound.MusicSource!.IsPlaying);
        Assert.Equal(GameSoundKeys.Menu, Sound.MusicSource.Clip!.Name);
        _f.Data.SoundEnabled.Value = false;
        Assert.False(Sound.SoundEnabled.Value || Sound.MusicEnabled.Value);
        Assert.True(Sound.MusicSource.Mute && Sound.SoundSource!.Mute);
        var at = Sound.MusicSource.Time;
        // Muting must not stop or pause the music: its time has to move on over these 30 frames,
        // so that switching the sound back on picks it up further along.
        _f.Host.RunFrames(30);
        Assert.True(Sound.MusicSource.IsPlaying);
        Assert.True(Sound.MusicSource.Time > at);

        var voices = AudioSystem.Current.PlayingVoiceCount;
        Sound.PlaySound(SoundTypes.Hit);
        // With the switch off PlaySound starts no voice at all, not a muted one. After it is on
        // again the same call adds exactly one.
        Assert.Equal(voices, AudioSystem.Current.PlayingVoiceCount);

        _f.Data.SoundEnabled.Value = true;
        Assert.False(Sound.MusicSource.Mute);
        Sound.PlaySound(SoundTypes.Hit);
        Assert.Equal(voices + 1, AudioSystem.Current.PlayingVoiceCount);
    }

    [Theory]
    [InlineData(SoundTypes.Kill, true)]
    [InlineData(SoundTypes.BarrelExplosion, true)]
    [InlineData(SoundTypes.Hit, false)]
    [InlineData(SoundTypes.UIButtonClick, false)]
    public void A_big_hit_ducks_the_music_for_half_a_second(SoundTypes sound, bool ducks)
    {
        Sound.PlaySound(sound);
        Assert.Equal(ducks, AudioSystem.Current.IsDucking);
        // Turns the duck time into frames at 60 a second and adds two for rounding: half a second
        // gives 30 + 2 = 32 frames.
        _f.Host.RunFrames((int)(MSound.BigHitDuckSeconds * 60f) + 2);
        Assert.False(AudioSystem.Current.IsDucking);
    }

    [Fact]
    public void Playing_the_loaded_music_again_restarts_it_at_its_volume()
    {
        // A second of play takes the music well past 0.05 s, so a smaller time after PlayMusic can
        // only come from a restart.
        _f.Host.RunFrames(60);
        // A volume set by hand shows the difference between the two calls: replaying the loaded
        // music keeps 0.1, while a different music type brings its own volume from the config.
        Sound.MusicSource!.Volume = 0.1f;
        Sound.PlayMusic(MusicTypes.MenuMusic);
        Assert.True(Sound.MusicSource.Time < 0.05f);
        Assert.Equal(0.1f, Sound.MusicSource.Volume);

        Sound.PlayMusic(MusicTypes.DefaultMusic);
        Assert.Equal(GameSoundKeys.Gameplay, Sound.MusicSource.Clip!.Name);
        Assert.Equal(_f.Services.Sound.SoundsConfig!.Music[MusicTypes.DefaultMusic].Volume, Sound.MusicSource.Volume);
    }

    [Fact]
    public void Rounds_switch_to_the_round_loop_and_back_with_the_result_sting()
    {
        Kestrow.DataContainers.Events.RoundStarted.Fire();
        Assert.Equal(GameSoundKeys.Gameplay, Sound.MusicSource!.Clip!.Name);
        // The hum is started during the round so that the end of the round has a loop to stop; a
        // finished round must not leave it sounding in the menu.
        Sound.StartLoop(SoundTypes.GrabHum);
        Assert.True(Sound.LoopSource!.IsPlaying);
        Kestrow.DataContainers.Events.RoundFinished.Fire(true);
        Assert.False(Sound.LoopSource.IsPlaying);
        Assert.Equal(GameSoundKeys.Menu, Sound.MusicSource.Clip!.Name);
    }

    [Fact]
    public void A_missing_sound_type_is_logged_by_name()
    {
        // The entry is taken out of the config the running manager already holds, so the miss
        // happens when the sound is played and not at start-up.
        Sound.SoundsConfig!.Sounds.Remove(SoundTypes.CoinCount);
        Sound.PlaySound(SoundTypes.CoinCount);
        Assert.Contains("[SoundManager]: CoinCount sound is missing", _f.Errors);
    }

    [Fact]
    public void Vibrations_follow_the_saved_switch_and_play_the_configured_custom_vibration()
    {
        _f.Haptics.ClearRecord();
        // The full name is needed because the Vibrations property of this class hides the static
        // class of the same name.
        Kestrow.AppManagers.Vibrations.PlayVibration(VibrationsTypes.BarrelExplosion);
        var r = Assert.Single(_f.Haptics.Requests);
        Assert.Equal((HapticRequestKind.Vibration, 120, 255), (r.Kind, r.DurationMs, r.Amplitude));

        _f.Data.VibrationEnabled.Value = false;
        Kestrow.AppManagers.Vibrations.PlayVibration(VibrationsTypes.BarrelExplosion);
        // Still the one request from before: the second call was dropped because the switch is
        // off.
        Assert.Single(_f.Haptics.Requests);
    }

    [Fact]
    public void With_haptic_patterns_the_named_pattern_plays()
    {
        // With pattern support on, the request carries a named pattern, where the other tests read
        // a duration and an amplitude.
        _f.Haptics.PatternsSupported = true;
        _f.Haptics.ClearRecord();
        Vibrations.PlayVibration(VibrationsTypes.Grab);
        Assert.Equal((HapticRequestKind.Pattern, HapticPattern.LightImpact), (_f.Haptics.Requests[0].Kind, _f.Haptics.Requests[0].Pattern));
    }

    [Fact]
    public void Short_ticks_keep_eleven_milliseconds_apart_and_a_skipped_tick_moves_the_reference()
    {
        Vibrations.VibrationsConfig!.Vibrations[VibrationsTypes.UIButtonClick] = new VibrationParameters(HapticPattern.Selection, false, 0, 0);
        _f.Haptics.ClearRecord();
        // 5 ms apart, then 10 ms after the second: one tick only.
        _f.Host.RunFrame();
        Time.TimeScale = 0.3f; // 1/60 s frames become 5 ms of game time
        Vibrations.PlayVibration(VibrationsTypes.UIButtonClick);
        _f.Host.RunFrame();
        Vibrations.PlayVibration(VibrationsTypes.UIButtonClick);
        _f.Host.RunFrames(2);
        // This call comes 15 ms after the first tick but only 10 ms after the skipped one. The
        // skipped tick at 5 ms became the new reference, and 10 is below 11, so this one is
        // dropped too. Measured from the first tick it would have played, and the record would
        // hold two requests. The spacing here runs on scaled game time, which is why the time
        // scale can shrink the frames.
        Vibrations.PlayVibration(VibrationsTypes.UIButtonClick);
        var r = Assert.Single(_f.Haptics.Requests);
        Assert.Equal((10, 10), (r.DurationMs, r.Amplitude));
    }

    [Theory]
    [InlineData(true, 80, 150)]
    [InlineData(false, 200, 220)]
    public void The_end_of_a_round_knocks_with_its_result(bool won, int ms, int amplitude)
    {
        _f.Haptics.ClearRecord();
        Kestrow.DataContainers.Events.RoundFinished.Fire(won);
        var r = Assert.Single(_f.Haptics.Requests);
        Assert.Equal((ms, amplitude), (r.DurationMs, r.Amplitude));
    }

    [Fact]
    public void A_button_click_clicks_and_ticks_and_a_burst_of_clicks_in_one_frame_is_one_click()
    {
        _f.Haptics.ClearRecord();
        var voices = AudioSystem.Current.PlayingVoiceCount;
        _f.UI.UiButtonClicked.Fire();
        // Both clicks fall in the same frame, so the second lies within the click spacing and adds
        // neither a play count nor a voice.
        _f.UI.UiButtonClicked.Fire();
        Assert.Equal(1, Sound.PlayedCount(SoundTypes.UIButtonClick));
        Assert.Equal(voices + 1, AudioSystem.Current.PlayingVoiceCount);
        Assert.Equal((10, 10), (_f.Haptics.Requests[0].DurationMs, _f.Haptics.Requests[0].Amplitude));

        // Also while the game is paused: the spacing is measured in unscaled time.
        Time.TimeScale = 0f;
        // Five frames are about 83 ms of unscaled time while the scaled clock stands still, enough
        // for the next click to count.
        _f.Host.RunFrames(5);
        _f.UI.UiButtonClicked.Fire();
        Assert.Equal(2, Sound.PlayedCount(SoundTypes.UIButtonClick));
        Time.TimeScale = 1f;
    }

    [Fact]
    public void A_vibration_type_absent_from_the_config_is_logged_only_while_vibration_is_on()
    {
        Vibrations.VibrationsConfig!.Vibrations.Remove(VibrationsTypes.Throw);
        // The switch is looked at before the config. While it is off the missing entry goes
        // unreported, and the same call logs it once the switch is on.
        Vibrations.VibrationsEnabled.Value = false;
        Vibrations.PlayVibration(VibrationsTypes.Throw);
        Assert.DoesNotContain(_f.Errors, e => e.Contains("vibration is missing", StringComparison.Ordinal));
        Vibrations.VibrationsEnabled.Value = true;
        Vibrations.PlayVibration(VibrationsTypes.Throw);
        Assert.Contains(_f.Errors, e => e.EndsWith("Throw vibration is missing", StringComparison.Ordinal));
    }
}

/// <summary>Managers whose configuration is missing say so and never register.</summary>
public sealed class MissingServiceConfigTests
{
    [Fact]
    public void Sound_vibration_and_colour_schemes_without_their_configs_report_it_and_stay_unregistered()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        // Only the adverts config is given. Build must get through the three nulls without
        // throwing, and the frames that follow give the managers time to start and report.
        ServiceManagers.Build(new ServiceManagers.Configs(new AdsConfig(), null, null, null));
        host.RunFrames(5);
        var errors = host.LogCapture.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Contains("[SoundManager]: SoundConfig is not stated", errors);
        Assert.Contains("[SoundManager]: Couldn't initialize due to errors", errors);
        Assert.Contains(errors, e => e.EndsWith("VibrationsConfig is not stated", StringComparison.Ordinal));
        Assert.Contains("[ColorSchemesManager]: color schemes config is not stated", errors);
        Assert.Null(Tollmark.Core.ManagersCore.Managers.Resolve<MSound>());
        // The static call has no manager behind it here. It must log a message and return, so game
        // code can ask for a vibration without checking first.
        Kestrow.AppManagers.Vibrations.PlayVibration(VibrationsTypes.Grab);
        Assert.Contains("[MVibration]: Action failed. Vibration Manager is not initialized yet.", host.LogCapture.Entries.Select(e => e.Message));
    }
}

/// <summary>
/// Gives the tests the clip keys of the two music loops under short names, taken from the game's
/// own constants so that a renamed key follows here.
/// </summary>
internal static class GameSoundKeys
{
    public const string Menu = Kestrow.AppManagers.Sound.GameSoundClips.MenuMusic;
    public const string Gameplay = Kestrow.AppManagers.Sound.GameSoundClips.GameplayMusic;
}
