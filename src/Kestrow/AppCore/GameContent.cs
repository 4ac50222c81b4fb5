using Kestrow.Configs;
using Kestrow.Levels;
using Kestrow.Templates;

namespace Kestrow.AppCore;

/// <summary>
/// What the game registers and loads for a run: the object templates by key, the level files,
/// and the configuration assets. Each feature adds its templates in <see cref="RegisterTemplates"/>.
/// </summary>
public static class GameContent
{
    public const string ConfigsFolder = "assets/configs";
    public const string DevConfigFile = ConfigsFolder + "/dev.json";
    public const string CoreConfigFile = ConfigsFolder + "/core.json";
    public const string CameraConfigFile = ConfigsFolder + "/camera.json";
    public const string LevelsConfigFile = ConfigsFolder + "/levels.json";
    public const string DynamicDifficultyConfigFile = ConfigsFolder + "/dynamic-difficulty.json";

    /// <summary>Registers every object template the levels and configs can name.</summary>
    public static void RegisterTemplates(AssetRegistries registries)
    {
        ArgumentNullException.ThrowIfNull(registries);
        var templates = registries.Of<ObjectTemplate>();
        // --- gameplay: player, gun, crate, ragdoll dummy, spike wall ---
        GameplayTemplates.Register(templates);
        // --- fight: enemy, barrel, breakables, movable obstacle, shooting point, effects ---
        FightTemplates.Register(templates);
        // --- content: level scenery ---
        SceneryTemplates.Register(templates);
    }

    /// <summary>Registers the shipped level files (sound or not: a bad one fails only when chosen).</summary>
    public static List<LevelAsset> RegisterLevels(ConfigLoader loader) =>
        LevelCatalog.RegisterFolder(loader, loader.Registries.Of<LevelAsset>());

    /// <summary>
    /// Registers templates and levels, then loads the five configuration assets. A file that
    /// cannot be used is named in one line with its field and problem, and the values the game
    /// shipped with for that file are used instead, so the game still plays.
    /// </summary>
    public static GameConfigs Load(ConfigLoader loader, LogHub? log = null)
    {
        ArgumentNullException.ThrowIfNull(loader);
        RegisterTemplates(loader.Registries);
        RegisterLevels(loader);
        var dev = LoadOrShipped<DevConfig>(loader, DevConfigFile, log);
        var core = LoadOrShipped<CoreConfig>(loader, CoreConfigFile, log);
        var camera = LoadOrShipped<CameraConfig>(loader, CameraConfigFile, log);
        var levels = LoadOrShipped<LevelsConfig>(loader, LevelsConfigFile, log);
        var difficulty = LoadOrShipped<DynamicDifficultyConfig>(loader, DynamicDifficultyConfigFile, log);
        return new GameConfigs(dev, core, camera, levels, difficulty);
    }

    /// <summary>
    /// The configuration in <paramref name="path"/>, or, when it cannot be used, the copy built
    /// into the game (logged as one error naming the file and field). Null only if that copy is
    /// unusable too, which the tests of the shipped files rule out.
    /// </summary>
    public static T? LoadOrShipped<T>(ConfigLoader loader, string path, LogHub? log = null) where T : class
    {
        ArgumentNullException.ThrowIfNull(loader);
        try
        {
            return loader.Load<T>(path);
        }
        catch (ConfigLoadException e)
        {
            (log ?? Log.Hub).Error("Couldn't load the configuration " + e.Message.TrimEnd('.') + "; using the shipped " + Path.GetFileName(path) + " instead", null);
        }

        try
        {
            return loader.Parse<T>(ShippedBytes(path), path + " (shipped)");
        }
        catch (ConfigLoadException e)
        {
            (log ?? Log.Hub).Error("Couldn't load the shipped configuration " + e.Message, null);
            return null;
        }
    }

    /// <summary>The shipped copy of a configuration file, as built into the game.</summary>
    public static byte[] ShippedBytes(string path)
    {
        var name = "shipped/" + Path.GetFileName(path);
        using var stream = typeof(GameContent).Assembly.GetManifestResourceStream(name)
            ?? throw new ConfigLoadException(ConfigProblem.MissingFile, path, null, null, "no shipped copy is built into the game");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes[3..] : bytes;
    }
}

/// <summary>The configuration assets of a run; null for one that could not be loaded.</summary>
public sealed record GameConfigs(DevConfig? Dev, CoreConfig? Core, CameraConfig? Camera, LevelsConfig? Levels, DynamicDifficultyConfig? DynamicDifficulty);
