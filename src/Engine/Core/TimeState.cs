namespace Engine.Core;

/// <summary>The clocks of one run, advanced by the frame loop.</summary>
public sealed class TimeState
{
    /// <summary>Longest frame the loop accepts; a longer stall is clamped to this.</summary>
    public const float MaxFrameTime = 1f / 3f;

    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;
    private int _targetFrameRate = 60;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Real time the last frame advanced <see cref="Realtime"/> by (what a replay records).</summary>
    public double RealDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public double Realtime { get; private set; }
    public double FixedTime { get; private set; }
    public double FixedUnscaledTime { get; private set; }
    public int FrameCount { get; private set; }

    /// <summary>Fixed steps run since start; counts the current step while inside one.</summary>
    public long FixedStepCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Scaled time still owed to the physics steps.</summary>
    internal double FixedAccumulator { get; set; }

    /// <summary>Most fixed steps in one frame; the rest of a long stall is dropped, not owed.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is a finite number of at least 0.");
            _timeScale = value;
        }
    }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step is positive.");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>
    /// Frames per second the host aims for; 0 or less means as fast as it can. A window host
    /// applies every change at once (headless runs step by their fixed frame time and ignore it).
    /// </summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            if (value < 0) value = 0;
            if (value == _targetFrameRate) return;
            _targetFrameRate = value;
            TargetFrameRateChanged?.Invoke(value);
        }
    }

    /// <summary>Raised when <see cref="TargetFrameRate"/> changes, with the new rate.</summary>
    public event Action<int>? TargetFrameRateChanged;

    /// <summary>The current reading of a clock, in seconds.</summary>
    public double Now(TimeClock clock) => clock switch
    {
        TimeClock.Scaled => Time,
        TimeClock.Unscaled => UnscaledTime,
        _ => Realtime,
    };

    /// <summary>The last frame's length on a clock.</summary>
    public float Delta(TimeClock clock) => clock switch
    {
        TimeClock.Scaled => DeltaTime,
        _ => UnscaledDeltaTime,
    };

    internal void BeginFrame(float unscaledDelta, double realDelta)
    {
        if (!(unscaledDelta >= 0f)) unscaledDelta = 0f;
        unscaledDelta = MathF.Min(unscaledDelta, MaxFrameTime);
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        UnscaledTime += unscaledDelta;
        Time += DeltaTime;
        RealDeltaTime = Math.Max(0.0, realDelta);
        Realtime += RealDeltaTime;
        FixedAccumulator += DeltaTime;
    }

    internal void AdvanceFixed()
    {
        FixedStepCount++;
        FixedTime += _fixedDeltaTime;
        FixedUnscaledTime += _timeScale > 0f ? _fixedDeltaTime / _timeScale : 0f;
    }
}
