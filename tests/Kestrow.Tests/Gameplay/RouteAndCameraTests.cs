/*
 * Tests how characters walk on the navigation mesh and how the camera manager switches between its
 * main and death views. The walking tests give CNMAMovement a target, either through the shared
 * RoundData or directly, and count ReachedPathTarget events while frames run. The scene's player
 * serves most of them, and Walker builds a separate character for the cases where the target and
 * the agent's readiness come in different orders. The camera tests read the virtual cameras'
 * priorities and the real camera's position.
 */
using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.DataContainers;
using R3;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Tests.Gameplay;

/// <summary>The player's walk along the route on the navigation mesh, and the camera manager's two views.</summary>
public sealed class RouteAndCameraTests : GameplayTest
{
    public RouteAndCameraTests()
        : base(frameTime: 1f / 60f)
    {
        Start();
    }

    /// <summary>
    /// The route target is shared static data that points into this test's scene, so it is cleared
    /// before the scene goes; otherwise the next test would begin with a dead target.
    /// </summary>
    public override void Dispose()
    {
        RoundData.CurrentPlayerPathTargetT.Value = null;
        base.Dispose();
    }

    /// <summary>
    /// Makes a stop whose position is where the player should end up and whose yaw is the way the
    /// player should face there.
    /// </summary>
    private static Transform Stop(Vector3 position, float yaw)
    {
        var stop = new SceneObject("ShootingPosition");
        stop.Transform.SetPositionAndRotation(position, Rotations.Euler(0f, yaw, 0f));
        return stop.Transform;
    }

    [Fact]
    public void The_player_walks_from_stop_to_stop_and_turns_to_each_stops_facing()
    {
        var movement = Scene.Player.SceneObject.GetScript<CNMAMovement>()!;
        var arrivals = 0;
        using var _ = movement.ReachedPathTarget.Subscribe(_ => arrivals++);
        var stops = new[] { Stop(new Vector3(3f, 0f, -12f), 30f), Stop(new Vector3(-2f, 0.1f, -25f), -45f) };

        foreach (var (stop, index) in stops.Select((s, i) => (s, i)))
        {
            // The player is not told directly: setting the shared target is enough, and one frame
            // later it must be moving.
            RoundData.CurrentPlayerPathTargetT.Value = stop;
            Host.RunFrame();
            Assert.True(movement.IsMoving.Value);
            // Arrivals add up over both stops, so index + 1 also fails if an earlier stop was
            // reported twice.
            Assert.True(Host.RunUntil(() => arrivals == index + 1, 15f), $"never reached stop {index}; at {Scene.Player.Transform.Position}");
            Assert.False(movement.IsMoving.Value);
            // Leaves a few frames for the turn to the stop's facing to finish after the arrival.
            Host.RunFrames(5);
            var at = Scene.Player.Transform.Position;
            // Height is ignored, because a stop may lie off the walkable surface, as the second
            // one does at 0.1.
            Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(stop.Position.X, stop.Position.Z)) <= 0.25f, $"stopped at {at}");
            Assert.True(Navigation.Mesh!.IsWalkable(at));
            Assert.True(Rotations.Angle(Scene.Player.Transform.Rotation, stop.Rotation) < 1f, $"faces {Rotations.ToEuler(Scene.Player.Transform.Rotation)}");
        }

        Assert.Equal(2, arrivals);
    }

    [Fact]
    public void A_target_at_the_players_own_position_is_reached_during_the_assignment_and_a_new_target_replaces_the_old_watch()
    {
        var movement = Scene.Player.SceneObject.GetScript<CNMAMovement>()!;
        var arrivals = 0;
        using var _ = movement.ReachedPathTarget.Subscribe(_ => arrivals++);

        // Only 5 cm away, which already counts as arrived: the event must come inside this
        // assignment, as no frame runs before the check.
        movement.CurrentPathTarget.Value = Scene.Player.Transform.Position + new Vector3(0.05f, 0f, 0f);
        Assert.Equal(1, arrivals);
        Assert.False(movement.IsMoving.Value);

        movement.CurrentPathTarget.Value = new Vector3(0f, 0f, -15f);
        Host.RunFrames(20);
        // Replaces a target that the player has been walking to for only a third of a second. Just
        // the new one may report an arrival, and the 60 frames after it would reveal a late report
        // for the old one.
        movement.CurrentPathTarget.Value = new Vector3(4f, 0f, -3f);
        Assert.True(Host.RunUntil(() => arrivals == 2, 10f));
        Host.RunFrames(60);
        Assert.Equal(2, arrivals);
        Assert.True(Vector3.Distance(Scene.Player.Transform.Position, new Vector3(4f, 0f, -3f)) < 0.3f);
    }

    [Fact]
    public void The_agent_stops_when_the_player_leaves_the_route_system_and_walks_again_at_its_own_speed_when_it_returns()
    {
        var movement = Scene.Player.SceneObject.GetScript<CNMAMovement>()!;
        var speed = movement.NMAgent!.Speed;
        // Switching the movement off and on must leave the agent's configured speed as it was, or
        // the player would come back standing still or at another pace.
        movement.Disable();
        Host.RunFrames(2);
        movement.Enable();
        Host.RunFrames(2);
        Assert.Equal(speed, movement.NMAgent.Speed);
        movement.CurrentPathTarget.Value = new Vector3(0f, 0f, -8f);
        Host.RunFrames(60);
        Assert.True(Scene.Player.Transform.Position.Z < -2f, $"it walks again, at {Scene.Player.Transform.Position}");
    }

    /// <summary>A character of its own on the lane, away from the world's origin.</summary>
    private static CNMAMovement Walker(Vector3 at)
    {
        var o = new SceneObject("Walker");
        o.Transform.Position = at;
        o.AddScript<NavMeshAgent>();
        var movement = o.AddScript<CNMAMovement>();
        movement.ResetReferences();
        return movement;
    }

    /// <summary>
    /// When the character gets its target: not at all, while NMAgentEnabled is false, or just
    /// before the movement is disabled and enabled again.
    /// </summary>
    public enum TargetGiven
    {
        Never,
        WhileTheAgentWasOff,
        BeforeTheEntityLeftItsSystems,
    }

    [Theory]
    [InlineData(TargetGiven.Never)]
    [InlineData(TargetGiven.WhileTheAgentWasOff)]
    [InlineData(TargetGiven.BeforeTheEntityLeftItsSystems)]
    public void Without_a_target_a_character_stays_and_with_one_it_heads_there_once_its_agent_may_move(TargetGiven given)
    {
        var start = new Vector3(3f, 0f, -10f);
        var target = new Vector3(-1f, 0f, -16f);
        var movement = Walker(start);
        var arrivals = 0;
        using var _ = movement.ReachedPathTarget.Subscribe(_ => arrivals++);
        Host.RunFrames(2);
        // Never has no case here, so the character simply goes on without a target.
        switch (given)
        {
            case TargetGiven.WhileTheAgentWasOff:
                movement.NMAgentEnabled.Value = false;
                movement.CurrentPathTarget.Value = target;
                Host.RunFrames(30);
                Assert.True(Vector3.Distance(movement.Transform.Position, start) < 0.01f, "a switched-off agent does not move");
                Assert.False(movement.IsMoving.Value);
                // The target is not assigned again: the one given while the agent was off must
                // take effect now.
                movement.NMAgentEnabled.Value = true;
                break;
            case TargetGiven.BeforeTheEntityLeftItsSystems:
                movement.CurrentPathTarget.Value = target;
                // The target has to outlive this Disable and Enable, since it is not set a second
                // time.
                movement.Disable();
                Host.RunFrames(2);
                movement.Enable();
                break;
        }

        Host.RunFrames(2);
        if (given == TargetGiven.Never)
        {
            Host.RunFrames(120);
            // The start lies away from the origin on purpose: an unset target read as (0, 0, 0)
            // would make the character walk off and fail here.
            Assert.True(Vector3.Distance(movement.Transform.Position, start) < 0.01f, $"it stays where it stands, not off to the origin: at {movement.Transform.Position}");
            Assert.False(movement.IsMoving.Value);
            Assert.Equal(0, arrivals);
            return;
        }

        Assert.True(movement.IsMoving.Value);
        Assert.True(Host.RunUntil(() => arrivals == 1, 10f), $"never got there; at {movement.Transform.Position}");
        var at = movement.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(target.X, target.Z)) <= 0.25f, $"stopped at {at}");
    }

    [Fact]
    public void Connecting_to_the_player_shows_the_main_view_and_the_death_view_takes_over_on_a_loss()
    {
        var main = Scene.Camera.MainCam!;
        var death = Scene.Camera.DeathCam!;
        var cam = Scene.Player.SceneObject.GetScript<CPlayerCam>()!;
        Assert.Same(cam.MainCamAnchor, main.Follow);
        Assert.Same(cam.MainCamAnchor, main.LookAt);
        Assert.Same(cam.DeathCamAnchor, death.Follow);
        // The camera with the higher priority provides the view; EnableDeathCam swaps the two
        // values, 12 and 5.
        Assert.Equal((12, 5), (main.Priority, death.Priority));
        Host.RunFrames(5);
        var camera = Scene.Camera.MainCamera!.Transform;
        // The player faces down the lane towards −Z, so a larger Z is behind the player.
        Assert.True(camera.Position.Z > Scene.Player.Transform.Position.Z && camera.Position.Y > 2f, $"behind and above the player: {camera.Position}");

        Scene.Camera.EnableDeathCam();
        cam.OnDeathCmImpulseSource!.GenerateImpulse(cam.OnDeathImpulseStrength);
        Assert.Equal((5, 12), (main.Priority, death.Priority));
        var shaken = new List<Vector3>();
        for (var i = 0; i < 20; i++)
        {
            Host.RunFrame();
            shaken.Add(camera.Position);
        }

        // Two seconds for the change of view to finish and the shake to fade before the camera's
        // resting place is checked.
        Host.RunFrames(120);
        Assert.True(camera.Position.Z < Scene.Player.Transform.Position.Z, $"the death view looks back at the player from ahead: {camera.Position}");
        var forward = camera.Forward;
        Assert.True(forward.Z > 0.5f, "it looks back along the lane");
        Assert.True(shaken.Zip(shaken.Skip(1)).Any(p => Vector3.Distance(p.First, p.Second) > 0.02f), "the shake moves the camera");
    }

    [Fact]
    public void A_camera_manager_without_its_camera_says_so_and_never_registers()
    {
        var broken = new SceneObject("Broken").AddScript<MCamera>();
        Host.RunFrames(2);
        Assert.Contains("[CameraManager]: Main camera is not stated", Errors);
        // The scene's own manager must still be the registered one, so the rest of the game does
        // not receive one without a camera.
        Assert.NotSame(broken, Managers.Resolve<MCamera>());
    }
}
