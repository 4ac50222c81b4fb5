using Tollmark.Utilities;

namespace Kestrow.UI;

/// <summary>
/// The easing curves the screens animate with. They are built in code rather than read from the
/// gameplay curves asset, so a missing or broken asset cannot stop a menu from animating.
/// </summary>
public static class UICurves
{
    /// <summary>Slow in, fast through the middle, slow out.</summary>
    public static AnimationCurve EaseInOut { get; } = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>Starts fast and settles: a swipe that flicks, then slows.</summary>
    public static AnimationCurve FastIn { get; } = new(static t => 1f - (1f - Math.Clamp(t, 0f, 1f)) * (1f - Math.Clamp(t, 0f, 1f)));

    /// <summary>Straight through.</summary>
    public static AnimationCurve Linear { get; } = new(static t => Math.Clamp(t, 0f, 1f));
}
