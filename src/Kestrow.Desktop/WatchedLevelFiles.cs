namespace Kestrow.Desktop;

/// <summary>
/// Which level files --watch-levels watches: the ones a designer edits, in the checkout's
/// src/Kestrow/assets/levels when the game runs from inside a checkout, else the shipped copy.
/// </summary>
internal static class WatchedLevelFiles
{
    public const string SourceFolder = "src/Kestrow/assets/levels";

    public static string Folder(string currentDirectory, string baseDirectory)
    {
        foreach (var start in new[] { currentDirectory, baseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var levels = Path.Combine(dir.FullName, SourceFolder);
                if (Directory.Exists(levels) && File.Exists(Path.Combine(dir.FullName, "Kestrow.sln"))) return levels;
            }
        }

        return Path.Combine(baseDirectory, Kestrow.Levels.LevelCatalog.LevelsFolder);
    }
}
