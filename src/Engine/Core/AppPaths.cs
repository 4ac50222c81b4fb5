namespace Engine.Core;

/// <summary>Where an application keeps its files.</summary>
public static class AppPaths
{
    /// <summary>
    /// $XDG_DATA_HOME/NAME, or $HOME/.local/share/NAME, for the application's short name
    /// (<see cref="EngineOptions.ApplicationName"/>). Throws <see cref="InvalidOperationException"/>
    /// with <see cref="TryDefaultDataDirectory"/>'s reason when neither gives a usable place.
    /// </summary>
    public static string DefaultDataDirectory(string applicationName) =>
        TryDefaultDataDirectory(applicationName, out var directory, out var problem) ? directory : throw new InvalidOperationException(problem);

    /// <summary>
    /// The default data directory, or false and why there is none: an XDG_DATA_HOME that is not
    /// an absolute path is ignored (as the XDG rules say), and then a HOME that is missing,
    /// relative or not an existing directory leaves no place. Never a shared folder such as the
    /// temp folder, where another user could read or plant the saved files.
    /// </summary>
    public static bool TryDefaultDataDirectory(string applicationName, out string directory, out string problem)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(applicationName);
        directory = "";
        problem = "";
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            directory = Path.Combine(xdg, applicationName);
            return true;
        }

        var home = OperatingSystem.IsWindows()
            ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)
            : Environment.GetEnvironmentVariable("HOME");
        var why = string.IsNullOrWhiteSpace(home) ? "HOME is not set"
            : !Path.IsPathRooted(home) ? $"HOME ('{home}') is not an absolute path"
            : !Directory.Exists(home) ? $"HOME ('{home}') is not an existing directory"
            : null;
        if (why != null)
        {
            problem = $"there is no place for saved data: {why} and XDG_DATA_HOME is not set to an absolute path; set one of them, or choose a directory with --data-dir DIR";
            return false;
        }

        directory = Path.Combine(home!, ".local", "share", applicationName);
        return true;
    }

    /// <summary>The directory holding shipped content (assets next to the executable).</summary>
    public static string ContentDirectory => AppContext.BaseDirectory;
}
