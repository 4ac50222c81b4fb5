namespace Kestrow.Desktop;

/// <summary>
/// Chooses the data directory (--data-dir, else the XDG data home), creates it readable by its
/// owner only, and makes sure it can be written.
/// </summary>
internal static class DataDirectory
{
    /// <summary>The directory asked for, or the default; throws <see cref="InvalidOperationException"/> when there is no default.</summary>
    public static string Choose(string? requested) =>
        TryChoose(requested, out var directory, out var problem) ? directory : throw new InvalidOperationException(problem);

    /// <summary>The directory asked for, or the default; false (with the reason) when there is no default.</summary>
    public static bool TryChoose(string? requested, out string directory, out string problem)
    {
        problem = "";
        if (requested == null) return AppPaths.TryDefaultDataDirectory(AppIdentity.Name, out directory, out problem);
        directory = Path.GetFullPath(requested);
        return true;
    }

    /// <summary>Creates the directory and checks that a file can be written there; false with the reason otherwise.</summary>
    public static bool TryPrepare(string? requested, out string directory, out string problem)
    {
        directory = "";
        try
        {
            if (!TryChoose(requested, out directory, out problem)) return false;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = $"'{requested}' is not a usable path";
            return false;
        }

        try
        {
            if (File.Exists(directory))
            {
                problem = $"'{directory}' is a file, not a directory";
                return false;
            }

            DataFolder.Create(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data directory '{directory}' cannot be created: {FileProblem.Describe(e, directory)}";
            return false;
        }

        var probe = Path.Combine(directory, $".write-test-{Environment.ProcessId}");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data directory '{directory}' cannot be used: nothing can be written in it ({FileProblem.Describe(e, probe)})";
            return false;
        }
    }
}
