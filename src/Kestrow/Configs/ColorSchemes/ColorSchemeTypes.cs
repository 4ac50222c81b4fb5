namespace Kestrow.Configs;

/// <summary>The key under which pictures keep their look for each scheme.</summary>
public enum ColorSchemes
{
    None = 0,
    ColorScheme1 = 1,
    ColorScheme2 = 2,
    ColorScheme3 = 3,
    ColorScheme4 = 4,
    ColorScheme5 = 5,
}

/// <summary>When the current colour scheme changes.</summary>
public enum ColorSchemeChangeLogic
{
    /// <summary>At every level load, to another scheme drawn at random.</summary>
    RandomEveryLevel = 0,

    /// <summary>At the level load after every <c>Interval</c> won rounds, to another scheme drawn at random.</summary>
    RandomEveryXCompletedLevels = 1,

    /// <summary>Each scheme lasts <c>Interval</c> levels, in list order, and the list repeats.</summary>
    ChangeWithLevelProgression = 2,
}
