namespace Kestrow.Sandbox;

/// <summary>The sandbox's sound effects, made by the synthesiser once per scene and played through one source.</summary>
public sealed class SandboxSounds
{
    private readonly AudioSource _effects;
    private readonly AudioSource _hum;
    private readonly AudioClip _click = SoundSynth.UiClick();
    private readonly AudioClip _whoosh = SoundSynth.Whoosh();
    private readonly AudioClip _thud = SoundSynth.Thud();
    private readonly AudioClip _explosion = SoundSynth.Explosion();

    public SandboxSounds(SceneObject owner)
    {
        _effects = owner.AddScript<AudioSource>();
        _hum = owner.AddScript<AudioSource>();
        _hum.Clip = SoundSynth.GrabHum();
        _hum.Loop = true;
        _hum.Volume = 0.35f;
    }

    public void Click() => _effects.PlayOneShot(_click, 0.6f);

    public void Throw() => _effects.PlayOneShot(_whoosh, 0.8f);

    public void Hit() => _effects.PlayOneShot(_thud);

    public void Explosion() => _effects.PlayOneShot(_explosion);

    /// <summary>The hum of a held object, looping while something is held.</summary>
    public bool Holding
    {
        get => _hum.IsPlaying;
        set
        {
            if (value == _hum.IsPlaying) return;
            if (value) _hum.Play();
            else _hum.Stop();
        }
    }
}
