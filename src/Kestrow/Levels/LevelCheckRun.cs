using Engine;
using Kestrow.AppCore;
using Kestrow.Configs;

namespace Kestrow.Levels;

/// <summary>
/// What <c>kestrow --check-levels</c> does inside a headless run: loads each level file as the
/// game would (registered templates, strict reading, navigation mesh, instantiation) and
/// collects every problem as "file: JSON path: problem".
/// </summary>
public static class LevelCheckRun
{
    /// <summary>
    /// Checks <paramref name="files"/>, or every shipped level and the levels configuration that
    /// lists them when none is given. Returns the problems and how many levels were checked.
    /// </summary>
    public static (int Checked, List<string> Problems) Check(IReadOnlyList<string> files, ConfigLoader loader)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(loader);
        GameContent.RegisterTemplates(loader.Registries);
        var templates = loader.Registries.Of<ObjectTemplate>();
        var levels = loader.Registries.Of<LevelAsset>();
        var problems = new List<string>();

        List<LevelAsset> assets;
        if (files.Count == 0)
        {
            assets = GameContent.RegisterLevels(loader);
            if (assets.Count == 0) problems.Add(LevelCatalog.LevelsFolder + ": no level files found");
            try
            {
                var config = loader.Load<LevelsConfig>(GameContent.LevelsConfigFile);
                if (config.Levels.Count == 0) problems.Add(GameContent.LevelsConfigFile + ": $.Levels: no levels are listed");
            }
            catch (ConfigLoadException e)
            {
                problems.Add(e.Message);
            }
        }
        else
        {
            assets = [];
            foreach (var file in files) assets.Add(LevelCatalog.RegisterFile(loader, levels, Path.GetFullPath(file)));
        }

        foreach (var asset in assets)
        {
            var found = LevelChecker.Check(asset, templates);
            problems.AddRange(found);
            if (found.Count > 0) continue;
            // Sound on paper: build it as the game would, so a template that fails to build is caught too.
            try
            {
                var level = LevelBuilder.Instantiate(asset, System.Numerics.Vector3.Zero, templates);
                SceneObject.Destroy(level.SceneObject);
            }
            catch (Exception e)
            {
                problems.Add(asset.FilePath + ": $: the level could not be built: " + e.Message);
            }
        }

        return (assets.Count, problems);
    }
}
