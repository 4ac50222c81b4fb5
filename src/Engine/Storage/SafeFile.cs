using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Engine.Storage;

/// <summary>Why <see cref="SafeFile"/> refused a path.</summary>
public enum UnsafeFileReason
{
    /// <summary>A directory, FIFO, device or socket where a file was expected.</summary>
    NotAFile,

    /// <summary>More bytes than the caller allows (counted while reading, not taken from the reported length).</summary>
    TooLarge,

    /// <summary>A symbolic link that leads back to itself, or one the caller does not follow.</summary>
    SymbolicLink,
}

/// <summary>A path <see cref="SafeFile"/> will not read or write; the message says why, without the path.</summary>
public sealed class UnsafeFileException(UnsafeFileReason reason, string message) : IOException(message)
{
    public UnsafeFileReason Reason { get; } = reason;
}

/// <summary>
/// Reads and opens the files the game keeps and ships (saved preferences, configurations,
/// levels, files named on the command line) so that a bad one costs an error and nothing else:
/// only regular files are read (a directory, FIFO, device or socket is refused), never by
/// waiting (a FIFO is opened without blocking, then refused), and never past a size cap that is
/// counted while reading (a device such as /dev/zero reports a length of 0 and never ends).
/// Symbolic links are followed for reading; a dangling one is a missing file. Files opened for
/// writing are never reached through a symbolic link. The checks of the file's kind use Linux
/// calls where they exist; elsewhere the same rules are applied from the file's attributes.
/// </summary>
public static class SafeFile
{
    /// <summary>Typical cap for a text file the game reads: configuration and level files are kilobytes.</summary>
    public const long DefaultMaxBytes = 16L * 1024 * 1024;

    /// <summary>
    /// The whole content of the regular file at <paramref name="path"/>, at most
    /// <paramref name="maxBytes"/> bytes. Throws <see cref="FileNotFoundException"/> or
    /// <see cref="DirectoryNotFoundException"/> when it does not exist (a dangling link included),
    /// <see cref="UnsafeFileException"/> when it is not a regular file, loops or is too large, and
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> for any other failure.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var handle = OpenForReading(path);
        return ReadCapped(handle, maxBytes);
    }

    /// <summary>As <see cref="ReadAllBytes"/>, decoded as UTF-8 (a leading byte-order mark is dropped).</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>
    /// Opens <paramref name="path"/> for appending (created with owner-only access if missing),
    /// refusing a symbolic link in its place and anything that is not a regular file, so what
    /// is written lands in that file and nowhere it might point to.
    /// </summary>
    public static FileStream OpenForAppending(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        if (!PosixFile.IsAvailable)
        {
            RefuseLinkOrSpecial(full);
            return new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.Read);
        }

        var handle = PosixFile.OpenForAppending(full, 0x180 /* 0600 */, out var errno);
        if (handle.IsInvalid)
        {
            handle.Dispose();
            throw errno switch
            {
                PosixFile.ELOOP => new UnsafeFileException(UnsafeFileReason.SymbolicLink, "it is a symbolic link, which is not followed for writing"),
                PosixFile.ENXIO => new UnsafeFileException(UnsafeFileReason.NotAFile, "it is a named pipe (FIFO), not a file"),
                _ => ErrorFor(errno, full),
            };
        }

        try
        {
            RequireRegular(handle);
            return new FileStream(handle, FileAccess.Write, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static SafeFileHandle OpenForReading(string path)
    {
        var full = Path.GetFullPath(path);
        if (!PosixFile.IsAvailable)
        {
            if (Directory.Exists(full)) throw new UnsafeFileException(UnsafeFileReason.NotAFile, "it is a directory, not a file");
            return File.OpenHandle(full, FileMode.Open, FileAccess.Read, FileShare.Read);
        }

        var handle = PosixFile.OpenForReading(full, followLinks: true, out var errno);
        if (handle.IsInvalid)
        {
            handle.Dispose();
            throw errno == PosixFile.ELOOP
                ? new UnsafeFileException(UnsafeFileReason.SymbolicLink, "it is a symbolic link that leads back to itself (or through too many links)")
                : ErrorFor(errno, full);
        }

        try
        {
            RequireRegular(handle);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static void RequireRegular(SafeFileHandle handle)
    {
        var kind = PosixFile.KindOf(handle);
        if (kind is PosixFile.Kind.Regular or PosixFile.Kind.Unknown) return;
        throw new UnsafeFileException(UnsafeFileReason.NotAFile, $"it is {PosixFile.Describe(kind)}, not a file");
    }

    /// <summary>Reads up to the cap plus one byte, so a file that grows while it is read is still caught.</summary>
    private static byte[] ReadCapped(SafeFileHandle handle, long maxBytes)
    {
        var buffer = new byte[(int)Math.Min(maxBytes + 1, 64 * 1024)];
        var total = 0L;
        var chunks = new MemoryStream();
        while (true)
        {
            var read = RandomAccess.Read(handle, buffer, total);
            if (read == 0) break;
            total += read;
            if (total > maxBytes) throw new UnsafeFileException(UnsafeFileReason.TooLarge, $"it is larger than {maxBytes} bytes, far more than such a file holds");
            chunks.Write(buffer, 0, read);
        }

        return chunks.ToArray();
    }

    /// <summary>The portable rule for writing: no symbolic link and nothing but a file in the path's place.</summary>
    private static void RefuseLinkOrSpecial(string full)
    {
        var info = new FileInfo(full);
        if (info.LinkTarget != null) throw new UnsafeFileException(UnsafeFileReason.SymbolicLink, "it is a symbolic link, which is not followed for writing");
        if (Directory.Exists(full)) throw new UnsafeFileException(UnsafeFileReason.NotAFile, "it is a directory, not a file");
    }

    private static Exception ErrorFor(int errno, string full) => errno switch
    {
        PosixFile.ENOENT => new FileNotFoundException("the file does not exist", full),
        PosixFile.ENOTDIR => new DirectoryNotFoundException("a part of the path is not a directory"),
        PosixFile.EACCES => new UnauthorizedAccessException("permission denied"),
        PosixFile.EISDIR => new UnsafeFileException(UnsafeFileReason.NotAFile, "it is a directory, not a file"),
        PosixFile.EROFS => new IOException("the file system is read-only", errno),
        PosixFile.ENOSPC => new IOException("the disk is full", errno),
        _ => new IOException($"the system refused it (error {errno})", errno),
    };
}
