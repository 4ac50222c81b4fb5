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
    public static string Percent(float progress01)
    {
        var percent = (int)(progress01 * 100f);
        return (uint)percent < (uint)Percents.Length ? Percents[percent] : string.Format(CultureInfo.InvariantCulture, "{0}%", percent);
    }

    /// <summary>A combo of <paramref name="combo"/> kills: "×2".</summary>
    public static string Combo(int combo) =>
        (uint)combo < (uint)Combos.Length ? Combos[combo] : string.Format(CultureInfo.InvariantCulture, "\u00D7{0}", combo);

    // The texts play shows as it goes (the round's progress, a combo's count), made once: a
    // point or a kill then formats nothing.
    private static readonly string[] Percents = Make(101, "{0}%");
    private static readonly string[] Combos = Make(100, "\u00D7{0}");

    private static string[] Make(int count, string format)
    {
        var texts = new string[count];
        for (var i = 0; i < count; i++) texts[i] = string.Format(CultureInfo.InvariantCulture, format, i);
        return texts;
    }
}
