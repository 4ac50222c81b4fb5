using System.Globalization;

namespace Kestrow.UI;

/// <summary>The texts the screens show, formatted the same way everywhere (no thousands separators, invariant digits).</summary>
public static class UIText
{
    public static string Level(int levelIndicator) => string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", levelIndicator + 1);

    // Not through a format: the value is not boxed, and the runtime hands out its own strings for small numbers.
    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Reward(int value) => string.Format(CultureInfo.InvariantCulture, "+{0}", value);

    /// <summary>Whole percent, truncated toward zero: 0.999 is 99 %.</summary>
    public static string Percent(float progress01) => string.Format(CultureInfo.InvariantCulture, "{0}%", (int)(progress01 * 100f));

    /// <summary>A combo of <paramref name="combo"/> kills: "×2".</summary>
    public static string Combo(int combo) => string.Format(CultureInfo.InvariantCulture, "\u00D7{0}", combo);
}
