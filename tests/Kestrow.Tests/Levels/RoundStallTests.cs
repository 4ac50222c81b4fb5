using Kestrow.DataContainers;
using Kestrow.Tests.AppCore;
using R3;

namespace Kestrow.Tests.Levels;

/// <summary>A round that can make no progress ends as a loss after a minute, with one line in the log, in a release run too.</summary>
public sealed class RoundStallTests : IDisposable
{
    private const string Floor = "\"Ground\": [ { \"Position\": [0, -1, -10], \"Size\": [10, 1, 30] } ], " +
        "\"WalkableArea\": [ { \"Outline\": [[-5, 5], [5, 5], [5, -25], [-5, -25]] } ], \"PlayerSpawn\": { \"Position\": [0, 0, 2] }";

    private readonly TempDir _dir = new("round-stall");

    public void Dispose() => _dir.Dispose();

    public static TheoryData<string, string, float, float, bool> Rounds() => new()
    {
        // The level, the game time within which the round is lost, and whether the stall ended it.
        {
            "walled-in-enemy",
            // A wall across the whole floor: the enemy behind it can never come.
            "{ \"Name\": \"Walled\", " + Floor + ", \"Obstacles\": [ { \"Position\": [0, 0, -12], \"Size\": [12, 2, 1] } ], \"Route\": [ { \"Position\": [0, 0, -2], \"Enemies\": [ { \"Template\": \"Enemy\", \"Position\": [0, 0, -20] } ] } ] }",
            59f, 64f, true
        },
        {
            "enemy-far-down-the-lane",
            // Far, but on its way: walking at the player is progress, and it reaches the player.
            "{ \"Name\": \"Lane\", " + Floor + ", \"Route\": [ { \"Position\": [0, 0, -2], \"Enemies\": [ { \"Template\": \"Enemy\", \"Position\": [0, 0, -24] } ] } ] }",
            1f, 58f, false
        },
    };

    [Theory]
    [MemberData(nameof(Rounds))]
    public void A_round_without_progress_is_lost_after_a_minute(string shape, string level, float earliest, float latest, bool stalled)
    {
        var content = _dir.CopyShippedContent();
        File.WriteAllText(Path.Combine(content, "assets/levels/level-01.json"), level);
        using var run = GameRun.Launch(_dir.File("data"), content: content, development: false);
        run.RunUntilMenu();
        // A returning player: a newcomer's first enemies stand still for the guided first grab.
        run.Data.TutorialCompleted.Value = true;
        var finished = new List<bool>();
        Events.RoundFinished.Subscribe(finished.Add);

        run.Await(run.Game.LaunchRound());
        var started = Time.TimeSinceStart;
        Assert.True(run.Host.RunUntil(() => finished.Count > 0, 90f), $"{shape}: the round never ended");

        Assert.Equal([false], finished);
        Assert.InRange(Time.TimeSinceStart - started, earliest, latest);
        var lines = run.Warnings.Where(w => w.Contains("made no progress", StringComparison.Ordinal)).ToList();
        Assert.Equal(stalled ? 1 : 0, lines.Count);
    }
}
