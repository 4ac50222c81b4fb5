/*
 * Plays a two-point route in a fight scene and checks the kill reports that the screens receive.
 * The constructor adds the time effects and kill feedback scripts; the test then starts a round,
 * collects what PlayMoments.Killed publishes and kills four enemies through Kill, which fires the
 * death event by hand. The reports are compared at the end, in kill order.
 */
using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.DataContainers;
using Kestrow.Systems;
using Kestrow.Tests.Enemies;
using R3;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Tests.Feedback;

/// <summary>What each kill tells the screens: its combo, whether it cleared its point or the round, and its coins.</summary>
public sealed class KillMomentTests : IDisposable
{
    private readonly FightScene _scene = new();

    public KillMomentTests()
    {
        using (_scene.Host.Runtime.Scenes.BeginConstruction())
        {
            new SceneObject("TimeEffects").AddScript<MTimeEffects>();
            _scene.Systems.AddScript<ESKillFeedback>();
        }

        _scene.RunFrames(3);
    }

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(0.3f, new[] { 1, 2, 3, 1 })]
    [InlineData(1.3f, new[] { 1, 1, 1, 1 })]
    public void Kills_within_the_combo_window_count_up_and_the_route_s_kills_share_out_the_whole_reward(float spacing, int[] combos)
    {
        // Three enemies stand on the first point and one on the second, so the third kill clears a
        // point and the fourth clears both its point and the round.
        var route = _scene.BuildRoute(
            new RoutePoint(Vector3.Zero, new Vector3(-3f, 0f, -10f), new Vector3(3f, 0f, -10f), new Vector3(0f, 0f, -11f)),
            new RoutePoint(new Vector3(0f, 0f, -4f), new Vector3(0f, 0f, -14f)));
        _scene.SpawnPlayer(new Vector3(0f, 0f, 4f));
        _scene.World.LevelLoaded.Value = true;
        _scene.RunFrames(3);
        // Set before the round starts: the four kills' coins must add up to the level's reward
        // plus 7, however they are split.
        RoundData.AdditionalRoundReward.Value = 7;
        Events.RoundStarted.Fire();
        _scene.RunFrames(2);
        var told = new List<KillMoment>();
        using var listening = PlayMoments.Killed.Subscribe(told.Add);

        Kill(route.Enemies[0][0]);
        _scene.RunSeconds(spacing);
        Kill(route.Enemies[0][1]);
        _scene.RunSeconds(spacing);
        Kill(route.Enemies[0][2]);
        // The last point's enemy once its point is in play (well after the combo window).
        Assert.True(_scene.RunUntil(() => route.Points[1].ActivationState.Value == Kestrow.Components.CShootingPoint.State.FullyEnabled, 10f));
        Kill(route.Enemies[1][0]);
        _scene.RunFrames(2);

        Assert.Equal(combos, told.Select(k => k.Combo));
        Assert.Equal([false, false, true, true], told.Select(k => k.LastOfPoint));
        Assert.Equal([false, false, false, true], told.Select(k => k.LastOfRound));
        Assert.All(told, k => Assert.Equal(KillCause.Blast, k.Cause));
        var reward = Managers.Resolve<MConfig>()!.Levels.GetRoundReward(Managers.Resolve<MData>()!.Level.Value) + 7;
        Assert.Equal(reward, told.Sum(k => k.Coins));
    }

    private void Kill(Enemy e)
    {
        // Health is zeroed before Died fires, so a listener that reads it finds 0.
        e.Health.CurrentHealth.Value = 0;
        e.Health.Died.Fire();
        _scene.RunFrame();
    }
}
