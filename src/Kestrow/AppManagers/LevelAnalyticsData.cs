namespace Kestrow.AppManagers;

/// <summary>
/// What the analytics know about the level being played. The world manager creates a fresh
/// record whenever it loads a level and fills it while choosing the level.
/// </summary>
public sealed class LevelAnalyticsData
{
    /// <summary>Position of the chosen level in the configured list, counted from 1.</summary>
    public int LevelNumber;

    /// <summary>Name of the chosen level.</summary>
    public string LevelName = "new_player";

    /// <summary>Nothing in the game changes it, so it is reported as 0.</summary>
    public int LevelDifficulty;

    /// <summary>The level was picked at random because every level has been completed.</summary>
    public bool IsRandom;

    /// <summary>How many times the list (or interval) has been run through.</summary>
    public int LevelLoop;
}
