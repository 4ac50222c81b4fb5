namespace Engine.Core;

/// <summary>The clocks of the running application (see <see cref="TimeState"/>).</summary>
public static class Time
{
    private static TimeState S => EngineRuntime.Current.Time;

    /// <summary>Scaled length of the last frame; inside a physics step, the fixed step.</summary>
    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;

    public static float UnscaledDeltaTime => S.InFixedStep && S.TimeScale > 0f ? S.FixedDeltaTime / S.TimeScale : S.UnscaledDeltaTime;

    public static float TimeSinceStart => (float)S.Time;

    public static float UnscaledTime => (float)S.UnscaledTime;

    public static float RealtimeSinceStartup => (float)S.Realtime;

    public static float FixedDeltaTime
    {
        get => S.FixedDeltaTime;
        set => S.FixedDeltaTime = value;
    }

    public static float FixedTime => (float)S.FixedTime;

    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value;
    }

    public static int FrameCount => S.FrameCount;

    /// <summary>Frames per second the host aims for (0: unlimited); settable at run time.</summary>
    public static int TargetFrameRate
    {
        get => S.TargetFrameRate;
        set => S.TargetFrameRate = value;
    }
}
