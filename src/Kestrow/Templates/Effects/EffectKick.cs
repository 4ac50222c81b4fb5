using Kestrow.AppManagers;
using Kestrow.Configs;
using Tollmark.Core.ManagersCore;
using Tollmark.Modules.Pool;

namespace Kestrow.Templates;

/// <summary>
/// The one-off parts of a pooled effect that particles cannot do: a camera shake and a sound,
/// each time the effect is spawned (enabled). Not when the pool pre-plays the effect out of
/// sight at start-up, which would shake the camera and bang on the menu. In the game the sound
/// is played by type through <see cref="MSound"/>, so it follows the player's sound switch and
/// the adverts' silence; only a scene without a sound manager (tests, tools) uses the effect's
/// own source and clip.
/// </summary>
public sealed class EffectKick : SceneScript
{
    private static readonly Dictionary<string, AudioClip> Clips = [];

    public ImpulseSource? Shake { get; set; }

    /// <summary>Bright flashes of the effect: with the player's reduced motion on they are cleared as the effect starts, as the shake is skipped.</summary>
    public ParticleSystem[] Flashes { get; set; } = [];

    public float ShakeStrength { get; set; } = 1f;

    public AudioSource? Audio { get; set; }

    public AudioClip? Sound { get; set; }

    public float Volume { get; set; } = 1f;

    /// <summary>The game's sound of this effect, played through the sound manager when there is one.</summary>
    public SoundTypes? SoundType { get; set; }

    /// <summary>How many times it went off (tests and the sandbox figures read it).</summary>
    public int Kicks { get; private set; }

    /// <summary>One synthesised clip per name for the whole process (clips are plain samples).</summary>
    public static AudioClip SharedClip(string name, Func<AudioClip> make)
    {
        lock (Clips)
        {
            if (!Clips.TryGetValue(name, out var clip)) Clips[name] = clip = make();
            return clip;
        }
    }

    protected override void OnEnabled()
    {
        if (Transform.Position == MPool.PrePlayPosition) return;
        Kicks++;
        // Switched off before they enable (children enable after this script), so they never play.
        var reduced = Managers.Resolve<MData>() is { ReducedMotion.Value: true };
        foreach (var flash in Flashes) flash.SceneObject.SetActive(!reduced);
        if (!reduced) Shake?.GenerateImpulse(ShakeStrength);

        if (SoundType is { } type && Managers.Resolve<MSound>() is { } sound) sound.PlaySound(type);
        else if (Audio != null && Sound != null) Audio.PlayOneShot(Sound, Volume);
    }
}
