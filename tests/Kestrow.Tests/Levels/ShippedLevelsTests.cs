using Kestrow.AppCore;
using Kestrow.Configs;
using Kestrow.DataContainers;
using Kestrow.Desktop;
using Kestrow.Levels;
using Kestrow.Tests.AppCore;
using R3;
using Xunit.Abstractions;

namespace Kestrow.Tests.Levels;

/// <summary>
/// The shipped levels as the game plays them: every level of the play order loads in the real
/// game headless, passes the checker and keeps the content rules (one to five stops, at most
/// twelve enemies at a stop, cover on the lane and something to throw at every stop); and an
/// idle player, who never touches the screen, loses every one of them.
/// </summary>
public sealed class ShippedLevelsTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempDir _dir = new("shipped-levels");

    public void Dispose() => _dir.Dispose();

    private static LevelsConfig PlayOrder(GameRun run) =>
        new ConfigLoader(run.Host.Runtime.GetService<AssetService>().Registries).Load<LevelsConfig>(GameContent.LevelsConfigFile);

    [Fact]
    public void Every_level_of_the_play_order_loads_headless_passes_the_checker_and_keeps_the_content_rules()
    {
        using var run = GameRun.Launch(_dir.File("data"));
        run.RunUntilMenu();
        var order = PlayOrder(run);
        Assert.Equal(20, order.Levels.Count);
        var templates = Assets.Registry<ObjectTemplate>();
        var problems = new List<string>();
        for (var i = 0; i < order.Levels.Count; i++)
        {
            var asset = order.Levels[i].Value;
            problems.AddRange(LevelChecker.Check(asset, templates));
            var file = asset.File!;
            var where = asset.Key + ": ";
            if (file.Route.Count is < 1 or > 5) problems.Add(where + file.Route.Count + " shooting points");
            if (file.Obstacles.Count == 0) problems.Add(where + "no cover on the lane");
            if (file.Scenery.Count == 0) problems.Add(where + "no scenery");
            for (var p = 0; p < file.Route.Count; p++)
            {
                var point = file.Route[p];
                if (point.Enemies.Count > 12) problems.Add(where + $"point {p} has {point.Enemies.Count} enemies");
                if (point.Props.Count + point.Barrels.Count + point.Breakables.Count == 0) problems.Add(where + $"point {p} has nothing to throw");
            }

            run.Data.Level.Value = i;
            run.Await(run.World.LoadLevel());
            var level = run.World.CurrentLevel.Value;
            if (level == null)
            {
                problems.Add(where + "did not load: " + run.World.LastLoadError);
                continue;
            }

            if (level.LevelKey != asset.Key) problems.Add(where + "the world loaded " + level.LevelKey);
            if (level.ShootingPointsRoot!.ChildCount != file.Route.Count) problems.Add(where + "the route was not built whole");
            if (run.World.Player.Value == null) problems.Add(where + "no player");
        }

        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
        Assert.Empty(run.Errors);
    }

    public static TheoryData<int> LevelNumbers()
    {
        var data = new TheoryData<int>();
        for (var n = 1; n <= 20; n++) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void An_idle_player_loses_the_level(int number)
    {
        using var run = GameRun.Launch(_dir.File("data"), beforeStart: () => AppLaunchSettings.StartLevelCounter = number - 1);
        run.RunUntilMenu();
        Assert.Equal(PlayOrder(run).Levels[number - 1].Key, run.World.CurrentLevel.Value?.LevelKey);
        var finished = new List<bool>();
        using var subscription = Events.RoundFinished.Subscribe(finished.Add);
        run.Await(run.Game.LaunchRound());
        var start = Time.TimeSinceStart;
        Assert.True(run.Host.RunUntil(() => finished.Count > 0, 90f), $"level {number}: an idle player was still alive after 90 s");
        Assert.Equal([false], finished);
        // The idle survival time is what docs/levels.md records.
        output.WriteLine($"idle level {number}: lost after {Time.TimeSinceStart - start:0.0} s");
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Level_1_is_won_by_the_bot_through_the_command_line()
    {
        // The executable's own path: --headless --autoplay --rounds 1 prints one JSON line per
        // round; the bot plays only through the simulated pointer (press, drag onto a crate, hold,
        // drag onto an enemy, let go).
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = KestrowApp.Run(["--headless", "--autoplay", "--rounds", "1", "--level", "1", "--seed", "3", "--data-dir", _dir.File("bot")], stdout, stderr);

        Assert.True(code == KestrowApp.ExitOk, stderr.ToString());
        var round = stdout.ToString().Split('\n').Single(l => l.StartsWith('{'));
        Assert.Contains("\"level\":1,", round, StringComparison.Ordinal);
        Assert.Contains("\"result\":\"win\"", round, StringComparison.Ordinal);
    }
}
