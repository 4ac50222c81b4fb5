/*
 * Tests how a route of shooting points advances, from the first point to the win, in a small fight
 * scene. Load spawns the player, builds the points and marks the level loaded; RoundStarted then
 * brings the first point into play. Clearing a point starts a delay, after which the next point is
 * enabling until the player arrives, or the round is won if it was the last. The constructor
 * records the scene time of each win and loss, so the tests can check both their number and their
 * timing. A second class covers the development keys.
 */
using System.Numerics;
using Kestrow.Components;
using Kestrow.DataContainers;
using Kestrow.Systems;
using Kestrow.Tests.Enemies;
using R3;

namespace Kestrow.Tests.ShootingPoints;

public sealed class RouteTests : IDisposable
{
    private const float Delay = 0.8f;
    private readonly FightScene _scene = new(onPointFinishedDelay: Delay);
    private readonly List<float> _wins = [];
    private readonly List<float> _losses = [];

    public RouteTests()
    {
        Events.WinConditionReached.Subscribe(_ => _wins.Add(_scene.Time));
        Events.LoseConditionReached.Subscribe(_ => _losses.Add(_scene.Time));
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The points are built before LevelLoaded turns true, because that change makes the systems
    /// take up the route. The three frames let them do so before a test looks. The player starts
    /// away from the points.
    /// </summary>
    private Route Load(params RoutePoint[] points)
    {
        _scene.SpawnPlayer(new Vector3(5f, 0f, 5f));
        var route = _scene.BuildRoute(points);
        _scene.World.LevelLoaded.Value = true;
        _scene.RunFrames(3);
        return route;
    }

    private static void Kill(Enemy e)
    {
        e.Health.CurrentHealth.Value = 0;
        e.Health.Died.Fire();
    }

    [Fact]
    public void Points_are_played_in_order_each_cleared_only_when_all_its_enemies_are_dead_and_the_last_wins()
    {
        var route = Load(
            new RoutePoint(Vector3.Zero, new Vector3(-3f, 0f, -12f), new Vector3(3f, 0f, -12f)),
            new RoutePoint(new Vector3(0f, 0f, -6f), new Vector3(0f, 0f, -17f)));
        var (p0, p1) = (route.Points[0], route.Points[1]);
        Assert.Equal([0, 1], route.Points.Select(p => p.OrderNumber));
        Assert.Equal(2, p0.Enemies.Count);
        Assert.Equal(CShootingPoint.State.FullyDisabled, p0.ActivationState.Value);
        Assert.Same(p0.ShootingPosition, RoundData.CurrentPlayerPathTargetT.Value);

        Events.RoundStarted.Fire();
        Assert.Equal(CShootingPoint.State.FullyEnabled, p0.ActivationState.Value);
        Assert.Equal(0f, RoundData.RoundProgress.Value);
        _scene.RunFrames(2);
        Assert.All(route.Enemies[0], e => Assert.True(e.Chase.Enabled));
        Assert.False(route.Enemies[1][0].Activation.Activated.Value);

        Kill(route.Enemies[0][0]);
        // Waiting longer than the delay shows that the point is held by its living enemy and not
        // merely late.
        _scene.RunSeconds(Delay + 0.5f);
        Assert.Equal(CShootingPoint.State.FullyEnabled, p0.ActivationState.Value);
        // The HUD's bar: one of the first point's two enemies down is a quarter of a two-point route.
        Assert.Equal(0.25f, RoundData.RoundProgress.Value, 3);

        // The last enemy of the point: the next point begins after the delay.
        route.Enemies[0][1].Gravitatable.CurrentState.Value = CGravitatable.State.Grabbed;
        route.Enemies[0][1].Gravitatable.CurrentState.Value = CGravitatable.State.Thrown;
        var clearedAt = _scene.Time;
        Assert.True(_scene.RunUntil(() => p1.ActivationState.Value != CShootingPoint.State.FullyDisabled, 2f));
        // Compared to one decimal, so a time from about 0.75 to 0.85 s passes and the frame on
        // which the delay ends does not matter.
        Assert.Equal(Delay, _scene.Time - clearedAt, 1);
        // Between two points both are in a passing state: the old one is disabling and the new one
        // enabling until the player arrives.
        Assert.Equal(CShootingPoint.State.Disabling, p0.ActivationState.Value);
        Assert.Equal(CShootingPoint.State.Enabling, p1.ActivationState.Value);
        Assert.Same(p1.ShootingPosition, RoundData.CurrentPlayerPathTargetT.Value);

        // While the player walks there, its enemies are active but wait.
        _scene.RunFrames(2);
        var waiting = route.Enemies[1][0];
        Assert.True(waiting.Activation.Activated.Value);
        Assert.False(waiting.Chase.Enabled);

        var player = _scene.World.Player.Value!.SceneObject.GetScript<CNMAMovement>()!;
        // The arrival is fired by hand, so the test does not depend on the walk. Both points must
        // settle within this call, before another frame runs.
        player.ReachedPathTarget.Fire();
        Assert.Equal(CShootingPoint.State.FullyEnabled, p1.ActivationState.Value);
        Assert.Equal(CShootingPoint.State.FullyDisabled, p0.ActivationState.Value);
        _scene.RunFrames(2);
        Assert.True(waiting.Chase.Enabled);
        // One of two points is cleared and the next has lost nobody, which makes 1/2.
        Assert.Equal(0.5f, RoundData.RoundProgress.Value, 3);

        Kill(waiting);
        var lastDeath = _scene.Time;
        Assert.True(_scene.RunUntil(() => _wins.Count > 0, 3f));
        // The last point waits for the same delay before the win as the earlier one did before its
        // successor.
        Assert.Equal(Delay, _wins[0] - lastDeath, 1);
        Assert.Single(_wins);
        Assert.Empty(_losses);
        Assert.Equal(1f, RoundData.RoundProgress.Value);
    }

    /// <summary>
    /// Here the player really walks: the second point is fully enabled only on arrival, so the 6 s
    /// cover the delay of 0.8 s and a path of about 5 units.
    /// </summary>
    [Fact]
    public void The_player_walks_the_route_on_the_navigation_mesh()
    {
        var route = Load(new RoutePoint(Vector3.Zero, new Vector3(0f, 0f, -15f)), new RoutePoint(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, -18f)));
        Events.RoundStarted.Fire();
        _scene.RunFrames(2);
        Kill(route.Enemies[0][0]);
        Assert.True(_scene.RunUntil(() => route.Points[1].ActivationState.Value == CShootingPoint.State.FullyEnabled, 6f), "the player never arrived");
        Assert.True(Vector3.Distance(_scene.World.Player.Value!.Transform.Position, new Vector3(0f, 0f, -5f)) < 0.3f);
    }

    [Fact]
    public void A_level_without_points_is_won_at_once_and_a_point_without_enemies_counts_as_cleared()
    {
        _scene.SpawnPlayer(Vector3.Zero);
        _scene.World.LevelLoaded.Value = true;
        _scene.RunFrames(3);
        Events.RoundStarted.Fire();
        // No frame runs after RoundStarted, so a route without points is won inside the event,
        // with no delay.
        Assert.Single(_wins);
        Assert.Single(_scene.Messages(LogLevel.Warning), m => m.Contains("no shooting points", StringComparison.Ordinal));

        // The same scene is used for the second case. The level is marked unloaded so that setting
        // it loaded again is a change the systems see, and the first win is cleared so the wait
        // below cannot end on it.
        _scene.World.LevelLoaded.Value = false;
        _wins.Clear();
        _scene.BuildRoute(new RoutePoint(Vector3.Zero));
        _scene.World.LevelLoaded.Value = true;
        _scene.RunFrames(3);
        Events.RoundStarted.Fire();
        Assert.True(_scene.RunUntil(() => _wins.Count > 0, Delay + 1f));
        Assert.Single(_scene.Messages(LogLevel.Warning), m => m.Contains("has no enemies", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reload_rebinds_the_route_and_the_old_route_no_longer_acts()
    {
        var first = Load(new RoutePoint(Vector3.Zero, new Vector3(0f, 0f, -12f)));
        Events.RoundStarted.Fire();
        _scene.RunFrames(2);

        // The level goes and a new one comes: the old points are destroyed in the same frame.
        _scene.World.LevelLoaded.Value = false;
        // Destroying the parent takes the whole old route with it, while the new one is built in
        // the same frame and must not be mixed up with it.
        SceneObject.Destroy(first.Points[0].Transform.Parent!.SceneObject);
        var second = _scene.BuildRoute(new RoutePoint(new Vector3(4f, 0f, 0f), new Vector3(4f, 0f, -12f)));
        _scene.World.LevelLoaded.Value = true;
        _scene.RunFrames(3);
        var progress = _scene.System<SShootingPointsProgress>();
        Assert.Equal([second.Points[0]], progress.Route);
        // Loading also moves the player to the first point of the new route.
        Assert.True(Vector3.Distance(_scene.World.Player.Value!.Transform.Position, new Vector3(4f, 0f, 0f)) < 0.01f);

        Events.RoundStarted.Fire();
        _scene.RunFrames(2);
        Kill(second.Enemies[0][0]);
        Assert.True(_scene.RunUntil(() => _wins.Count > 0, Delay + 1f));
        // One win only: a binding left over from the old route would show up as a further one or
        // as a wrong route above.
        Assert.Single(_wins);
    }
}

/// <summary>
/// Checks the keys that decide a round at once. Three frames run after the press, yet the count
/// must be 1, so a press acts once and not on each frame; in a run without development mode the
/// same keys do nothing.
/// </summary>
public sealed class DevelopmentKeysTests
{
    [Theory]
    [InlineData(true, Key.Space, 1, 0)]
    [InlineData(true, Key.Return, 0, 1)]
    [InlineData(true, Key.A, 0, 0)]
    [InlineData(false, Key.Space, 0, 0)]
    [InlineData(false, Key.Return, 0, 0)]
    public void Space_wins_and_Return_loses_in_a_development_run_only(bool development, Key key, int wins, int losses)
    {
        using var scene = new FightScene(development: development);
        var (won, lost) = (0, 0);
        Events.WinConditionReached.Subscribe(_ => won++);
        Events.LoseConditionReached.Subscribe(_ => lost++);
        scene.Host.Input().PressKey(key);
        scene.RunFrames(3);
        Assert.Equal(wins, won);
        Assert.Equal(losses, lost);
    }
}
