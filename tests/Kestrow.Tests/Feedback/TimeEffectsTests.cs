using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.Configs;
using Kestrow.DataContainers;
using Kestrow.Systems;
using Kestrow.Tests.Enemies;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Tests.Feedback;

/// <summary>
/// Hit-stops and slow motion change only the game's scaled time, and end on time in real
/// seconds: each kill below is a real one (a thrown ball into an enemy of the point in play),
/// and every frame's scaled and unscaled lengths are recorded until time runs normally again.
/// </summary>
public sealed class TimeEffectsTests : IDisposable
{
    private readonly FightScene _scene = new();

    public TimeEffectsTests()
    {
        using (_scene.Host.Runtime.Scenes.BeginConstruction())
        {
            new SceneObject("TimeEffects").AddScript<MTimeEffects>();
            _scene.Systems.AddScript<ESKillFeedback>();
        }

        _scene.RunFrames(3);
    }

    public void Dispose() => _scene.Dispose();

    public enum Moment
    {
        Kill,
        LastOfPoint,
        LastOfRound,
        KillWithReducedMotion,
    }

    public static TheoryData<Moment> Moments => [Moment.Kill, Moment.LastOfPoint, Moment.LastOfRound, Moment.KillWithReducedMotion];

    [Theory]
    [MemberData(nameof(Moments))]
    public void Each_moment_holds_or_slows_the_game_for_its_real_seconds_and_then_gives_normal_time_back(Moment moment)
    {
        var config = FeedbackSettings.Current;
        Managers.Resolve<MData>()!.ReducedMotion.Value = moment == Moment.KillWithReducedMotion;
        // The enemy to kill stands alone on its point for the last kills; beside another one otherwise.
        var target = new Vector3(0f, 0f, -8f);
        var route = moment switch
        {
            Moment.LastOfRound => _scene.BuildRoute(new RoutePoint(Vector3.Zero, target)),
            Moment.LastOfPoint => _scene.BuildRoute(new RoutePoint(Vector3.Zero, target), new RoutePoint(new Vector3(0f, 0f, -4f), new Vector3(0f, 0f, -14f))),
            _ => _scene.BuildRoute(new RoutePoint(Vector3.Zero, target, new Vector3(6f, 0f, -8f))),
        };
        _scene.SpawnPlayer(new Vector3(0f, 0f, 4f));
        _scene.World.LevelLoaded.Value = true;
        _scene.RunFrames(3);
        Events.RoundStarted.Fire();
        _scene.RunFrames(2);
        foreach (var e in route.Enemies[0]) e.Chase.Disable();
        _scene.RunFrames(2);
        var enemy = route.Enemies[0][0];

        _scene.Ball(enemy.Position + new Vector3(0f, 1.1f, 2.5f), new Vector3(0f, 0f, -12f));
        Assert.True(_scene.RunUntil(() => enemy.IsDead, 2f), "the ball did not kill the enemy");

        // Record until the game has run at normal speed for a while.
        var frozen = 0f;
        var slowed = 0f;
        var normalFrames = 0;
        var real = 0f;
        while (normalFrames < 30 && real < 3f)
        {
            _scene.RunFrame();
            var dt = Time.UnscaledDeltaTime;
            real += dt;
            var scale = Time.DeltaTime / dt;
            if (scale < 0.01f) frozen += dt;
            else if (scale < 0.99f)
            {
                Assert.Equal(config.SlowMotionScale, scale, 3);
                slowed += dt;
            }
            else
            {
                normalFrames++;
            }

            // Once time runs normally it stays so: the effects do not come back.
            if (normalFrames > 0) Assert.Equal(1f, scale, 3);
        }

        var frame = _scene.Host.FrameTime;
        var (expectFrozen, expectSlowed) = moment switch
        {
            Moment.Kill => (config.KillHitStop, 0f),
            Moment.KillWithReducedMotion => (0f, 0f),
            // The slow motion runs from the kill in real seconds; the hit-stop holds its start.
            _ => (config.KillHitStop, config.SlowMotionDuration - config.KillHitStop),
        };
        Assert.InRange(frozen, expectFrozen - frame * 0.51f, expectFrozen + frame * 0.51f);
        Assert.InRange(slowed, expectSlowed - frame * 1.01f, expectSlowed + frame * 1.01f);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_hit_stop_holds_only_the_game_clock_real_time_and_its_timers_run_on()
    {
        var effects = Managers.Resolve<MTimeEffects>()!;
        var scaledBefore = Time.TimeSinceStart;
        var unscaledBefore = Time.UnscaledTime;
        var realTimerFired = false;
        var gameTimerFired = false;
        _ = Frames.Delay(0.1f, TimeClock.Unscaled).ContinueWith(_ => realTimerFired = true, TaskScheduler.FromCurrentSynchronizationContext());
        _ = Frames.Delay(0.1f, TimeClock.Scaled).ContinueWith(_ => gameTimerFired = true, TaskScheduler.FromCurrentSynchronizationContext());

        effects.HitStop(0.3f);
        _scene.RunSeconds(0.2f);
        Assert.True(effects.IsHitStopped);
        Assert.True(realTimerFired);
        Assert.False(gameTimerFired);
        Assert.True(Time.UnscaledTime - unscaledBefore >= 0.19f);
        Assert.True(Time.TimeSinceStart - scaledBefore < 0.02f);

        _scene.RunSeconds(0.25f);
        Assert.False(effects.IsHitStopped);
        Assert.True(gameTimerFired);
        Assert.Equal(1f, Time.TimeScale);
    }
}
