/*
 * Runs enemies against a player in a simulated level and checks when a chase starts, when it ends
 * and when it costs the round. Level loads a route with one shooting point, and firing
 * RoundStarted then sets its enemies running. Losses are gathered through the global
 * LoseConditionReached event as scene times, so a test can count them and also measure the delay
 * after an enemy arrives. Grabs and throws are imitated by setting the body's state and disabling
 * the chase by hand.
 */
using System.Numerics;
using Kestrow.Components;
using Kestrow.DataContainers;
using R3;

namespace Kestrow.Tests.Enemies;

public sealed class EnemyChaseTests : IDisposable
{
    private readonly FightScene _scene = new();
    private readonly List<float> _losses = [];

    /// <summary>
    /// Stores the scene time of a loss rather than a flag, because the half-second delay is
    /// measured from it.
    /// </summary>
    public EnemyChaseTests() => Events.LoseConditionReached.Subscribe(_ => _losses.Add(_scene.Time));

    public void Dispose() => _scene.Dispose();

    /// <summary>A loaded one-point level with the player on its shooting position and the route bound.</summary>
    private (CPlayer Player, Route Route) Level(params Vector3[] enemies)
    {
        // Spawned away from the point at the origin, so finding the player there later proves that
        // loading the level moved it.
        var player = _scene.SpawnPlayer(new Vector3(3f, 0f, 3f));
        var route = _scene.BuildRoute(new RoutePoint(Vector3.Zero, enemies));
        _scene.World.LevelLoaded.Value = true;
        _scene.RunFrames(3);
        return (player, route);
    }

    [Fact]
    public void An_enemy_waits_until_its_point_is_enabled_then_reaches_the_idle_player_and_the_round_is_lost_half_a_second_later()
    {
        var (player, route) = Level(new Vector3(0f, 0f, -9f));
        var enemy = route.Enemies[0][0];
        Assert.True(Vector3.Distance(Vector3.Zero, player.Transform.Position) < 0.01f, $"player at {player.Transform.Position}; {string.Join(" | ", _scene.Host.LogCapture.Entries.Select(e => e.Message))}");

        // Two seconds without RoundStarted: the enemy must not drift, chase or change its face
        // while its point is not enabled.
        _scene.RunSeconds(2f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -9f), enemy.Position) < 1e-3f, $"a frozen enemy moved to {enemy.Position}");
        Assert.False(enemy.Chase.Enabled);
        Assert.False(enemy.Activation.Activated.Value);
        Assert.Equal(CEnemyFace.FaceExpression.Waiting, enemy.Face.CurrentExpression.Value);

        Events.RoundStarted.Fire();
        // Negative means not reached yet, as scene time is never below zero here.
        var reachedAt = -1f;
        enemy.Movement.ReachedPathTarget.Subscribe(_ => reachedAt = _scene.Time);
        _scene.RunSeconds(0.5f);
        Assert.True(enemy.Chase.Enabled);
        Assert.Equal(CEnemyFace.FaceExpression.InAgro, enemy.Face.CurrentExpression.Value);
        Assert.True(enemy.Position.Z > -9f + 0.5f, "the enemy runs at the player");

        Assert.True(_scene.RunUntil(() => reachedAt >= 0f, 10f), "the enemy never reached the player");
        Assert.Equal(CEnemyView.State.Hit, enemy.View.CurrentState.Value);
        // Arriving must not lose the round at once; the loss may only come in the frames run next.
        Assert.Empty(_losses);
        Assert.True(_scene.RunUntil(() => _losses.Count > 0, 2f));
        // Compared to one decimal place, which leaves room for whole frames: a delay of 0.46 s
        // passes, 0.56 s does not.
        Assert.Equal(0.5f, _losses[0] - reachedAt, 1);
        Assert.InRange(Vector3.Distance(enemy.Position, player.Transform.Position), 0f, enemy.Movement.PathReachedDist + 0.1f);
        Assert.Empty(_scene.Messages(Engine.Logging.LogLevel.Error));
    }

    [Fact]
    public void An_enemy_grabbed_in_the_half_second_after_reaching_the_player_does_not_lose_the_round()
    {
        var (_, route) = Level(new Vector3(0f, 0f, -4f));
        var enemy = route.Enemies[0][0];
        var reached = false;
        enemy.Movement.ReachedPathTarget.Subscribe(_ => reached = true);
        Events.RoundStarted.Fire();
        Assert.True(_scene.RunUntil(() => reached, 10f));

        // Stops at 0.3 s, inside the half-second delay, so the grab comes before the loss is due;
        // the further second then runs well past that moment.
        _scene.RunSeconds(0.3f);
        enemy.Gravitatable.CurrentState.Value = CGravitatable.State.Grabbed;
        enemy.Chase.Disable();
        _scene.RunSeconds(1f);
        Assert.Empty(_losses);
        Assert.Equal(CEnemyFace.FaceExpression.Grabbed, enemy.Face.CurrentExpression.Value);
    }

    [Fact]
    public void A_loss_stops_every_chasing_enemy_where_it_is()
    {
        var (_, route) = Level(new Vector3(-6f, 0f, -10f), new Vector3(6f, 0f, -10f));
        Events.RoundStarted.Fire();
        _scene.RunSeconds(1f);
        Events.LoseConditionReached.Fire();
        // ToArray takes the positions now. A lazy query would read them again after the run and
        // compare each enemy with itself.
        var stoppedAt = route.Enemies[0].Select(e => e.Position).ToArray();
        _scene.RunSeconds(1.5f);
        for (var i = 0; i < 2; i++)
        {
            var e = route.Enemies[0][i];
            // Allows 0.6 m for coming to rest; an enemy still running for 1.5 s would go beyond
            // that.
            Assert.True(Vector3.Distance(stoppedAt[i], e.Position) < 0.6f, $"enemy {i} ran on from {stoppedAt[i]} to {e.Position}");
            Assert.True(e.Position.Z < -3f);
        }
    }

    [Fact]
    public void Enabling_the_point_again_does_not_restart_the_chase_of_a_held_or_thrown_enemy()
    {
        var (_, route) = Level(new Vector3(-3f, 0f, -8f), new Vector3(3f, 0f, -8f));
        var held = route.Enemies[0][0];
        var thrown = route.Enemies[0][1];
        Events.RoundStarted.Fire();
        _scene.RunFrames(5);
        // Both must be chasing first, or the final checks would pass for enemies that had never
        // started.
        Assert.True(held.Chase.Enabled && thrown.Chase.Enabled);

        // What the gun does: a grab stops the chase; a throw follows a grab.
        held.Gravitatable.CurrentState.Value = CGravitatable.State.Grabbed;
        held.Chase.Disable();
        thrown.Gravitatable.CurrentState.Value = CGravitatable.State.Grabbed;
        thrown.Chase.Disable();
        thrown.Gravitatable.CurrentState.Value = CGravitatable.State.Thrown;
        _scene.RunFrames(3);
        Assert.True(thrown.IsDead, "a thrown enemy counts as dead");
        // Health is still full, so being dead here follows from the throw and not from lost hit
        // points.
        Assert.Equal(thrown.Health.MaxHealth, thrown.Health.CurrentHealth.Value);

        var point = route.Points[0];
        // Going through Enabling makes FullyEnabled a real change of value, so whatever reacts to
        // the point being enabled runs again.
        point.ActivationState.Value = CShootingPoint.State.Enabling;
        point.ActivationState.Value = CShootingPoint.State.FullyEnabled;
        _scene.RunFrames(3);
        Assert.False(held.Chase.Enabled);
        Assert.False(thrown.Chase.Enabled);
    }
}
