using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.Storage;

/// <summary>
/// The few Linux file calls .NET does not offer: opening without following a symbolic link or
/// waiting for a FIFO's other end, and asking an open file what kind it is. Only used when
/// <see cref="IsAvailable"/>; other systems take the portable paths of <see cref="SafeFile"/>.
/// </summary>
internal static partial class PosixFile
{
    public const int ENOENT = 2;
    public const int ENXIO = 6;
    public const int EACCES = 13;
    public const int ENOTDIR = 20;
    public const int EISDIR = 21;
    public const int ENOSPC = 28;
    public const int EROFS = 30;
    public const int ELOOP = 40;

    private const int O_RDONLY = 0;
    private const int O_WRONLY = 1;
    private const int O_CREAT = 0x40;
    private const int O_APPEND = 0x400;
    private const int O_NONBLOCK = 0x800;
    private const int O_CLOEXEC = 0x80000;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1;

    /// <summary>Linux on the usual processors, where the flag values below are known.</summary>
    public static bool IsAvailable { get; } = OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture
        is Architecture.X64 or Architecture.Arm64 or Architecture.X86 or Architecture.Arm or Architecture.RiscV64 or Architecture.LoongArch64;

    // O_NOFOLLOW is one of the few flags whose value differs between Linux architectures.
    private static int O_NOFOLLOW => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    /// <summary>The kinds of file the type bits of a mode tell apart.</summary>
    public enum Kind
    {
        Regular,
        Directory,
        Fifo,
        CharacterDevice,
        BlockDevice,
        Socket,
        SymbolicLink,
        Unknown,
    }

    /// <summary>Opens for reading without blocking on a FIFO; the descriptor, or the errno.</summary>
    public static SafeFileHandle OpenForReading(string path, bool followLinks, out int errno) =>
        OpenHandle(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC | (followLinks ? 0 : O_NOFOLLOW), 0, out errno);

    /// <summary>Opens for appending, creating it with <paramref name="mode"/>, and refusing a symbolic link at the last step.</summary>
    public static SafeFileHandle OpenForAppending(string path, int mode, out int errno) =>
        OpenHandle(path, O_WRONLY | O_CREAT | O_APPEND | O_NONBLOCK | O_CLOEXEC | O_NOFOLLOW, mode, out errno);

    /// <summary>What an open file is; <see cref="Kind.Unknown"/> when the system will not say.</summary>
    public static Kind KindOf(SafeFileHandle handle)
    {
        Span<byte> buffer = stackalloc byte[256];
        int result;
        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            result = Statx((int)handle.DangerousGetHandle(), "", AT_EMPTY_PATH, STATX_TYPE, ref MemoryMarshal.GetReference(buffer));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Kind.Unknown;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }

        if (result != 0) return Kind.Unknown;
        // stx_mode: a 16-bit field 28 bytes in, the same on every architecture.
        var mode = BitConverter.ToUInt16(buffer[28..30]);
        return (mode & 0xF000) switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Directory,
            0x1000 => Kind.Fifo,
            0x2000 => Kind.CharacterDevice,
            0x6000 => Kind.BlockDevice,
            0xC000 => Kind.Socket,
            0xA000 => Kind.SymbolicLink,
            _ => Kind.Unknown,
        };
    }

    public static string Describe(Kind kind) => kind switch
    {
        Kind.Directory => "a directory",
        Kind.Fifo => "a named pipe (FIFO)",
        Kind.CharacterDevice => "a character device",
        Kind.BlockDevice => "a block device",
        Kind.Socket => "a socket",
        Kind.SymbolicLink => "a symbolic link",
        _ => "not a regular file",
    };

    private static SafeFileHandle OpenHandle(string path, int flags, int mode, out int errno)
    {
        var fd = Open(path, flags, mode);
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    [LibraryImport("libc.so.6", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc.so.6", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, ref byte buffer);
}
