namespace Tollmark.Utilities;

/// <summary>The clock a timed step routine follows, and when it takes its steps.</summary>
public enum TimeScaleType
{
    /// <summary>Scaled frame time; one step per frame.</summary>
    NORMAL = 0,

    /// <summary>Unscaled frame time; one step per frame.</summary>
    UNSCALED = 1,

    /// <summary>Scaled physics-step time; one step after each physics step.</summary>
    FIXED = 2,

    /// <summary>Unscaled physics-step time; one step after each physics step.</summary>
    FIXED_UNSCALED = 3,
}
