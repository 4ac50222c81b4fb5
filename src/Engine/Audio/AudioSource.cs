using Engine.Core;
using Engine.Logging;

namespace Engine.Audio;

/// <summary>
/// Plays audio clips from a scene object: one main clip (play, pause, resume, stop, loop) and
/// any number of overlapping one-shots. Volume and mute apply to both. Playback follows the
/// audio mixer's clock (unscaled frame time), so pausing the game with the time scale does not
/// stop music. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : SceneScript
{
    private AudioClip? _clip;
    private float _volume = 1f;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            StopMain();
            _clip = value;
        }
    }

    /// <summary>0 to 1; applies at once to everything this source plays.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    public bool Loop
    {
        get => field;
        set
        {
            field = value;
            if (MainVoice != null) MainVoice.Loop = value;
        }
    }

    /// <summary>A muted source keeps playing silently (its clips keep their place).</summary>
    public bool Mute { get; set; }

    /// <summary>The main clip is playing (not paused, not ended).</summary>
    public bool IsPlaying => MainVoice is { Active: true, Paused: false } v && v.Owner == this;

    public bool IsPaused => MainVoice is { Active: true, Paused: true } v && v.Owner == this;

    /// <summary>Position of the main clip in seconds.</summary>
    public float Time => MainVoice is { Active: true, Clip: { } c } v ? (float)(v.Position / c.SampleRate) : 0f;

    internal AudioVoice? MainVoice { get; private set; }

    private AudioSystem Audio => SceneObject.Runtime.GetService<AudioSystem>();

    /// <summary>Plays the main clip from the beginning (also when it was already playing).</summary>
    public void Play()
    {
        if (_clip == null)
        {
            Log.Warning($"The audio source on '{Name}' has no clip to play.", this);
            return;
        }

        if (!IsActiveAndEnabled) return;
        StopMain();
        MainVoice = Audio.Mixer.Start(_clip, this, 1f, Loop);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever else plays, at <paramref name="volumeScale"/> of the source's volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled) return;
        Audio.Mixer.Start(clip, this, Math.Clamp(volumeScale, 0f, 1f), loop: false);
    }

    /// <summary>Pauses the main clip and the one-shots; <see cref="Resume"/> continues them where they were.</summary>
    public void Pause()
    {
        if (SceneObject.IsDestroyed) return;
        Audio.Mixer.SetPaused(this, true);
    }

    public void Resume()
    {
        if (SceneObject.IsDestroyed) return;
        Audio.Mixer.SetPaused(this, false);
    }

    /// <summary>Stops the main clip and the one-shots; the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        var runtime = EngineRuntime.CurrentOrNull;
        runtime?.TryGetService<AudioSystem>()?.Mixer.StopAll(this);
        MainVoice = null;
    }

    protected override void OnDisabled() => Stop();

    private void StopMain()
    {
        if (MainVoice == null) return;
        if (MainVoice.Owner == this) MainVoice.Stop();
        MainVoice = null;
    }

    internal void VoiceEnded(AudioVoice voice)
    {
        if (MainVoice == voice) MainVoice = null;
    }

    internal void ForgetVoice(AudioVoice voice) => VoiceEnded(voice);
}
