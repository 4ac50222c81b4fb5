using System.Diagnostics;

namespace Engine.Tests.Storage;

/// <summary>
/// A small file system of its own for the faults a shared temp folder cannot show: a tmpfs of a
/// few kilobytes (a disk that fills up) that can be made read-only. Mounting needs root; without
/// it <see cref="IsMounted"/> is false and the folder is a plain one, made read-only by its mode
/// (which binds every user but root).
/// </summary>
public sealed class ScratchFileSystem : IDisposable
{
    private readonly TempDirectory _parent = new();

    public ScratchFileSystem(int kilobytes)
    {
        Path = _parent.File("fs");
        Directory.CreateDirectory(Path);
        IsMounted = OperatingSystem.IsLinux() && Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0700", "tmpfs", Path);
    }

    public string Path { get; }

    public bool IsMounted { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Fills the file system to the last byte (only when mounted).</summary>
    public void Fill()
    {
        using var filler = new FileStream(File("filler"), FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
        }

        try
        {
            filler.Flush();
        }
        catch (IOException)
        {
        }
    }

    public void MakeReadOnly(bool readOnly)
    {
        if (IsMounted) Assert.True(Run("mount", "-o", $"remount,{(readOnly ? "ro" : "rw")}", Path), "could not remount the scratch file system");
        else if (!OperatingSystem.IsWindows()) System.IO.File.SetUnixFileMode(Path, readOnly ? UnixFileMode.UserRead | UnixFileMode.UserExecute : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public void Dispose()
    {
        if (IsMounted) Run("umount", "-l", Path);
        _parent.Dispose();
    }

    private static bool Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
