using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Replaces a file so that a crash or power cut at any moment leaves either the complete old
/// content or the complete new content: the new bytes go to a temporary file in the same
/// directory, are flushed to the disk, then renamed over the target (an atomic rename), and
/// the directory itself is flushed so the rename survives a power cut. The previous file can
/// be kept as a backup (a hard link, so no copy and no window without it).
/// Flushing the directory is done on Linux; elsewhere the rename is still atomic but its
/// durability is left to the file system.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>The temporary file a write of <paramref name="path"/> uses; one left behind means a write was interrupted.</summary>
    public static string TempPathFor(string path) => Path.GetFullPath(path) + ".tmp";

    /// <summary>Writes <paramref name="data"/> to <paramref name="path"/>, keeping the old file at <paramref name="backupPath"/> when given.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data, string? backupPath = null) =>
        Write(path, data, backupPath, beforeReplace: null);

    /// <param name="beforeReplace">Runs after the temporary file is on the disk and before it replaces the target: tests simulate a crash there.</param>
    internal static void Write(string path, ReadOnlySpan<byte> data, string? backupPath, Action? beforeReplace)
    {
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(directory);
        var temp = TempPathFor(full);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }

            beforeReplace?.Invoke();
            if (backupPath != null && File.Exists(full)) File.Replace(temp, full, Path.GetFullPath(backupPath), ignoreMetadataErrors: true);
            else File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }

        FlushDirectory(directory);
    }

    /// <summary>Flushes a directory's entries (renames, new links) to the disk. Best effort: some file systems refuse.</summary>
    public static void FlushDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            var fd = Open(directory, 0 /* O_RDONLY */);
            if (fd < 0) return;
            _ = Fsync(fd);
            _ = Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc.so.6", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc.so.6", EntryPoint = "close")]
    private static partial int Close(int fd);
}
