using System.Numerics;

namespace Kestrow.Configs;

/// <summary>Bounds and streak lengths of the dynamic difficulty.</summary>
public sealed class DynamicDifficultyConfig : ConfigAsset
{
    /// <summary>x = lowest, y = highest difficulty level (whole numbers).</summary>
    public Vector2 MinMaxDifficulties { get; set; }

    /// <summary>Rounds played before the difficulty starts to adapt.</summary>
    public int MatchesCoundStartAfter { get; set; }

    /// <summary>Wins in a row that raise the difficulty.</summary>
    public int WinsInARowToIncreaseDifficulty { get; set; } = 1;

    /// <summary>Losses in a row that lower the difficulty.</summary>
    public int LosesInARowToDecreaseDifficulty { get; set; } = 1;

    protected override void Validate(ConfigValidation validation) => Normalise();

    /// <summary>Brings the values into their ranges, as an editor does on every change.</summary>
    public void Normalise()
    {
        MinMaxDifficulties = new Vector2(MathF.Truncate(MinMaxDifficulties.X), MathF.Truncate(MinMaxDifficulties.Y));
        MatchesCoundStartAfter = Math.Max(0, MatchesCoundStartAfter);
        WinsInARowToIncreaseDifficulty = Math.Max(1, WinsInARowToIncreaseDifficulty);
        LosesInARowToDecreaseDifficulty = Math.Max(1, LosesInARowToDecreaseDifficulty);
    }
}
