namespace Kestrow.Levels;

/// <summary>
/// One level file, registered under its key (the file name without ".json"). The file is read
/// when it is registered; a file that cannot be read stays registered with its error, so the
/// levels configuration still loads and only that level fails when it is chosen.
/// </summary>
public sealed class LevelAsset
{
    public LevelAsset(string key, string filePath, LevelFile? file, string? error)
    {
        Key = key;
        FilePath = filePath;
        File = file;
        Error = error;
    }

    public string Key { get; }

    /// <summary>The file as the messages name it (relative to the content directory when it is under it).</summary>
    public string FilePath { get; }

    /// <summary>The parsed file; null when it could not be read.</summary>
    public LevelFile? File { get; }

    /// <summary>Why the file could not be read ("file: path: problem"); null when it was.</summary>
    public string? Error { get; }

    /// <summary>The level's name from its file, or its key when the file could not be read.</summary>
    public string Name => File?.Name ?? Key;

    /// <summary>Reads a level file strictly; a bad file becomes an asset that carries its error.</summary>
    public static LevelAsset Read(ConfigLoader loader, string key, string path)
    {
        ArgumentNullException.ThrowIfNull(loader);
        try
        {
            return new LevelAsset(key, path, loader.Load<LevelFile>(path), null);
        }
        catch (ConfigLoadException e)
        {
            return new LevelAsset(key, path, null, e.Message);
        }
    }

    public override string ToString() => Key;
}
