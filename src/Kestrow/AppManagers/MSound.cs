using Kestrow.Configs;
using Kestrow.DataContainers;
using R3;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI.Manager;

namespace Kestrow.AppManagers;

/// <summary>
/// Plays the game's sounds and music by type. <see cref="SoundEnabled"/> and
/// <see cref="MusicEnabled"/> are the run-time switches: they follow the saved "SoundEnabled"
/// setting whenever it changes, and adverts turn them off for a while without touching the
/// setting. While <see cref="SoundEnabled"/> is off every source is muted (music keeps its
/// place). The menu loop plays from start-up and the round loop while a round is on.
/// </summary>
public sealed class MSound : Manager<MSound>
{
    public readonly ObservableValue<bool> SoundEnabled = new(false);
    public readonly ObservableValue<bool> MusicEnabled = new(false);

    /// <summary>The clips and volumes of every type.</summary>
    public SoundsConfig? SoundsConfig { get; set; }

    /// <summary>The source that plays music (looping).</summary>
    public AudioSource? MusicSource { get; set; }

    /// <summary>The source that plays one-shot sounds.</summary>
    public AudioSource? SoundSource { get; set; }

    /// <summary>The source of a looping effect (the hum of a held body); optional.</summary>
    public AudioSource? LoopSource { get; set; }

    /// <summary>Play the menu loop once initialised, and switch loops with the rounds.</summary>
    public bool FollowRounds { get; set; } = true;

    /// <summary>
    /// Seconds (unscaled, so a paused screen's clicks still sound) in which a sound type plays once: a thrown crate that hits an enemy
    /// is one thud, not the crate's and the hit effect's together, and a blast killing three
    /// enemies is one cry, not a chord of the same clip.
    /// </summary>
    public const float RepeatSpacing = 0.04f;

    /// <summary>How far a big hit (a kill, a blast) lowers the sounds already playing, and for how long (real seconds).</summary>
    public const float BigHitDuckDecibels = 6f;

    public const float BigHitDuckSeconds = 0.5f;

    private readonly Dictionary<SoundTypes, double> _lastPlayed = [];
    /// <summary>How many times each type was played (tests and development figures read it).</summary>
    public int PlayedCount(SoundTypes soundType) => _playedCounts.TryGetValue(soundType, out var n) ? n : 0;

    private readonly Dictionary<SoundTypes, int> _playedCounts = [];

    protected override async Task ManagerInitialization()
    {
        // Room for every sound's spacing and count now, not as each is first heard in play.
        var kinds = Enum.GetValues<SoundTypes>().Length;
        _lastPlayed.EnsureCapacity(kinds);
        _playedCounts.EnsureCapacity(kinds);
        var missing = false;
        if (SoundsConfig == null) missing = Error("[SoundManager]: SoundConfig is not stated");
        if (MusicSource == null) missing = Error("[SoundManager]: MusicSource is not stated");
        if (SoundSource == null) missing = Error("[SoundManager]: SoundSource is not stated");
        if (missing)
        {
            Engine.Logging.Log.Error("[SoundManager]: Couldn't initialize due to errors", this);
            AbortRegistration();
            return;
        }

        SoundEnabled.Subscribe(this, static (on, m) =>
        {
            m.MusicSource!.Mute = !on;
            m.SoundSource!.Mute = !on;
            if (m.LoopSource != null) m.LoopSource.Mute = !on;
        }).AddTo(LifetimeDisposables);

        var data = await Managers.ResolveAsync<MData>();
        data?.SoundEnabled.Subscribe(this, static (on, m) =>
        {
            m.SoundEnabled.Value = on;
            m.MusicEnabled.Value = on;
        }).AddTo(LifetimeDisposables);

        // Not awaited: the manager registers at once, in scenes with or without screens.
        ClickOnButtons().Forget(this);

        if (FollowRounds)
        {
            Events.RoundStarted.Subscribe(this, static (_, m) => m.PlayMusic(MusicTypes.DefaultMusic)).AddTo(LifetimeDisposables);
            Events.RoundFinished.Subscribe(this, static (won, m) =>
            {
                m.StopLoop();
                m.PlaySound(won ? SoundTypes.RoundWin : SoundTypes.RoundLose);
                m.PlayMusic(MusicTypes.MenuMusic);
            }).AddTo(LifetimeDisposables);
            PlayMusic(MusicTypes.MenuMusic);
        }
    }

    private async Task ClickOnButtons()
    {
        var ui = await Managers.ResolveAsync<UIManager>();
        ui?.UiButtonClicked.Subscribe(this, static (_, m) => m.PlaySound(SoundTypes.UIButtonClick)).AddTo(LifetimeDisposables);
    }

    protected override void OnManagerDisable()
    {
        MusicSource?.Stop();
        LoopSource?.Stop();
    }

    public void PlaySound(SoundTypes soundType) => PlaySoundImplementation(soundType);

    public void PlaySound(AudioClip clip, float volume) => PlaySoundImplementation(clip, volume);

    public void PlayMusic(MusicTypes musicType) => PlayMusicImplementation(musicType);

    public void PauseMusic() => MusicSource?.Pause();

    public void ResumeMusic() => MusicSource?.Resume();

    /// <summary>Starts a looping effect (one at a time; the same type already looping goes on).</summary>
    public void StartLoop(SoundTypes soundType)
    {
        if (LoopSource == null || !TryGetSound(soundType, out var p)) return;
        if (LoopSource.Clip == p.Clip && LoopSource.IsPlaying) return;
        LoopSource.Clip = p.Clip;
        LoopSource.Volume = p.Volume;
        LoopSource.Loop = true;
        LoopSource.Play();
    }

    public void StopLoop() => LoopSource?.Stop();

    private bool Error(string message)
    {
        Engine.Logging.Log.Error(message, this);
        return true;
    }

    private bool TryGetSound(SoundTypes soundType, out AudioClipParameters parameters)
    {
        if (SoundsConfig == null || !SoundsConfig.Sounds.TryGetValue(soundType, out parameters))
        {
            Engine.Logging.Log.Error(string.Format("[SoundManager]: {0} sound is missing", soundType), this);
            parameters = default;
            return false;
        }

        if (parameters.Clip == null)
        {
            Engine.Logging.Log.Error("[SoundManager]: sound audio clip is missing", this);
            return false;
        }

        return true;
    }

    private void PlaySoundImplementation(SoundTypes soundType)
    {
        if (!TryGetSound(soundType, out var p)) return;
        var now = EngineRuntime.Current.Time.UnscaledTime;
        if (!SoundEnabled.Value) return;
        if (_lastPlayed.TryGetValue(soundType, out var last) && now - last < RepeatSpacing) return;
        _lastPlayed[soundType] = now;
        _playedCounts[soundType] = PlayedCount(soundType) + 1;
        if (IsBigHit(soundType)) AudioSystem.Current.Duck(BigHitDuckDecibels, BigHitDuckSeconds);
        PlaySound(p);
    }

    /// <summary>The sounds that duck the rest: the big hits, so they land over the music and the hum.</summary>
    private static bool IsBigHit(SoundTypes soundType) => soundType is SoundTypes.Kill or SoundTypes.BarrelExplosion;

    private void PlaySoundImplementation(AudioClip clip, float volume)
    {
        if (SoundEnabled.Value) SoundSource?.PlayOneShot(clip, volume);
    }

    private void PlaySound(AudioClipParameters soundClip) => PlaySoundImplementation(soundClip.Clip!, soundClip.Volume);

    private void PlayMusicImplementation(MusicTypes musicType)
    {
        if (SoundsConfig == null || !SoundsConfig.Music.TryGetValue(musicType, out var p))
        {
            Engine.Logging.Log.Error(string.Format("[SoundManager]: {0} music is missing", musicType), this);
            return;
        }

        if (p.Clip == null)
        {
            Engine.Logging.Log.Error("[SoundManager]: music audio clip is missing", this);
            return;
        }

        PlayMusic(p);
    }

    private void PlayMusic(AudioClipParameters musicClip)
    {
        var source = MusicSource;
        if (source == null) return;
        if (source.Clip != musicClip.Clip)
        {
            source.Clip = musicClip.Clip;
            source.Volume = musicClip.Volume;
            source.Loop = true;
        }

        if (MusicEnabled.Value) source.Play();
    }
}
