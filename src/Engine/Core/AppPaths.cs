namespace Engine;

/// <summary>Where an application keeps its files.</summary>
public static class AppPaths
{
    /// <summary>$XDG_DATA_HOME/NAME, or ~/.local/share/NAME, for the application's short name (<see cref="EngineOptions.ApplicationName"/>).</summary>
    public static string DefaultDataDirectory(string applicationName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(applicationName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, applicationName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", applicationName);
    }

    /// <summary>The directory holding shipped content (assets next to the executable).</summary>
    public static string ContentDirectory => AppContext.BaseDirectory;
}
