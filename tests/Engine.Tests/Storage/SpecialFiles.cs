/*
 * Creates the obstacles that the storage tests put in a file's place, one per Kind, using .NET
 * calls except for the pipe, which needs the mkfifo command.
 */
using System.Diagnostics;

namespace Engine.Tests.Storage;

/// <summary>The things that can stand where the game expects a regular file.</summary>
public static class SpecialFiles
{
    public enum Kind
    {
        Fifo,
        Directory,
        LinkToDevZero,
        LinkLoop,
        DanglingLink,
        Oversized,
    }

    /// <summary>Puts a <paramref name="kind"/> at <paramref name="path"/>, which must not exist yet.</summary>
    public static void Make(Kind kind, string path, long oversizedBytes = 0)
    {
        switch (kind)
        {
            case Kind.Fifo:
                using (var p = Process.Start("mkfifo", [path])) p.WaitForExit();
                // File.Exists is also true for a pipe, so this stops the test here if the command
                // failed.
                Assert.True(File.Exists(path), "mkfifo did not make " + path);
                break;
            case Kind.Directory:
                Directory.CreateDirectory(path);
                break;
            case Kind.LinkToDevZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Kind.LinkLoop:
                // The link names itself, so following it never arrives at a file.
                File.CreateSymbolicLink(path, path);
                break;
            case Kind.DanglingLink:
                File.CreateSymbolicLink(path, path + ".nowhere");
                break;
            default:
                // SetLength sets the size without writing any content, and CreateNew throws if the
                // path is taken.
                using (var f = new FileStream(path, FileMode.CreateNew)) f.SetLength(oversizedBytes);
                break;
        }
    }
}
