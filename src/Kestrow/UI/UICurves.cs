using Kestrow.Utilities.AnimationCurves;
using Tollmark.Utilities;

namespace Kestrow.UI;

/// <summary>
/// The screens' names for the game's curves (<see cref="Curves"/>): the same presets, with the
/// built-in ones standing in for a missing or broken asset, so a menu always animates.
/// </summary>
public static class UICurves
{
    /// <summary>Slow in, fast through the middle, slow out.</summary>
    public static AnimationCurve EaseInOut => Curves.EaseInOut;

    /// <summary>Starts fast and settles: a swipe that flicks, then slows.</summary>
    public static AnimationCurve FastIn => Curves.FastIn;

    /// <summary>Straight through.</summary>
    public static AnimationCurve Linear => Curves.Linear;
}
