using Kestrow.Components;
using Kestrow.DataContainers;
using Kestrow.Tests.AppCore;
using R3;

namespace Kestrow.Tests.AppManagers;

public sealed class WorldTests : IDisposable
{
    private readonly TempDir _dir = new("world");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Loading_twice_leaves_one_level_and_one_player_and_fires_the_reload_each_time()
    {
        using var run = GameRun.Launch(_dir.File("data"));
        run.RunUntilMenu();
        var reloads = 0;
        run.World.LevelReloading.Subscribe(_ => reloads++);

        run.Await(run.World.LoadLevel());
        run.Await(run.World.LoadLevel());
        run.Host.RunFrame();

        Assert.Equal(2, reloads);
        Assert.Single(Scenes.FindObjectsOfType<LevelData>());
        Assert.Single(Scenes.FindObjectsOfType<CPlayer>());
        Assert.True(run.World.LevelLoaded.Value);
        var level = run.World.CurrentLevel.Value!;
        Assert.Same(level.NavMesh, Navigation.Mesh);
        // The player is spawned on its level's spawn point; a frame later the route stands it on its first shooting position.
        var first = level.ShootingPointsRoot!.GetChild(0).SceneObject.GetScript<CShootingPoint>()!.ShootingPosition!;
        Assert.Equal(first.Position, run.World.Player.Value!.Transform.Position);
        Assert.Equal(2, level.ShootingPointsRoot!.ChildCount);
        // The floor slab has nothing below it to shade, so it stays out of the shadow map; obstacles cast.
        var pieces = level.SceneObject.GetScriptsInChildren<MeshRenderer>();
        Assert.Contains(pieces, r => r.SceneObject.Name == "Ground 0" && !r.CastShadows);
        Assert.Contains(pieces, r => r.SceneObject.Name.StartsWith("Obstacle", StringComparison.Ordinal) && r.CastShadows);
    }

    [Fact]
    public void A_level_that_cannot_be_built_leaves_the_world_empty_says_why_and_the_menu_still_shows()
    {
        // The edit is made on a copy, which leaves the shipped content intact for other tests.
        var content = _dir.CopyShippedContent();
        File.WriteAllText(Path.Combine(content, "assets/levels/level-01.json"), "{ \"Name\": \"Broken\", \"Route\": [ { \"Enemies\": [ { \"Template\": \"Dragon\" } ] } ] }");
        using var run = GameRun.Launch(_dir.File("data"), content: content);

        run.RunUntilMenu();

        Assert.False(run.World.LevelLoaded.Value);
        Assert.Null(run.World.CurrentLevel.Value);
        // The message gives the file, the JSON path to the bad value and the value itself, so a
        // level author can find the entry.
        Assert.Contains(run.Errors, e => e.Contains("assets/levels/level-01.json: $.Route[0].Enemies[0].Template: unknown template key \"Dragon\"", StringComparison.Ordinal));
        Assert.Contains("unknown template key", run.World.LastLoadError, StringComparison.Ordinal);

        // Launching a round on it goes back to the menu instead of playing an empty world.
        run.Await(run.Game.LaunchRound());
        Assert.True(run.Host.RunUntil(() => run.UI.CurrentWindow.CurrentValue is Kestrow.UI.UIWMain, 2f));
    }
}
