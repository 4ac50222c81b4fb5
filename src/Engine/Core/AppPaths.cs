namespace Engine;

/// <summary>Where the game keeps its files.</summary>
public static class AppPaths
{
    public const string AppFolderName = "kestrow";

    /// <summary>$XDG_DATA_HOME/kestrow, or ~/.local/share/kestrow.</summary>
    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>The directory holding shipped content (assets next to the executable).</summary>
    public static string ContentDirectory => AppContext.BaseDirectory;
}
