namespace Engine.Core;

/// <summary>
/// Says in a few words why a file or folder could not be made or written, without repeating
/// the path: the caller's message names the path once, as the user gave it. .NET's own
/// messages name the full path again, and some mislead ("Could not find file" for a folder
/// the system refuses to create, as under /proc).
/// </summary>
public static class FileProblem
{
    public static string Describe(Exception e, string path)
    {
        var full = SafeFullPath(path);
        if (IsUnder(full, "/proc") || IsUnder(full, "/sys") || IsUnder(full, "/dev"))
            return $"{FirstPart(full)} is a view of the running system, where no files can be kept";
        if (Directory.Exists(full)) return "a folder of that name is in the way";
        if (FileOnTheWay(full) is { } file) return $"'{file}' is a file, not a folder";
        switch (e)
        {
            case UnauthorizedAccessException:
                return "permission denied";
            case FileNotFoundException or DirectoryNotFoundException:
                return "a folder on the way does not exist and cannot be made";
            case PathTooLongException:
                return "the path is too long";
        }

        // errno in the low bits of the HResult on Unix.
        return (e.HResult & 0xFFFF) switch
        {
            28 => "the disk is full",
            30 => "the file system is read-only",
            122 => "the disk quota is used up",
            _ => e.Message,
        };
    }

    private static string SafeFullPath(string path)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return path;
        }
    }

    private static bool IsUnder(string full, string root) =>
        full == root || full.StartsWith(root + "/", StringComparison.Ordinal);

    private static string FirstPart(string full)
    {
        var end = full.IndexOf('/', 1);
        return end < 0 ? full : full[..end];
    }

    /// <summary>The nearest existing ancestor (or the path itself, for a folder) that is a file.</summary>
    private static string? FileOnTheWay(string full)
    {
        for (var dir = Path.GetDirectoryName(full); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(dir)) return dir;
            if (Directory.Exists(dir)) return null;
        }

        return null;
    }
}
