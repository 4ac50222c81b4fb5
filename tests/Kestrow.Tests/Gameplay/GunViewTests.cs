/*
 * Checks which parts of the gravity gun's view are shown while a crate is aimed at, grabbed and
 * thrown. StartWith builds the scene in either the gun or the hands variant and fills _crate from
 * the populate callback, so it has to run before a test aims at the crate. Each test then presses,
 * waits for IsHolding, and reads the view's effects, arm rotations or animator states, with a few
 * frames between steps for the view to catch up.
 */
using System.Numerics;
using Kestrow.Components;
using Kestrow.Systems;
using Kestrow.Templates.Scenes;

namespace Kestrow.Tests.Gameplay;

/// <summary>The gun's looks through a grab and a throw: beam, throw burst, arms or hands.</summary>
public sealed class GunViewTests : GameplayTest
{
    private CGravitatable _crate = null!;

    private void StartWith(bool hands) => Start(hands: hands, populate: _ => _crate = GravityGunScene.Crate(new Vector3(0.6f, 0f, -8f)));

    /// <summary>
    /// Measures the first arm's signed turn in degrees about its own X axis, relative to its stored
    /// default rotation. Inverse(rest) * current leaves the turn since rest; for a pure X turn its
    /// X and W are the sine and cosine of half the angle, hence the doubled Atan2. X = 0.5 and W =
    /// 0.866 give 60 degrees.
    /// </summary>
    private float ArmAngle(CGravityGunView view)
    {
        var arm = view.GrabArms[0];
        var rest = view.GunGrabArmsDefaultRotations[0];
        var turn = Quaternion.Inverse(rest) * arm.LocalRotation;
        return 2f * MathF.Atan2(turn.X, turn.W) * MathUtil.Rad2Deg;
    }

    [Fact]
    public void The_beam_plays_while_aiming_with_nothing_held_and_the_arms_close_on_the_grab_and_open_on_the_throw()
    {
        StartWith(hands: false);
        var view = Scene.GunView;
        Assert.True(view.GunViewGO!.ActiveSelf);
        Assert.False(view.HandsViewGO!.ActiveSelf);
        Assert.False(view.BeamFx!.IsEmitting);

        PressAndAimAt(Centre(_crate));
        Assert.True(view.BeamFx.IsEmitting, "aiming shows the beam");
        Assert.True(Host.RunUntil(() => Scene.Gun.IsHolding.Value, 2f));
        Host.RunFrames(2);
        Assert.False(view.BeamFx.IsEmitting, "holding stops the beam");
        // The arms need these frames to reach HoldAngle; the comparison is to one decimal of a
        // degree.
        Host.RunFrames(10);
        Assert.Equal(view.HoldAngle, ArmAngle(view), 1);

        Release();
        Assert.True(view.ThrowFx!.IsPlaying, "a throw plays its burst");
        Host.RunFrames(10);
        Assert.Equal(view.FreeAngle, ArmAngle(view), 1);
        Assert.False(view.BeamFx.IsEmitting, "the finger is up: no beam");
    }

    [Fact]
    public void The_hands_variant_shows_hands_that_take_and_release()
    {
        StartWith(hands: true);
        var view = Scene.GunView;
        Assert.True(view.HandsViewGO!.ActiveSelf);
        Assert.False(view.GunViewGO!.ActiveSelf);
        Host.RunFrames(10);
        // Either state is accepted, because the release animation may or may not have given way to
        // idle after ten frames.
        Assert.True(view.RightHandAnimator!.GetCurrentStateInfo(0).IsName(ESGravityGunView.HandGrabReleaseState) || view.RightHandAnimator.GetCurrentStateInfo(0).IsName(ESGravityGunView.HandIdleState));

        PressAndAimAt(Centre(_crate));
        Assert.True(Host.RunUntil(() => Scene.Gun.IsHolding.Value, 2f));
        Host.RunFrame();
        Assert.True(view.RightHandAnimator.GetCurrentStateInfo(0).IsName(ESGravityGunView.HandGrabTakeState));
        Assert.True(view.LeftHandAnimator!.GetCurrentStateInfo(0).IsName(ESGravityGunView.HandGrabTakeState));
        Release();
        Host.RunFrame();
        Assert.True(view.RightHandAnimator.GetCurrentStateInfo(0).IsName(ESGravityGunView.HandGrabReleaseState));
        Assert.DoesNotContain(Host.LogCapture.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("Armature", StringComparison.Ordinal));
    }

    [Fact]
    public void A_gun_without_a_hold_point_is_reported_by_name_and_holds_at_the_gun_itself()
    {
        Start(populate: s =>
        {
            _crate = GravityGunScene.Crate(new Vector3(0.6f, 0f, -8f));
            // The hold point is removed while the scene is being populated, so the error is
            // already expected when Start returns.
            s.Player.SceneObject.GetScriptInChildren<CGravityGun>(includeInactive: true)!.GrabbedObjectPosT = null;
        });

        var error = Assert.Single(Errors, e => e.Contains("hold point", StringComparison.Ordinal));
        Assert.Contains("GravityGun", error);
        PressAndAimAt(Centre(_crate));
        Assert.True(Host.RunUntil(() => Scene.Gun.IsHolding.Value, 2f));
        // With no hold point the gun's own position takes its place, still shifted by the crate's
        // GrabPointOffset.
        Assert.True(Host.RunUntil(() => Vector3.Distance(_crate.Transform.Position, Scene.Gun.Transform.Position + _crate.GrabPointOffset) < 0.05f, 3f));
    }
}
