/*
 * Resolves where the run keeps its data and proves the place usable before the engine starts.
 * TryPrepare gets a full path from Choose, creates the directory, then writes and deletes a
 * throwaway file in it. The failures it expects come back as false with a phrase in problem, which
 * KestrowApp.Run prefixes and prints before returning exit code 2.
 */
using Engine;

namespace Kestrow.Desktop;

/// <summary>Chooses the data directory (--data-dir, else the XDG data home) and makes sure it can be written.</summary>
internal static class DataDirectory
{
    public static string Choose(string? requested) =>
        requested != null ? Path.GetFullPath(requested) : AppPaths.DefaultDataDirectory();

    /// <summary>Creates the directory and checks that a file can be written there; false with the reason otherwise.</summary>
    public static bool TryPrepare(string? requested, out string directory, out string problem)
    {
        // Stays empty when Choose throws, since no path was resolved.
        directory = "";
        try
        {
            directory = Choose(requested);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = $"'{requested}' is not a usable path";
            return false;
        }

        try
        {
            // Checked first because CreateDirectory would also fail on an existing file, but with
            // a less direct message.
            if (File.Exists(directory))
            {
                problem = $"'{directory}' is a file, not a directory";
                return false;
            }

            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data directory '{directory}' cannot be created: {FileProblem.Describe(e, directory)}";
            return false;
        }

        // The process id keeps two instances starting together from sharing one probe file.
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
