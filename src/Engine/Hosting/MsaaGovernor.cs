namespace Engine.Hosting;

/// <summary>
/// Keeps multisample anti-aliasing on while the frame rate allows it: after a settling second,
/// if the frames of any two-second stretch average under <see cref="MinimumFps"/>, it decides
/// once to turn it off for the rest of the run (switching back and forth would make the
/// edges flicker and the frame rate see-saw).
/// </summary>
public sealed class MsaaGovernor
{
    private const double SettleSeconds = 1.0;
    private const double WindowSeconds = 2.0;

    private double _elapsed;
    private double _windowTime;
    private int _windowFrames;

    public MsaaGovernor(float minimumFps) => MinimumFps = minimumFps;

    public float MinimumFps { get; }

    /// <summary>True once the governor has turned anti-aliasing off.</summary>
    public bool TurnedOff { get; private set; }

    /// <summary>The frame rate of the stretch that decided, or 0.</summary>
    public double MeasuredFps { get; private set; }

    /// <summary>Counts one frame of <paramref name="realSeconds"/>; true on the frame the governor decides to turn it off.</summary>
    public bool OnFrame(double realSeconds)
    {
        if (TurnedOff || MinimumFps <= 0f || !(realSeconds > 0)) return false;
        _elapsed += realSeconds;
        if (_elapsed <= SettleSeconds) return false;
        _windowTime += realSeconds;
        _windowFrames++;
        if (_windowTime < WindowSeconds) return false;
        var fps = _windowFrames / _windowTime;
        _windowTime = 0;
        _windowFrames = 0;
        if (fps >= MinimumFps) return false;
        MeasuredFps = fps;
        TurnedOff = true;
        return true;
    }
}
