namespace Kestrow.Analytics;

/// <summary>How a round ended, as the analytics events name it.</summary>
public enum RoundResults
{
    Win = 0,
    Lose = 1,

    /// <summary>The player left the round for the menu.</summary>
    Leave = 2,
}
