using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// The run's audio: a software mixer of every <see cref="AudioSource"/>, fed each frame with
/// that frame's unscaled time, and an output. A window run opens Raylib's audio device; when
/// no device is ready (no sound card), or in a headless run unless <see cref="OpenDevice"/> is
/// called, the output is a null device that plays nothing and says so once in the log; so is a
/// device found to take sound far faster than it could play it (no sound card behind it). Either
/// way sources advance the same, so game logic never depends on a sound card.
/// </summary>
public sealed class AudioSystem : IEngineService, IFramePhaseHandler
{
    public const int OutputRate = 44100;

    private readonly float[] _scratch = new float[(int)(TimeState.MaxFrameTime * OutputRate + 2) * 2];
    private EngineRuntime? _runtime;
    private IAudioOutput _output = new NullAudioOutput();
    private double _owedFrames;
    private bool _deviceTried;

    internal AudioMixer Mixer { get; } = new(OutputRate);

    /// <summary>True when sound is really heard (a device is open).</summary>
    public bool HasDevice => _output.IsAudible;

    /// <summary>Scales everything that plays, 0 to 1.</summary>
    public float MasterVolume
    {
        get => Mixer.MasterVolume;
        set => Mixer.MasterVolume = Math.Clamp(value, 0f, 1f);
    }

    public int PlayingVoiceCount => Mixer.ActiveVoiceCount;

    /// <summary>
    /// Lowers everything playing now by <paramref name="decibels"/> for <paramref name="seconds"/>
    /// of real time; sounds started afterwards (the moment's own) play at their own volume.
    /// </summary>
    public void Duck(float decibels, float seconds) => Mixer.Duck(MathF.Pow(10f, -Math.Max(0f, decibels) / 20f), seconds);

    /// <summary>Whether a duck is lowering the sounds that were playing when it began.</summary>
    public bool IsDucking => Mixer.IsDucking;

    public static AudioSystem Current => EngineRuntime.Current.GetService<AudioSystem>();

    public void Attach(EngineRuntime runtime)
    {
        _runtime = runtime;
        runtime.Loop.Register(FramePhase.EndOfFrame, this, order: 500);
        if (runtime.HasGraphics) OpenDevice();
        else runtime.LogHub.Info("Audio: headless run, using the null audio device (nothing is heard).");
    }

    /// <summary>Tries Raylib's audio device; falls back to the null device with one log line.</summary>
    public bool OpenDevice()
    {
        if (_deviceTried) return HasDevice;
        _deviceTried = true;
        var device = RaylibAudioOutput.TryOpen(OutputRate);
        if (device == null)
        {
            _runtime?.LogHub.Warning("Audio: no audio device is ready; using the null device, nothing will be heard.");
            return false;
        }

        _output.Dispose();
        _output = device;
        return true;
    }

    public void OnFramePhase(FramePhase phase)
    {
        _owedFrames += _runtime!.Time.UnscaledDeltaTime * (double)OutputRate;
        var frames = Math.Min((int)_owedFrames, _scratch.Length / 2);
        _owedFrames -= (int)_owedFrames;
        if (frames <= 0) return;
        if (!_output.IsAudible && Mixer.ActiveVoiceCount == 0)
        {
            Mixer.SkipSilence(frames);
            return;
        }

        Mixer.Mix(_scratch, frames);
        _output.Submit(_scratch.AsSpan(0, frames * 2));
        if (_output is RaylibAudioOutput { IsUnpaced: true } unpaced) CloseUnpacedDevice(unpaced);
    }

    private void CloseUnpacedDevice(RaylibAudioOutput device)
    {
        _runtime?.LogHub.Warning($"Audio: the audio device took {device.ProbedFramesPerSecond:0} frames a second, faster than any sound card plays (no sound card behind it); using the null device, nothing will be heard.");
        device.Dispose();
        _output = new NullAudioOutput();
    }

    /// <summary>Mixes <paramref name="frames"/> frames now, as the loop would (tests read the result).</summary>
    internal ReadOnlySpan<float> MixForTest(int frames)
    {
        Mixer.Mix(_scratch, frames);
        return _scratch.AsSpan(0, frames * 2);
    }

    internal IAudioOutput Output => _output;

    public void Dispose()
    {
        _runtime?.Loop.Unregister(FramePhase.EndOfFrame, this);
        _output.Dispose();
        _output = new NullAudioOutput();
    }
}
