using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine.Storage;

/// <summary>
/// Replaces a file so that a crash or power cut at any moment leaves either the complete old
/// content or the complete new content: the new bytes go to a temporary file in the same
/// directory, are flushed to the disk, then renamed over the target (an atomic rename), and
/// the directory itself is flushed so the rename survives a power cut. The previous file can
/// be kept as a backup (a hard link, so no copy and no window without it).
/// Each write's temporary file has a name of its own (the process id and a random part), is
/// created exclusively (so it is never a symbolic link planted in its place) and is readable
/// by its owner only; a rename replaces a symbolic link at the target instead of writing
/// through it.
/// Flushing the directory is done on Linux; elsewhere the rename is still atomic but its
/// durability is left to the file system.
/// </summary>
public static partial class AtomicFile
{
    private const string TempMarker = ".tmp-";

    /// <summary>A fresh temporary path for one write of <paramref name="path"/>: "&lt;file&gt;.tmp-&lt;process id&gt;-&lt;random&gt;".</summary>
    public static string NewTempPathFor(string path) =>
        Path.GetFullPath(path) + TempMarker + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..12];

    /// <summary>
    /// Temporary files of <paramref name="path"/> that interrupted writes left behind: those of
    /// this process and of processes that no longer run. A live process's temporary file is
    /// its write in progress and is never listed, so no process removes another's.
    /// </summary>
    public static IReadOnlyList<string> LeftoverTempFilesOf(string path)
    {
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full)!;
        var prefix = Path.GetFileName(full) + TempMarker;
        var leftovers = new List<string>();
        string[] candidates;
        try
        {
            candidates = Directory.GetFiles(directory, prefix + "*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return leftovers;
        }

        // The single fixed name that builds before per-write names used.
        if (File.Exists(full + ".tmp")) leftovers.Add(full + ".tmp");
        foreach (var candidate in candidates)
        {
            var rest = Path.GetFileName(candidate).AsSpan(prefix.Length);
            var dash = rest.IndexOf('-');
            if (dash <= 0 || !int.TryParse(rest[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) continue;
            if (pid == Environment.ProcessId || !IsRunning(pid)) leftovers.Add(candidate);
        }

        return leftovers;
    }

    /// <summary>Removes <see cref="LeftoverTempFilesOf"/> <paramref name="path"/> (best effort: one that cannot be removed is never read); how many went.</summary>
    public static int DeleteLeftoverTempFilesOf(string path)
    {
        var removed = 0;
        foreach (var temp in LeftoverTempFilesOf(path))
        {
            if (TryDelete(temp)) removed++;
        }

        return removed;
    }

    /// <summary>Writes <paramref name="data"/> to <paramref name="path"/>, keeping the old file at <paramref name="backupPath"/> when given.</summary>
    /// <returns>False when the backup could not be kept (its path is blocked) and the file was replaced without one.</returns>
    public static bool WriteAllBytes(string path, ReadOnlySpan<byte> data, string? backupPath = null) =>
        Write(path, data, backupPath, beforeReplace: null);

    /// <param name="beforeReplace">Runs with the temporary file's path once it is on the disk and before it replaces the target: tests simulate a crash or an obstacle there.</param>
    internal static bool Write(string path, ReadOnlySpan<byte> data, string? backupPath, Action<string>? beforeReplace)
    {
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full)!;
        DataFolder.Create(directory);
        var temp = NewTempPathFor(full);
        var backupKept = true;
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }

            beforeReplace?.Invoke(temp);
            if (backupPath != null && File.Exists(full)) backupKept = ReplaceKeepingBackup(temp, full, Path.GetFullPath(backupPath));
            else File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // .NET's messages for a directory where a file was expected name neither clearly.
            if (Directory.Exists(temp) || Directory.Exists(full)) throw new IOException("a directory is in the way", PosixFile.EISDIR);
            _ = TryDelete(temp);
            throw;
        }

        FlushDirectory(directory);
        return backupKept;
    }

    /// <summary>
    /// Replaces the file, the old one becoming the backup. When the backup's path is blocked (a
    /// directory in its way, a name that cannot be removed) the new content matters more than
    /// the old: the file is replaced without a backup, and false says so.
    /// </summary>
    private static bool ReplaceKeepingBackup(string temp, string full, string backup)
    {
        try
        {
            File.Replace(temp, full, backup, ignoreMetadataErrors: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Replace checks the target and clears the backup's path before it touches the
            // file, so when it fails there the file is untouched and a plain rename may still work.
            if (!File.Exists(temp) || Directory.Exists(full)) throw;
            File.Move(temp, full, overwrite: true);
            return false;
        }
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

    private static bool IsRunning(int pid)
    {
        if (OperatingSystem.IsLinux()) return Directory.Exists("/proc/" + pid.ToString(CultureInfo.InvariantCulture));
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc.so.6", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc.so.6", EntryPoint = "close")]
    private static partial int Close(int fd);
}
