using Engine.Core;
using Engine.Input;

namespace Engine.Replay;

/// <summary>
/// Plays a recording back into a run: before each frame it gives the recorded lengths (for
/// every clock) and screen size, and in the input phase its input source hands the input system
/// the recorded input, at the point where live input is read. The frames then step exactly as
/// they did.
/// </summary>
public sealed class ReplayPlayer : IDisposable
{
    private readonly EngineRuntime _runtime;
    private readonly ReplayFrameCursor _cursor;
    private string? _stateAtEnd;
    private bool _disposed;

    /// <summary>Replaces the run's input source with the recording's; call before the first frame.</summary>
    public ReplayPlayer(EngineRuntime runtime, ReplayRecording recording)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(recording);
        _runtime = runtime;
        Recording = recording;
        _cursor = recording.OpenFrames();
        var input = runtime.GetService<InputSystem>();
        (input.Source as IDisposable)?.Dispose();
        input.Source = _cursor.Decoder.Input;
        runtime.Screen.SetSize(_cursor.Decoder.ScreenWidth, _cursor.Decoder.ScreenHeight);
        EngineRuntime.RunEnding += OnRunEnding;
    }

    public ReplayRecording Recording { get; }

    public int FramesPlayed => _cursor.Position;

    public bool HasNextFrame => _cursor.HasNext;

    /// <summary>The world's digest when the run ended (null while it runs).</summary>
    public string? StateAtEnd => _stateAtEnd;

    /// <summary>Decodes the next frame and applies its screen size; false when the recording has no more.</summary>
    public bool TryBeginFrame(out float delta, out double realDelta)
    {
        if (!_cursor.Next())
        {
            delta = 0f;
            realDelta = 0.0;
            return false;
        }

        var decoder = _cursor.Decoder;
        if (decoder.Resized) _runtime.Screen.SetSize(decoder.ScreenWidth, decoder.ScreenHeight);
        delta = decoder.Delta;
        realDelta = decoder.RealDelta;
        return true;
    }

    /// <summary>
    /// After the run has ended and saved: null when it ended as recorded (frames, world digest,
    /// saved files), else the first difference in words.
    /// </summary>
    public string? CompareEnd(string dataDirectory)
    {
        var end = Recording.End;
        if (end == null) return null;
        foreach (var (key, value) in end)
        {
            if (key == "frames" && value != FramesPlayed.ToString(System.Globalization.CultureInfo.InvariantCulture))
                return $"the recording has {value} frames, {FramesPlayed} were played";
            if (key == "state" && _stateAtEnd != null && value != _stateAtEnd)
                return $"the world ended otherwise (digest {_stateAtEnd}, recorded {value})";
            if (key.StartsWith("saved:", StringComparison.Ordinal))
            {
                var name = key["saved:".Length..];
                var now = ReplayStateHash.OfFile(Path.Combine(dataDirectory, name));
                if (now != value) return $"the saved file '{name}' ended otherwise (digest {now}, recorded {value})";
            }
        }

        return null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        EngineRuntime.RunEnding -= OnRunEnding;
    }

    private void OnRunEnding(EngineRuntime runtime)
    {
        if (runtime == _runtime) _stateAtEnd = ReplayStateHash.Compute(runtime);
    }
}
