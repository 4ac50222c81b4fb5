/*
 * Forms a reusable mixer slot: Start overwrites all its state, mixing advances Position, and Stop
 * frees it for another clip.
 */
namespace Engine.Audio;

/// <summary>One clip playing in the mixer: its position, volume, looping and pause state.</summary>
internal sealed class AudioVoice
{
    public AudioClip? Clip;
    public AudioSource? Owner;
    /// <summary>
    /// Counted in the clip's sample frames: a 22050 Hz clip mixed at 44100 Hz advances 0.5 per
    /// output frame.
    /// </summary>
    public double Position;
    public float Volume = 1f;
    public bool Loop;
    public bool Paused;
    public bool Active;

    public void Start(AudioClip clip, AudioSource? owner, float volume, bool loop)
    {
        Clip = clip;
        Owner = owner;
        Volume = volume;
        Loop = loop;
        Position = 0;
        Paused = false;
        Active = true;
    }

    /// <summary>
    /// Clears Owner, so a caller that must notify the source reads it first.
    /// </summary>
    public void Stop()
    {
        Active = false;
        Clip = null;
        Owner = null;
        Position = 0;
    }
}
