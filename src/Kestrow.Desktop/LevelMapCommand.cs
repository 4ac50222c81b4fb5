/*
 * Draws the plan of one numbered level to a PNG and reports the result as an exit code plus a line
 * on stdout or stderr. The output path is checked first, then a headless host supplies the config
 * loader, and the chosen level's file becomes the map that is saved. A step that fails prints its
 * reason and returns at once. A bad path, level number or write gives ExitCannotStart, unreadable
 * level data ExitFailed.
 */
using Kestrow.AppCore;
using Kestrow.Configs;
using Kestrow.Tools;

namespace Kestrow.Desktop;

/// <summary><c>kestrow --map N --out FILE.png</c>: the plan of shipped level N, drawn without a window.</summary>
internal static class LevelMapCommand
{
    public const int Width = 1000;
    public const int Height = 1400;

    public static int Run(int number, string outPath, EngineOptions engine, TextWriter stdout, TextWriter stderr)
    {
        var full = Path.GetFullPath(outPath);
        // Null when the path is a drive or file system root; Directory.Exists(null) is false, so
        // that case enters the block below and is reported as a folder.
        var folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder) || Directory.Exists(full))
        {
            if (Directory.Exists(full))
            {
                stderr.WriteLine($"kestrow: --out: '{full}' is a folder; name the PNG file to write");
                return KestrowApp.ExitCannotStart;
            }

            stderr.WriteLine($"kestrow: --out: the folder '{folder}' does not exist");
            return KestrowApp.ExitCannotStart;
        }

        using var host = new HeadlessHost(engine with { LogToFile = false });
        var loader = host.Runtime.GetService<AssetService>().Configs;
        GameContent.RegisterLevels(loader);
        LevelsConfig config;
        try
        {
            config = loader.Load<LevelsConfig>(GameContent.LevelsConfigFile);
        }
        catch (ConfigLoadException e)
        {
            stderr.WriteLine("kestrow: " + e.Message);
            return KestrowApp.ExitFailed;
        }

        if (number > config.Levels.Count)
        {
            stderr.WriteLine($"kestrow: --map: there is no level {number}; {GameContent.LevelsConfigFile} lists {config.Levels.Count}");
            return KestrowApp.ExitCannotStart;
        }

        // Levels are numbered from 1, so level 3 is Levels[2]; number must be at least 1, as only
        // the upper bound is tested above.
        var asset = config.Levels[number - 1].Value;
        if (asset?.File is not { } file)
        {
            stderr.WriteLine("kestrow: " + (asset?.Error ?? $"level {number} could not be read"));
            return KestrowApp.ExitFailed;
        }

        using var map = LevelMap.Of(file, $"Level {number}: {file.Name}");
        try
        {
            map.Save(full, Width, Height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"kestrow: --out: '{full}' could not be written: {e.Message}");
            return KestrowApp.ExitCannotStart;
        }

        stdout.WriteLine($"kestrow: the map of level {number} ({file.Name}) is in {full}");
        return KestrowApp.ExitOk;
    }
}
