using Engine.Core;

namespace Engine.Storage;

/// <summary>
/// A few words a player understands for why a file of the game could not be written ("disk
/// full", "read-only file system"), for the notice on screen and the log line that names the file.
/// </summary>
public static class StorageProblem
{
    public static string Describe(Exception e, string path)
    {
        ArgumentNullException.ThrowIfNull(e);
        // errno in the low bits of the HResult on Unix.
        switch (e.HResult & 0xFFFF)
        {
            case PosixFile.ENOSPC:
                return "disk full";
            case PosixFile.EROFS:
                return "read-only file system";
            case 122:
                return "disk quota used up";
            case PosixFile.EISDIR:
                return "a directory is in the way";
        }

        if (e is UnsafeFileException unsafeFile) return unsafeFile.Message;
        if (IsDirectory(path)) return "a directory is in the way";
        return e is UnauthorizedAccessException ? "permission denied" : FileProblem.Describe(e, path);
    }

    private static bool IsDirectory(string path)
    {
        try
        {
            return Directory.Exists(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }
}
