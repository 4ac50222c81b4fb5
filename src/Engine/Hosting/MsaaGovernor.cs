namespace Engine.Hosting;

/// <summary>
/// Keeps multisample anti-aliasing on while the frame rate allows it: after three settling
/// seconds (start-up compiles shaders and loads the scene), if two two-second stretches in a row
/// average under <see cref="MinimumFps"/>, it decides once to turn it off for the rest of the
/// run (switching back and forth would make the edges flicker and the frame rate see-saw).
/// </summary>
public sealed class MsaaGovernor
{
    private const double SettleSeconds = 3.0;
    private const int SlowStretchesNeeded = 2;
    private const double WindowSeconds = 2.0;

    private double _elapsed;
    private double _windowTime;
    private int _windowFrames;
    private int _slowStretches;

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
        if (fps >= MinimumFps)
        {
            _slowStretches = 0;
            return false;
        }

        if (++_slowStretches < SlowStretchesNeeded) return false;
        MeasuredFps = fps;
        TurnedOff = true;
        return true;
    }
}
