namespace Kestrow.Levels;

/// <summary>Registers every level file of a folder under its key (the file name without ".json").</summary>
public static class LevelCatalog
{
    /// <summary>The shipped levels' folder, relative to the content directory.</summary>
    public const string LevelsFolder = "assets/levels";

    /// <summary>
    /// Reads each "*.json" of <paramref name="folder"/> (relative to the loader's base directory
    /// unless rooted) and registers it, sound or not, in key order. Returns the assets registered.
    /// </summary>
    public static List<LevelAsset> RegisterFolder(ConfigLoader loader, Registry<LevelAsset> registry, string folder = LevelsFolder)
    {
        ArgumentNullException.ThrowIfNull(loader);
        ArgumentNullException.ThrowIfNull(registry);
        var full = Path.IsPathRooted(folder) ? folder : Path.Combine(loader.BaseDirectory, folder);
        var registered = new List<LevelAsset>();
        if (!Directory.Exists(full)) return registered;
        var files = Directory.GetFiles(full, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var key = Path.GetFileNameWithoutExtension(file);
            var shown = Path.IsPathRooted(folder) ? file : Path.Combine(folder, Path.GetFileName(file));
            var asset = LevelAsset.Read(loader, key, shown);
            registry.Set(key, asset);
            registered.Add(asset);
        }

        return registered;
    }

    /// <summary>Registers one file under its key, for the checker and tests.</summary>
    public static LevelAsset RegisterFile(ConfigLoader loader, Registry<LevelAsset> registry, string path)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var asset = LevelAsset.Read(loader, Path.GetFileNameWithoutExtension(path), path);
        registry.Set(asset.Key, asset);
        return asset;
    }
}
