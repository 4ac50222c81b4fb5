namespace Kestrow.AppCore;

/// <summary>
/// What the command line asks of one run of the game, set by the executable before the game's
/// scenes load. Reset at the start of every run, so one run's flags never leak into the next.
/// </summary>
public static class AppLaunchSettings
{
    static AppLaunchSettings() => EngineRuntime.RunStarted += static _ => Reset();

    /// <summary>The saved level counter to start from (--level N gives N − 1); null keeps the saved one.</summary>
    public static int? StartLevelCounter { get; set; }

    /// <summary>Turn the debug panel on for this run whatever the development configuration says (--dev-panel).</summary>
    public static bool ForceDevPanel { get; set; }

    /// <summary>The folder of level files to watch and rebuild from (--watch-levels); null watches nothing.</summary>
    public static string? WatchedLevelsFolder { get; set; }
    /// <summary>The frame rate cap the player chose (--fps; 0: none); null keeps the game's own.</summary>
    public static int? TargetFrameRate { get; set; }

    public static void Reset()
    {
        StartLevelCounter = null;
        ForceDevPanel = false;
        WatchedLevelsFolder = null;
        TargetFrameRate = null;
    }
}
