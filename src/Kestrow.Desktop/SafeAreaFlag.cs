using System.Globalization;

namespace Kestrow.Desktop;

/// <summary>
/// The value of --safe-area: four pixel counts "T,B,L,R" (how far the notch, the home bar and
/// side cut-outs reach in from each edge) or a named phone profile, whose insets are fractions
/// of the window and so keep their proportions when the window is resized.
/// </summary>
internal static class SafeAreaFlag
{
    private static readonly (string Name, ScreenInsets Insets)[] Profiles =
    [
        ("phone", ScreenInsets.Phone),
        // A deep notch and a tall home bar, as on the tallest phones.
        ("notch", new ScreenInsets(0.07f, 0.045f, 0f, 0f, Relative: true)),
        ("none", ScreenInsets.None),
    ];

    public static string ProfileNames => string.Join(", ", Array.ConvertAll(Profiles, p => p.Name));

    public static bool TryParse(string value, out ScreenInsets insets)
    {
        insets = ScreenInsets.None;
        foreach (var (name, profile) in Profiles)
        {
            if (!string.Equals(value, name, StringComparison.OrdinalIgnoreCase)) continue;
            insets = profile;
            return true;
        }

        var parts = value.Split(',');
        if (parts.Length != 4) return false;
        Span<int> px = stackalloc int[4];
        for (var i = 0; i < 4; i++)
            if (!int.TryParse(parts[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out px[i]) || px[i] > CommandLineParser.MaxWindowSide)
                return false;
        insets = new ScreenInsets(px[0], px[1], px[2], px[3]);
        return true;
    }
}
