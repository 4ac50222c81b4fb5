using Engine;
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

    /// <summary>Registers templates and levels, then loads the five configuration assets; a file that fails is logged and left null.</summary>
    public static GameConfigs Load(ConfigLoader loader, LogHub? log = null)
    {
        ArgumentNullException.ThrowIfNull(loader);
        RegisterTemplates(loader.Registries);
        RegisterLevels(loader);
        loader.TryLoad<DevConfig>(DevConfigFile, out var dev, log);
        loader.TryLoad<CoreConfig>(CoreConfigFile, out var core, log);
        loader.TryLoad<CameraConfig>(CameraConfigFile, out var camera, log);
        loader.TryLoad<LevelsConfig>(LevelsConfigFile, out var levels, log);
        loader.TryLoad<DynamicDifficultyConfig>(DynamicDifficultyConfigFile, out var difficulty, log);
        return new GameConfigs(dev, core, camera, levels, difficulty);
    }
}

/// <summary>The configuration assets of a run; null for one that could not be loaded.</summary>
public sealed record GameConfigs(DevConfig? Dev, CoreConfig? Core, CameraConfig? Camera, LevelsConfig? Levels, DynamicDifficultyConfig? DynamicDifficulty);
