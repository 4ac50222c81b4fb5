namespace Engine.Storage;

/// <summary>Creates the folders the game keeps its own files in, readable by their owner only.</summary>
public static class DataFolder
{
    /// <summary>Owner-only access for folders this creates (existing folders keep theirs).</summary>
    public const UnixFileMode Mode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Creates <paramref name="directory"/> and any missing parents with <see cref="Mode"/> (on Windows, with the default access).</summary>
    public static void Create(string directory)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(directory);
        else Directory.CreateDirectory(directory, Mode);
    }
}
