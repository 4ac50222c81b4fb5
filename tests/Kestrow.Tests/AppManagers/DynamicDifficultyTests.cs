/*
 * Checks how the difficulty manager turns round results into a stored difficulty, and how its
 * configuration is clamped on loading. A small host holds just the data manager and the difficulty
 * manager; tests fire the round-finished event and read the counters back from the data manager.
 * The loading test needs no managers and parses JSON directly.
 */
using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.Configs;
using Kestrow.DataContainers;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Tests.AppManagers;

public sealed class DynamicDifficultyTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Sets the configuration while the scene is still being constructed, before a frame runs, then
    /// gives the managers two frames to register. The data manager is returned even when a null
    /// configuration keeps the other one out.
    /// </summary>
    private MData Start(DynamicDifficultyConfig? config)
    {
        using (_host.Runtime.Scenes.BeginConstruction())
        {
            var o = new SceneObject("Managers");
            o.AddScript<MData>();
            o.AddScript<MDynamicDifficulty>().SetConfig(config);
        }

        _host.RunFrames(2);
        return Managers.Resolve<MData>()!;
    }

    /// <summary>
    /// In the last row each win raises the difficulty, 0 to 3, and the one loss is only half of the
    /// two needed to lower it, so 3 stays with a losing count of 1. In the "WWW" row the first two
    /// rounds leave the streak alone and the third raises the difficulty to 1.
    /// </summary>
    [Theory]
    // Results (W/L), then the difficulty and both in-a-row counters after them.
    [InlineData(0, 2, 1, 0, 3, "WW", 1, 0, 0)]
    [InlineData(0, 2, 2, 0, 3, "WL", 0, 0, 1)]
    [InlineData(2, 1, 1, 0, 3, "WW", 0, 0, 0)] // the first two rounds only count
    [InlineData(2, 1, 1, 0, 3, "WWW", 1, 0, 0)]
    [InlineData(0, 1, 1, 0, 2, "WWWW", 2, 0, 0)] // the highest bound holds, the streak still resets
    [InlineData(0, 1, 1, 0, 3, "L", 0, 0, 0)] // at the lowest bound a loss only resets
    [InlineData(0, 1, 1, 0, 3, "WWL", 1, 0, 0)]
    [InlineData(0, 1, 2, 0, 3, "WWWL", 3, 0, 1)]
    public void The_difficulty_steps_with_streaks_within_its_bounds(int startAfter, int wins, int loses, float min, float max, string results, int difficulty, int winsInARow, int losesInARow)
    {
        var data = Start(new DynamicDifficultyConfig
        {
            MinMaxDifficulties = new Vector2(min, max),
            MatchesCoundStartAfter = startAfter,
            WinsInARowToIncreaseDifficulty = wins,
            LosesInARowToDecreaseDifficulty = loses,
        });

        // A W fires a win and any other letter a loss. No frame runs in between, so the manager
        // must handle each result within the event.
        foreach (var r in results) Events.RoundFinished.Fire(r == 'W');

        // Rounds played must equal the number of results, including those before the streaks begin
        // to count.
        Assert.Equal((difficulty, winsInARow, losesInARow, results.Length), (data.CurrentDifficulty.Value, data.WinsInARow.Value, data.LosesInARow.Value, data.RoundsPlayed.Value));
    }

    [Fact]
    public void Without_its_configuration_the_manager_says_so_and_counts_nothing()
    {
        var data = Start(null);
        Events.RoundFinished.Fire(true);

        Assert.Null(Managers.Resolve<MDynamicDifficulty>());
        Assert.Equal(0, data.RoundsPlayed.Value);
        Assert.Contains(_host.LogCapture.Errors, e => e.Message == "[DynamicDifficultyManager]: Difficulty config is not stated");
    }

    [Fact]
    public void Loading_clamps_the_values_into_their_ranges()
    {
        var config = new ConfigLoader().Parse<DynamicDifficultyConfig>(
            "{ \"MinMaxDifficulties\": [1.7, -2.9], \"MatchesCoundStartAfter\": -4, \"WinsInARowToIncreaseDifficulty\": 0, \"LosesInARowToDecreaseDifficulty\": -1 }", "dd.json");

        // Fractions are cut towards zero, 1.7 to 1 and -2.9 to -2, and the pair is not sorted: the
        // larger value stays first.
        Assert.Equal(new Vector2(1f, -2f), config.MinMaxDifficulties);
        Assert.Equal((0, 1, 1), (config.MatchesCoundStartAfter, config.WinsInARowToIncreaseDifficulty, config.LosesInARowToDecreaseDifficulty));
    }
}
