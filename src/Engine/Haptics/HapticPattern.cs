namespace Engine.Haptics;

/// <summary>The named haptic patterns, numbered as the platform numbers them.</summary>
public enum HapticPattern
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    None = 7,
}

public enum HapticRequestKind
{
    Pattern,
    Vibration,
}

/// <summary>One haptic request as it was made: a named pattern, or a vibration of a duration and amplitude.</summary>
public readonly record struct HapticRequest(HapticRequestKind Kind, HapticPattern Pattern, int DurationMs, int Amplitude, double Realtime, int Frame);
