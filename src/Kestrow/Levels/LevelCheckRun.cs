using Kestrow.AppCore;
using Kestrow.Components;
using Kestrow.Configs;

namespace Kestrow.Levels;

/// <summary>
/// What <c>kestrow --check-levels</c> does inside a headless run: loads each level file as the
/// game would (registered templates, strict reading, navigation mesh, instantiation) and
/// collects every problem as "file: JSON path: problem". A file that cannot be checked for a
/// reason nobody foresaw is reported as "file: problem" and the check goes on with the next one;
/// each line is made safe to print and a file lists at most
/// <see cref="LevelCheckOutput.MaxProblemsPerFile"/> problems.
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
            foreach (var file in files)
            {
                try
                {
                    assets.Add(LevelCatalog.RegisterFile(loader, levels, Path.GetFullPath(file)));
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    problems.Add(LevelCheckOutput.Line(file + ": the file could not be read: " + e.Message));
                }
            }
        }

        var enemies = new Dictionary<string, bool>(StringComparer.Ordinal);
        bool IsEnemy(string key)
        {
            if (enemies.TryGetValue(key, out var known)) return known;
            var made = templates.Get(key).Instantiate(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            var enemy = made.GetScript<CEnemy>() != null;
            SceneObject.Destroy(made);
            enemies[key] = enemy;
            return enemy;
        }

        foreach (var asset in assets)
        {
            var found = new List<string>();
            try
            {
                found = LevelChecker.Check(asset, templates, IsEnemy);
                // Sound on paper: build it as the game would, so a template that fails to build is caught too.
                if (found.Count == 0)
                {
                    try
                    {
                        var level = LevelBuilder.Instantiate(asset, System.Numerics.Vector3.Zero, templates);
                        SceneObject.Destroy(level.SceneObject);
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        found.Add(asset.FilePath + ": $: the level could not be built: " + e.Message);
                    }
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                found.Add(asset.FilePath + ": the check stopped on an unexpected error: " + e.GetType().Name + ": " + e.Message);
            }

            Report(problems, asset.FilePath, found);
        }

        return (assets.Count, problems);
    }

    private static void Report(List<string> problems, string file, List<string> found)
    {
        var shown = Math.Min(found.Count, LevelCheckOutput.MaxProblemsPerFile);
        for (var i = 0; i < shown; i++) problems.Add(LevelCheckOutput.Line(found[i]));
        if (found.Count > shown)
            problems.Add(LevelCheckOutput.Line($"{file}: {found.Count - shown} more problems not shown"));
    }
}
