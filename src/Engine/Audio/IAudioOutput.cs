namespace Engine.Audio;

/// <summary>Where mixed audio goes: the sound card through Raylib, or nowhere.</summary>
internal interface IAudioOutput : IDisposable
{
    /// <summary>True when the samples are really heard.</summary>
    bool IsAudible { get; }

    /// <summary>Takes interleaved stereo frames mixed for the frame just run.</summary>
    void Submit(ReadOnlySpan<float> stereo);
}

/// <summary>Plays nothing: used without a sound card. Sources still advance, so game logic is unchanged.</summary>
internal sealed class NullAudioOutput : IAudioOutput
{
    public bool IsAudible => false;

    public long SubmittedFrames { get; private set; }

    public void Submit(ReadOnlySpan<float> stereo) => SubmittedFrames += stereo.Length / 2;

    public void Dispose()
    {
    }
}
