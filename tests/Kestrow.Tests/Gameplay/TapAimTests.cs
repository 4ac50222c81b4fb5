/*
 * Plays the gravity gun scene through simulated taps with tap aiming on. The constructor starts it
 * with one crate and collects the grab and throw signals in two lists, which the tests compare
 * with the aim's own state. Order matters: a tap throws only once something is held, so tests run
 * until the crate is held before tapping again.
 */
using System.Numerics;
using Kestrow.Components;
using Kestrow.Templates.Scenes;
using R3;

namespace Kestrow.Tests.Gameplay;

/// <summary>Tap aiming: a tap on a body grabs it, the aim glides home, the next tap anywhere throws.</summary>
public sealed class TapAimTests : GameplayTest
{
    private readonly List<CGravitatable> _grabs = [];
    private readonly List<Vector3> _throws = [];
    private CGravitatable _crate = null!;

    public TapAimTests()
    {
        var core = GravityGunScene.DefaultCore();
        core.TapAim = true;
        Start(core, populate: _ => _crate = GravityGunScene.Crate(new Vector3(-1f, 0f, -9f)));
        Scene.Aim.Grab.Subscribe(g => _grabs.Add(g));
        Scene.Aim.Throw.Subscribe(d => _throws.Add(d));
    }

    [Fact]
    public void A_tap_on_a_body_grabs_it_at_once_and_the_aim_glides_back_to_the_centre()
    {
        Tap(ScreenPointOf(Centre(_crate)));

        Assert.Equal([_crate], _grabs);
        Assert.Same(_crate, Scene.Aim.CurrentlyGrabbedObject);
        Assert.False(Scene.Aim.AimIsActive.Value, "tap aiming never shows the hold ring");
        Host.RunFrames(20);
        Assert.True(Vector2.Distance(new Vector2(0.5f, 0.5f), Scene.Aim.CurrentAimCoord.Value) < 1e-3f, $"aim at {Scene.Aim.CurrentAimCoord.Value}");
        RunUntilHeld(_crate);
    }

    [Fact]
    public void The_next_tap_throws_towards_the_tapped_point_even_where_nothing_is()
    {
        Tap(ScreenPointOf(Centre(_crate)));
        RunUntilHeld(_crate);
        // Right of the centre, while the crate starts at x = -1, so a throw along this ray has to
        // carry it across to x > 2.
        var empty = new Vector2(Width * 0.8f, Height * 0.75f);

        Tap(empty);

        Assert.Single(_throws);
        var expected = Scene.Camera.MainCamera!.ScreenPointToRay(empty).Direction;
        // For unit vectors a dot product above 0.9999 means less than about 0.8 degrees between
        // them.
        Assert.True(Vector3.Dot(_throws[0], expected) > 0.9999f);
        Assert.Equal(CGravitatable.State.Thrown, _crate.CurrentState.Value);
        Assert.Null(Scene.Aim.CurrentlyGrabbedObject);
        Host.RunFrames(30);
        Assert.True(_crate.Transform.Position.X > 2f, $"thrown to the right, it is at {_crate.Transform.Position}");
    }

    [Fact]
    public void A_tap_on_empty_space_with_nothing_held_only_moves_the_aim()
    {
        var empty = new Vector2(Width * 0.2f, Height * 0.8f);
        Tap(empty);

        Assert.Empty(_grabs);
        Assert.Empty(_throws);
        Assert.Equal(new Vector2(0.2f, 0.8f), Scene.Aim.CurrentAimCoord.Value);

        // And a thrown plain prop can be grabbed again by the next tap on it.
        Tap(ScreenPointOf(Centre(_crate)));
        RunUntilHeld(_crate);
        Tap(empty);
        Host.RunFrames(60);
        // The crate has moved since it was thrown, so its screen point is worked out again; the
        // old one could miss it.
        Tap(ScreenPointOf(Centre(_crate)));
        Assert.Equal([_crate, _crate], _grabs);
    }
}
