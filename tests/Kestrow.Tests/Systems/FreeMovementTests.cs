/*
 * Drives two character controllers, one that runs forward by itself and turns with a drag, the
 * other steered by a joystick relative to the camera, and reads back velocity, position and
 * facing. xUnit makes a new instance for each case, so each gets its own headless host, disposed
 * afterwards. The scene tests begin with Yard and then alternate pointer events with frames,
 * because the game sees input only as frames run.
 */
using System.Numerics;
using Kestrow.Components;
using Kestrow.Systems;
using Kestrow.Templates.Scenes;

namespace Kestrow.Tests.Systems;

/// <summary>The two free-moving controllers in their yard, driven through the simulated pointer.</summary>
public sealed class FreeMovementTests : IDisposable
{
    /// <summary>
    /// The fixed 0.02 s frame turns frame counts into game time: 25 frames are half a second.
    /// </summary>
    private readonly HeadlessHost _host = new(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960, HeadlessFrameTime = 0.02f });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Follow comes only once the scene reports ready, within 3 s. The 20 frames after it (0.4 s)
    /// let the character and camera settle before a test measures anything.
    /// </summary>
    private FreeMovementScene Yard(bool joystick)
    {
        var scene = FreeMovementScene.Build(_host.Runtime, joystick);
        Assert.True(_host.RunUntil(() => scene.IsReady, 3f));
        scene.Follow();
        _host.RunFrames(20);
        return scene;
    }

    /// <summary>
    /// A cap of 0 means no cap: 5 x 1.5 gives 7.5 untouched, while a cap of 3 cuts 5 to 3. An empty
    /// list leaves the base speed, and a single 0 multiplier stops the character.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { 2f, 0.5f }, 5f)]
    [InlineData(3f, new float[0], 3f)]
    [InlineData(0f, new[] { 1.5f }, 7.5f)]
    [InlineData(10f, new[] { 0f }, 0f)]
    public void The_run_speed_is_the_base_speed_times_the_multipliers_within_the_cap(float cap, float[] multipliers, float expected) =>
        Assert.Equal(expected, CharacterMotion.Speed(5f, [.. multipliers], cap), 4);

    [Fact]
    public void The_runner_runs_forward_and_a_drag_to_the_right_turns_it_to_its_right()
    {
        var scene = Yard(joystick: false);
        var runner = scene.Character.GetScript<CCharacterMovementRC>()!;
        runner.RotationVelocity = 20f; // degrees per 100 px of drag
        var start = scene.Character.Transform.Position;
        _host.RunFrames(25);
        var body = runner.RB!;
        Assert.InRange(new Vector2(body.Velocity.X, body.Velocity.Z).Length(), 4.7f, 5.05f); // set every step; the floor takes a little within it
        // At about 5 units a second, 25 frames cover about 2.5 units, so 1.5 leaves a margin.
        Assert.True(scene.Character.Transform.Position.Z < start.Z - 1.5f, "it runs along its forward, -Z");

        var sim = _host.Input();
        sim.PointerDown(new Vector2(200f, 300f));
        // The press gets a frame of its own, so the drag is measured from x = 200.
        _host.RunFrame();
        for (var i = 1; i <= 10; i++)
        {
            sim.MovePointer(new Vector2(200f + (i * 20f), 300f));
            _host.RunFrame();
        }

        sim.PointerUp();
        _host.RunFrames(5);
        var forward = scene.Character.Transform.Forward;
        Assert.True(forward.X > 0.2f, $"turned right, forward {forward}");
        // Ten moves of 20 px make 200 px, which at 20 degrees per 100 px is 40 degrees at most;
        // the range accepts a turn up to 6 degrees short.
        Assert.InRange(MathUtil.Angle(-Vector3.UnitZ, forward), 34f, 40f);
        Assert.Equal(0f, forward.Y, 3);

        runner.IsMoving.Value = false;
        _host.RunFrames(3);
        Assert.True(new Vector2(body.Velocity.X, body.Velocity.Z).Length() < 0.05f, "stopping stops the run");
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 0f)]
    public void The_joystick_moves_the_character_relative_to_the_camera(float x, float y)
    {
        var scene = Yard(joystick: true);
        var sim = _host.Input();
        var start = scene.Character.Transform.Position;
        sim.PointerDown(new Vector2(270f, 300f));
        _host.RunFrame();
        for (var i = 1; i <= 30; i++)
        {
            // The pointer moves 30 px a frame for six frames, then stays 180 px from the press for
            // the other 24, so the stick is held rather than still moving.
            sim.MovePointer(new Vector2(270f + (x * Math.Min(i, 6) * 30f), 300f + (y * Math.Min(i, 6) * 30f)));
            _host.RunFrame();
        }

        var moved = scene.Character.Transform.Position - start;
        Assert.True(moved.Length() > 1f, $"it moved {moved}");
        var camera = scene.Camera.CamT!;
        // The camera's axes are flattened to the ground, so its pitch does not shorten or tilt the
        // expected direction.
        var camForward = Vector3.Normalize(new Vector3(camera.Forward.X, 0f, camera.Forward.Z));
        var camRight = Vector3.Normalize(new Vector3(camera.Right.X, 0f, camera.Right.Z));
        var expected = Vector3.Normalize((camRight * x) + (camForward * y));
        // A dot product of 0.97 between unit vectors allows about 14 degrees of error.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(moved.X, 0f, moved.Z)), expected) > 0.97f, $"moved {moved}, expected along {expected}");
        Assert.True(Vector3.Dot(scene.Character.Transform.Forward, expected) > 0.97f, "it faces its motion");

        sim.PointerUp();
        _host.RunFrames(3);
        var body = scene.Character.GetScript<RigidBody>()!;
        Assert.True(new Vector2(body.Velocity.X, body.Velocity.Z).Length() < 0.05f);
    }
}
