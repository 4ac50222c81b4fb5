using System.Numerics;
using Kestrow.AppCore;
using Kestrow.AppManagers;
using Kestrow.Levels;
using Tollmark.Core.ManagersCore;

namespace Kestrow.WindowTests.Tools;

/// <summary>The designer's loop in a real window: a watched level file edited while the game runs.</summary>
public sealed class LevelWatchWindowTests : IDisposable
{
    private readonly string _dir = WindowTestHost.NewDataDirectory("watch-");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static void RunUntil(Engine.Hosting.WindowHost host, Func<bool> condition, float seconds)
    {
        for (var i = 0; i < seconds * 60f && !condition(); i++) host.RunFrame();
        Assert.True(condition(), "timed out");
    }

    /// <summary>Writes the file with a time stamp of its own, as a save by an editor would.</summary>
    private static void Save(string path, string text, int stamp)
    {
        File.WriteAllText(path, text);
        File.SetLastWriteTimeUtc(path, new DateTime(2030, 1, 1, 0, 0, stamp, DateTimeKind.Utc));
    }

    [SkippableFact]
    public void A_broken_edit_is_listed_over_the_running_game_and_a_mended_one_rebuilds_the_level()
    {
        var levels = Path.Combine(_dir, "assets", "levels");
        Directory.CreateDirectory(levels);
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets", "levels", "level-01.json");
        var file = Path.Combine(levels, "level-01.json");
        var original = File.ReadAllText(shipped);
        Save(file, original, 0);

        using var host = WindowTestHost.Open(Path.Combine(_dir, "data"), WindowTestHost.Game);
        AppLaunchSettings.StartLevelCounter = 0;
        AppLaunchSettings.WatchedLevelsFolder = levels;
        LoaderScene.Start(host.Runtime);
        RunUntil(host, () => Scenes.FindObjectOfType<AppCore.AppCore>()?.StartUp is { IsCompleted: true }, 5f);
        host.RunFrames(30);
        var watch = Scenes.FindObjectOfType<LevelWatch>()!;
        var world = Managers.Resolve<MWorld>()!;
        var level = world.CurrentLevel.Value;
        Assert.NotNull(level);
        Assert.Equal("", watch.Message);

        // Nothing changes: looking at the files costs the frame nothing.
        host.RunFrames(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // A broken edit: listed over the game, which plays on with the level it has.
        Save(file, original.Replace("\"Template\": \"Enemy\"", "\"Template\": \"Dragon\"", StringComparison.Ordinal), 1);
        var frame = Time.FrameCount;
        host.RunFrames(30);
        Assert.Contains("level-01.json: $.Route[0].Enemies[0].Template: unknown template key \"Dragon\"", watch.Message, StringComparison.Ordinal);
        Assert.Same(level, world.CurrentLevel.Value);
        Assert.Equal(frame + 30, Time.FrameCount);

        // Half a file (a save caught while it is written) is reported, never loaded.
        Save(file, original[..(original.Length / 2)], 2);
        host.RunFrames(30);
        Assert.Contains("level-01.json", watch.Message, StringComparison.Ordinal);
        Assert.Same(level, world.CurrentLevel.Value);

        // Mended, with the first enemy moved: the level is rebuilt with it there, and the list goes.
        var at = original.IndexOf("\"Position\"", original.IndexOf("\"Enemies\"", StringComparison.Ordinal), StringComparison.Ordinal);
        var end = original.IndexOf(']', at);
        var moved = original[..at] + "\"Position\": [2.5, 0, -15" + original[end..];
        Save(file, moved, 3);
        RunUntil(host, () => world.CurrentLevel.Value is { } rebuilt && rebuilt != level && world.LevelLoaded.Value, 3f);
        Assert.Equal("", watch.Message);
        Assert.Equal(1, watch.Rebuilds);
        var enemy = Managers.Resolve<MConfig>()!.Levels!.Levels[0].Value.File!.Route[0].Enemies[0];
        Assert.Equal(new Vector3(2.5f, 0, -15), enemy.Position);
    }
}
