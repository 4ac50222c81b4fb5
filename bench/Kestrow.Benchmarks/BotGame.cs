using System.Text.Json;
using Kestrow.AppCore;
using Kestrow.AppManagers;
using Kestrow.Autoplay;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Benchmarks;

/// <summary>The whole game started through its loader and played by the bot, for the game and soak suites.</summary>
internal static class BotGame
{
    /// <summary>
    /// The shipped level with the most placed objects (enemies, props, barrels, breakables,
    /// obstacles): its 0-based place in levels.json and its key.
    /// </summary>
    public static (int Index, string Key, int Objects) HeaviestLevel()
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var read = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(assets, "configs", "levels.json")), read);
        var best = (Index: 0, Key: "", Objects: -1);
        var i = 0;
        foreach (var key in config.RootElement.GetProperty("Levels").EnumerateArray())
        {
            using var level = JsonDocument.Parse(File.ReadAllText(Path.Combine(assets, "levels", key.GetString() + ".json")), read);
            var objects = 0;
            foreach (var point in level.RootElement.GetProperty("Route").EnumerateArray())
            {
                foreach (var group in point.EnumerateObject())
                    if (group.Value.ValueKind == JsonValueKind.Array && group.Name != "Position") objects += group.Value.GetArrayLength();
            }

            if (level.RootElement.TryGetProperty("Obstacles", out var obstacles)) objects += obstacles.GetArrayLength();
            if (objects > best.Objects) best = (i, key.GetString()!, objects);
            i++;
        }

        return best;
    }

    /// <summary>Starts the game on <paramref name="runtime"/> at the level counter given, with the bot playing.</summary>
    public static AutoplaySession Start(EngineRuntime runtime, int? levelCounter, int seed)
    {
        AppLaunchSettings.StartLevelCounter = levelCounter;
        LoaderScene.Start(runtime);
        return AutoplaySession.Start(runtime, new AutoplayOptions { Seed = seed }, output: null, rounds: null);
    }

    public static bool InPlay => Managers.Resolve<MGame>()?.State.Value == MGame.RoundState.InPlay;

    public static HeadlessHost Headless(string dataDirectory, int seed) =>
        new(new EngineOptions { LogToConsole = false, DataDirectory = dataDirectory, Seed = seed, ScreenWidth = 540, ScreenHeight = 960, HeadlessFrameTime = 1f / 60f });

    public static string TempData(string purpose)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kestrow-bench", purpose + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
