namespace Kestrow.Configs;

/// <summary>
/// The colour schemes and the rule that picks the current one ("color-schemes.json"). Loading
/// normalises every scheme and clamps <see cref="ForcedSchemeIndex"/> into the list; a negative
/// <see cref="Interval"/> is an error naming the field.
/// </summary>
public sealed class ColorSchemesConfig : ConfigAsset
{
    public const string DefaultPath = "assets/configs/color-schemes.json";

    public bool ForceSpecificScheme { get; set; }

    public int ForcedSchemeIndex { get; set; }

    public ColorSchemeChangeLogic ChangeLogic { get; set; } = ColorSchemeChangeLogic.RandomEveryLevel;

    /// <summary>Levels per scheme, or won rounds between changes; 0 behaves as "never advance".</summary>
    public int Interval { get; set; } = 1;

    public List<ColorScheme> ColorSchemes { get; set; } = [];

    /// <summary>Whether <see cref="Interval"/> matters for the chosen rule.</summary>
    public bool ShowInterval => ChangeLogic is ColorSchemeChangeLogic.RandomEveryXCompletedLevels or ColorSchemeChangeLogic.ChangeWithLevelProgression;

    /// <summary>
    /// The scheme index for a saved level counter under <see cref="ColorSchemeChangeLogic.ChangeWithLevelProgression"/>:
    /// (level / interval) mod count, 0 for an interval below 1, never negative.
    /// </summary>
    public static int IndexForLevel(int level, int interval, int count)
    {
        if (count <= 0) throw new ArgumentOutOfRangeException(nameof(count), count, "There is no colour scheme to choose.");
        if (interval < 1) return 0;
        var index = Math.Max(0, level) / interval % count;
        return index;
    }

    protected override void Validate(ConfigValidation validation)
    {
        foreach (var scheme in ColorSchemes) scheme.Normalise();
        ForcedSchemeIndex = ColorSchemes.Count == 0 ? 0 : Math.Clamp(ForcedSchemeIndex, 0, ColorSchemes.Count - 1);
        if (Interval < 0) validation.Error("$.Interval", $"an interval is 0 or more, not {Interval}");
    }
}
