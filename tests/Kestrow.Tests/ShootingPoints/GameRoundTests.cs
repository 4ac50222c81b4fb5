/*
 * Plays the first level from launch to result, once won and once lost. Each test launches its own
 * game, subscribes to RoundFinished before the round starts and runs frames until a result
 * arrives. The winning test kills the enemies point by point as each point comes into play; the
 * losing one does nothing and lets the enemies reach the player.
 */
using Kestrow.Components;
using Kestrow.DataContainers;
using Kestrow.Tests.AppCore;
using R3;

namespace Kestrow.Tests.ShootingPoints;

/// <summary>Whole rounds of the real game on its first shipped level, decided by the fight itself.</summary>
public sealed class GameRoundTests : IDisposable
{
    private readonly TempDir _dir = new("fight-rounds");

    public void Dispose() => _dir.Dispose();

    private static void Kill(CEnemy enemy)
    {
        var health = enemy.SceneObject.GetScript<CEnemyHealth>()!;
        // Health goes to 0 before Died fires, so a handler of the signal already reads a dead
        // enemy.
        health.CurrentHealth.Value = 0;
        health.Died.Fire();
    }

    private static CCharacterView PlayerView(GameRun run) => run.World.Player.Value!.SceneObject.GetScript<CCharacterView>()!;

    [Fact]
    public void Clearing_every_point_of_the_level_wins_the_round()
    {
        using var run = GameRun.Launch(_dir.File("data"));
        run.RunUntilMenu();
        var finished = new List<bool>();
        Events.RoundFinished.Subscribe(finished.Add);
        // A returning player's round: a newcomer's first enemies would wait for the first grab.
        run.Data.TutorialCompleted.Value = true;
        run.Await(run.Game.LaunchRound());
        var points = CShootingPoint.GetAllComponents().OrderBy(p => p.OrderNumber).ToList();
        Assert.True(points.Count >= 2, "the first level has a route");

        for (var i = 0; i < points.Count; i++)
        {
            var point = points[i];
            // A later point is enabled only after the one before it is cleared and the player has
            // walked over, so the limit has to cover the delay and the walk.
            Assert.True(run.Host.RunUntil(() => point.ActivationState.Value == CShootingPoint.State.FullyEnabled, 15f), $"point {i} never came into play");
            run.RunSeconds(0.3f);
            Assert.All(point.Enemies, e => Assert.True(e.SceneObject.GetScript<CEnemyMovement>()!.Enabled, $"{e.Name} of point {i} chases"));
            foreach (var e in point.Enemies) Kill(e);
        }

        Assert.True(run.Host.RunUntil(() => finished.Count > 0, 10f));
        // Comparing the whole list also proves that the round finished once, not only that it was
        // won.
        Assert.Equal([true], finished);
        Assert.Equal(CharacterViewStates.Dance, PlayerView(run).CurrentState.Value);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void An_enemy_that_reaches_the_player_loses_the_round()
    {
        using var run = GameRun.Launch(_dir.File("data"));
        run.RunUntilMenu();
        var finished = new List<bool>();
        Events.RoundFinished.Subscribe(finished.Add);
        run.Await(run.Game.LaunchRound());
        Assert.True(run.Host.RunUntil(() => finished.Count > 0, 30f), "nobody reached the player");
        Assert.Equal([false], finished);
        Assert.Equal(CharacterViewStates.Dead, PlayerView(run).CurrentState.Value);
        Assert.Empty(run.Errors);
    }
}
