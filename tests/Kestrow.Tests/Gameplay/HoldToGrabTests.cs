/*
 * Drives the aim manager with a simulated finger and checks when a grab fires, what a release
 * does, and how the aim point is limited. The constructor starts a scene with two crates and aim
 * assist off, then records each Grab and Throw event in _grabs and _throws, which the tests read
 * as their log. A typical test presses on a crate, steps frames with FramesUntilGrab, waits with
 * RunUntilHeld if it needs the body at the hold point, and releases. Frame counts matter here,
 * because one frame is one physics step and a grab takes about fifty of them.
 */
using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.Configs;
using Kestrow.Templates.Scenes;
using R3;

namespace Kestrow.Tests.Gameplay;

/// <summary>Hold-and-drag aiming through the simulated pointer: the grab timer, the throw on release, the aim point's limits.</summary>
public sealed class HoldToGrabTests : GameplayTest
{
    private readonly List<CGravitatable> _grabs = [];
    private readonly List<Vector3> _throws = [];
    private CGravitatable _crate = null!;
    private CGravitatable _other = null!;

    public HoldToGrabTests()
    {
        // The exact ray alone: the frame counts below are those of a ray that must be on the body.
        var core = GravityGunScene.DefaultCore();
        core.AimAssist = false;
        Start(core, populate: _ =>
        {
            _crate = GravityGunScene.Crate(new Vector3(0.5f, 0f, -10f));
            _other = GravityGunScene.Crate(new Vector3(-3.5f, 0f, -10f));
        });
        // Subscribed before a test presses anything, so the lists catch the first grab and throw
        // its input causes.
        Scene.Aim.Grab.Subscribe(g => _grabs.Add(g));
        Scene.Aim.Throw.Subscribe(d => _throws.Add(d));
    }

    /// <summary>
    /// Steps frames until one more grab is recorded and returns how many it took, counting the
    /// frame of the grab itself. Comparing with the count at entry lets it wait for a second grab
    /// too. It returns max without failing when no grab comes, so callers must still check _grabs.
    /// </summary>
    private int FramesUntilGrab(int max = 200)
    {
        var frames = 0;
        var before = _grabs.Count;
        while (_grabs.Count == before && frames < max)
        {
            Host.RunFrame();
            frames++;
        }

        return frames;
    }

    [Fact]
    public void Holding_the_aim_on_a_body_grabs_it_at_the_grab_time_and_not_before()
    {
        PressAndAimAt(Centre(_crate));
        Assert.True(Scene.Aim.AimIsActive.Value);

        // One frame per physics step; the first step on the body only records it, so the grab
        // comes after the grab time plus one step (and the frame that reads the progress).
        var frames = FramesUntilGrab();

        Assert.Equal([_crate], _grabs);
        Assert.InRange(frames, 49, 52);
        Assert.Same(_crate, Scene.Aim.CurrentlyGrabbedObject);
        Assert.Equal(1f, Scene.Aim.GrabProgress.Value);
        Assert.True(Scene.Gun.IsHolding.Value);
        Assert.Equal(CGravitatable.State.Grabbed, _crate.CurrentState.Value);
    }

    [Fact]
    public void Moving_the_aim_to_another_body_restarts_the_timer_and_coming_back_starts_again_from_zero()
    {
        PressAndAimAt(Centre(_crate));
        Host.RunFrames(30);
        // Thirty frames out of about fifty put the progress near 0.6.
        Assert.InRange(Scene.Aim.GrabProgress.Value, 0.5f, 0.7f);

        DragAimTo(Centre(_other), frames: 2);
        Host.RunFrame();
        // At most 0.05 of about fifty steps is two steps' worth, so nothing of the first crate's
        // thirty frames was carried over.
        Assert.InRange(Scene.Aim.GrabProgress.Value, 0f, 0.05f);
        Host.RunFrames(30);
        DragAimTo(Centre(_crate), frames: 2);
        Host.RunFrame();
        Assert.InRange(Scene.Aim.GrabProgress.Value, 0f, 0.05f);

        // The lower bound is 45 rather than 49 because the end of the drag and the extra frame may
        // already have counted a few steps on the crate.
        Assert.InRange(FramesUntilGrab(), 45, 52);
        // The thirty frames spent on the other crate were too few for a grab, so only the first
        // crate is in the list.
        Assert.Equal([_crate], _grabs);
    }

    [Fact]
    public void Lifting_the_finger_before_the_grab_grabs_nothing_and_resets_the_progress()
    {
        PressAndAimAt(Centre(_crate));
        Host.RunFrames(35);
        Release();
        // With the 35 frames before the release this makes 95, well over a full grab time, so a
        // timer that kept running would show up as a grab.
        Host.RunFrames(60);

        Assert.Empty(_grabs);
        Assert.Empty(_throws);
        Assert.Equal(0f, Scene.Aim.GrabProgress.Value);
        Assert.False(Scene.Aim.AimIsActive.Value);
        Assert.False(Scene.Gun.IsHolding.Value);
    }

    [Fact]
    public void Releasing_after_a_grab_throws_the_body_along_the_aim_ray_raised_a_little()
    {
        var start = _crate.Transform.Position;
        PressAndAimAt(Centre(_crate));
        FramesUntilGrab();
        RunUntilHeld(_crate);
        Assert.True(_crate.Col!.IsTrigger, "a held body does not shove things about");
        // Taken before the release, as the ray that the throw must follow.
        var ray = Scene.Aim.CurrentAimRay.Value;

        Release();
        Host.RunFrame();

        Assert.Single(_throws);
        // The event carries the plain aim direction; the raise appears only in the body's
        // velocity, measured below.
        Assert.True(Vector3.Dot(Vector3.Normalize(_throws[0]), ray.Direction) > 0.9999f, "the throw follows the ray through the aim point");
        Assert.Equal(CGravitatable.State.Thrown, _crate.CurrentState.Value);
        Assert.False(_crate.Col.IsTrigger);
        Assert.True(_crate.RB!.UseGravity, "a thrown body falls again: its gravity came back with the throw");
        Assert.Null(Scene.Aim.CurrentlyGrabbedObject);
        var velocity = _crate.RB!.Velocity;
        // This gives 40, so the accepted speed runs from 36 to 42, one frame having passed since
        // the release.
        var expected = 800f / 20f;
        Assert.InRange(velocity.Length(), expected * 0.9f, expected * 1.05f);
        // For a unit vector the arcsine of Y is its elevation, so the difference is how far the
        // throw was lifted above the aim. A level aim and a velocity direction with Y = 0.122 give
        // about 7 degrees, inside the 5 to 8 allowed.
        var raise = MathF.Asin(Vector3.Normalize(velocity).Y) - MathF.Asin(ray.Direction.Y);
        Assert.InRange(raise * MathUtil.Rad2Deg, 5f, 8f);

        Host.RunFrames(40);
        Assert.True(_crate.Transform.Position.Z < start.Z - 10f, $"the crate flew down the lane, it is at {_crate.Transform.Position}");

        // A new press can grab again: the next grab binding started at the throw.
        Host.RunFrames(100);
        PressAndAimAt(Centre(_other));
        FramesUntilGrab();
        Assert.Equal([_crate, _other], _grabs);
    }

    [Fact]
    public void The_aim_point_moves_only_while_pressed_and_stays_on_the_screen()
    {
        var centre = new Vector2(0.5f, 0.5f);
        Assert.Equal(centre, Scene.Aim.CurrentAimCoord.Value);

        // A pointer moving without a press is not a drag.
        Sim.MovePointer(new Vector2(100f, 100f));
        Host.RunFrames(3);
        Assert.Equal(centre, Scene.Aim.CurrentAimCoord.Value);

        Sim.PointerDown(new Vector2(Width / 2f, Height / 2f));
        Host.RunFrame();
        // The pointer ends 3000 to the right of the centre and 3000 below it in Y, far outside the
        // screen, yet the aim coordinate must stop at the corner (1, 0) instead of following it
        // out.
        for (var i = 1; i <= 10; i++)
        {
            Sim.MovePointer(new Vector2((Width / 2f) + (i * 300f), (Height / 2f) - (i * 300f)));
            Host.RunFrame();
        }

        Assert.Equal(new Vector2(1f, 0f), Scene.Aim.CurrentAimCoord.Value);
        var ray = Scene.Aim.CurrentAimRay.Value;
        var expected = Scene.Camera.MainCamera!.ViewportPointToRay(new Vector3(1f, 0f, 0f));
        Assert.True(Vector3.Distance(expected.Direction, ray.Direction) < 1e-5f, "the ray follows the aim point at once");
    }

    [Fact]
    public void Disabled_aim_ignores_the_finger()
    {
        Scene.Aim.DisableAim();
        PressAndAimAt(Centre(_crate));
        // Eighty frames are more than a grab needs, so the empty list shows that the press was
        // ignored and not merely cut short.
        Host.RunFrames(80);

        Assert.False(Scene.Aim.AimIsActive.Value);
        Assert.Equal(new Vector2(0.5f, 0.5f), Scene.Aim.CurrentAimCoord.Value);
        Assert.Empty(_grabs);

        // The finger is lifted before aiming is enabled again, so the grab that follows comes from
        // a fresh press.
        Release();
        Scene.Aim.EnableAim();
        PressAndAimAt(Centre(_crate));
        FramesUntilGrab();
        Assert.Equal([_crate], _grabs);
    }

    [Fact]
    public void Disabling_the_held_body_drops_it_without_a_throw_and_the_gun_lets_go()
    {
        PressAndAimAt(Centre(_crate));
        FramesUntilGrab();
        RunUntilHeld(_crate);
        var resets = 0;
        // Here the underscore is a real variable, not a discard: the subscription stays alive
        // until the test ends and is then disposed.
        using var _ = Scene.Aim.ResetGrab.Subscribe(_ => resets++);

        // Disabling the body while it is held must go out as one ResetGrab and no Throw, and must
        // undo what the grab changed: the trigger collider and the switched-off gravity.
        _crate.Disable();
        Host.RunFrames(2);

        Assert.Equal(1, resets);
        Assert.Empty(_throws);
        Assert.Null(Scene.Aim.CurrentlyGrabbedObject);
        Assert.False(Scene.Gun.IsHolding.Value);
        Assert.False(_crate.Col!.IsTrigger);
        Assert.True(_crate.RB!.UseGravity, "what is left falls instead of hanging in the air");

        // Disabling a body that is not held says nothing.
        _other.Disable();
        Host.RunFrame();
        Assert.Equal(1, resets);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The three numbers are running totals of haptic requests after the grab, the throw and the
    /// impact. With vibration on, each event adds one (1, 2, 3); with it off, the total stays at 0
    /// although the same grab and throw take place.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 2, 3)]
    [InlineData(false, 0, 0, 0)]
    public void The_grab_the_throw_and_the_thrown_bodys_first_impact_each_give_one_haptic_knock(bool vibrationOn, int afterGrab, int afterThrow, int afterImpact)
    {
        // The knocks go through the vibration manager, which follows the player's saved switch.
        Tollmark.Core.ManagersCore.Managers.Resolve<MData>()!.VibrationEnabled.Value = vibrationOn;
        Host.RunFrame();
        Assert.Equal(vibrationOn, Scene.Vibrations.VibrationsEnabled.Value);
        var haptics = Haptics.Current;
        // Requests made before this point are dropped, so the totals start from zero.
        haptics.ClearRecord();
        PressAndAimAt(Centre(_crate));
        FramesUntilGrab();
        Host.RunFrame();
        Assert.Equal(afterGrab, haptics.Requests.Count);
        if (vibrationOn)
        {
            // The configured grab vibration, not a stand-in tick.
            var grab = Scene.Vibrations.VibrationsConfig!.Vibrations[VibrationsTypes.Grab];
            Assert.Equal(grab.Duration, haptics.Requests[0].DurationMs);
        }

        RunUntilHeld(_crate);
        Release();
        Assert.Equal(afterThrow, haptics.Requests.Count);

        // The crate lands further down the lane: one knock on its first impact, none after.
        Host.RunFrames(150);
        Assert.Equal(afterImpact, haptics.Requests.Count);
        Assert.Equal(2, _grabs.Count + _throws.Count);
        Assert.Empty(Errors);
    }
}
