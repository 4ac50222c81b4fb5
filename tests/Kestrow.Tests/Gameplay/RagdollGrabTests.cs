/*
 * Follows a ragdoll dummy that is grabbed, carried and thrown, with one body acting as the carrier
 * for all its bones. StartWith places the dummy and, on request, a spike wall, and GrabDummy aims
 * at it and waits for the hold. While held, the bones are triggers without gravity and with
 * minimal mass; after a throw the carrier flies first, and within two frames the bones take over
 * with their own masses. The last test throws the dummy at the wall and checks that a single bone
 * is fixed there while the others hang from it.
 */
using System.Numerics;
using Kestrow.Components;
using Kestrow.Templates;
using Kestrow.Templates.Scenes;

namespace Kestrow.Tests.Gameplay;

/// <summary>A ragdoll carried by one body: limp and weightless while held, a flying ragdoll once thrown, pinned by spikes.</summary>
public sealed class RagdollGrabTests : GameplayTest
{
    private CGravitatable _dummy = null!;
    private CRagdoll _ragdoll = null!;
    /// <summary>
    /// Stays null unless StartWith was asked for a wall.
    /// </summary>
    private SceneObject? _wall;

    private void StartWith(bool wall)
    {
        Start(populate: _ =>
        {
            _dummy = GravityGunScene.Dummy(new Vector3(0.5f, 0f, -8f));
            // The parts of an enemy the gun itself switches: the chase and the damage it takes.
            _dummy.SceneObject.AddScript<CEnemyMovement>();
            _dummy.SceneObject.AddScript<CDamageReceiver>().ResetReferences();
            if (wall) _wall = SpikeWallTemplate.Create().Instantiate(new Vector3(0.4f, 0f, -20f), Rotations.Euler(0f, 180f, 0f));
        });
        _ragdoll = _dummy.SceneObject.GetScript<CRagdoll>()!;
        Host.RunFrames(10);
    }

    /// <summary>
    /// Aims 1.2 above the dummy's origin in its own space, because the origin lies at its feet.
    /// Needs StartWith to have run.
    /// </summary>
    private void GrabDummy()
    {
        PressAndAimAt(_dummy.Transform.TransformPoint(new Vector3(0f, 1.2f, 0f)));
        Assert.True(Host.RunUntil(() => Scene.Gun.IsHolding.Value, 2f), "the dummy was never grabbed");
    }

    [Fact]
    public void A_grabbed_ragdoll_goes_limp_and_weightless_and_hangs_from_its_carrier_at_the_hold_point()
    {
        StartWith(wall: false);
        // Taken from the bodies before the grab, since the grab lowers them; AllRagdollRBsMasses
        // must hold the same values for them to be restored later.
        var masses = _ragdoll.AllRagdollRBs.Select(b => b.Mass).ToList();
        Assert.Equal(masses, _ragdoll.AllRagdollRBsMasses);
        Assert.All(_ragdoll.AllRagdollColliders, c => Assert.Equal(GameLayers.RagdollTransparent, c.SceneObject.Layer));

        GrabDummy();

        Assert.False(_dummy.SceneObject.GetScript<CEnemyMovement>()!.Enabled, "a grabbed enemy stops chasing");
        Assert.True(_ragdoll.ActiveRagdoll.Value && _ragdoll.WeightLess.Value && !_ragdoll.UseGravity.Value);
        Assert.False(_ragdoll.Anim!.Enabled);
        // Weightless means a mass no greater than the smallest one a body can have, not zero.
        Assert.All(_ragdoll.AllRagdollRBs, b => Assert.True(!b.IsKinematic && !b.UseGravity && b.Mass <= RigidBody.MinimumMass));
        Assert.All(_ragdoll.AllRagdollColliders, c => Assert.True(c.IsTrigger));
        RunUntilHeld(_dummy);
        Host.RunFrames(20);
        var hips = _ragdoll.AllRagdollRBs[0].Position;
        // The hips belong about 0.95 above the carrier's origin; the margin of 0.6 leaves room for
        // a limp body to swing.
        Assert.True(Vector3.Distance(hips, _dummy.RB!.Position + new Vector3(0f, 0.95f, 0f)) < 0.6f, $"the hips hang from the carrier: hips {hips}, carrier {_dummy.RB.Position}");
    }

    [Fact]
    public void Two_frames_after_its_throw_the_ragdoll_takes_over_the_flight_with_its_own_masses()
    {
        StartWith(wall: false);
        // Copied to a separate list, so the later comparison does not depend on the ragdoll's own
        // list.
        var masses = _ragdoll.AllRagdollRBsMasses.ToList();
        GrabDummy();
        RunUntilHeld(_dummy);
        Release();

        Assert.Equal(CGravitatable.State.Thrown, _dummy.CurrentState.Value);
        Assert.False(_dummy.SceneObject.GetScript<CDamageReceiver>()!.Enabled, "a thrown body is not hurt by other thrown bodies");
        Assert.All(_ragdoll.AllRagdollColliders, c => Assert.Equal(GameLayers.RagdollColliding, c.SceneObject.Layer));
        // The throw has two stages. Release changes the state and the bones' layers at once, but
        // weight, gravity and solid colliders return only with the handover checked after the next
        // two frames.
        Assert.True(_ragdoll.WeightLess.Value, "still weightless in the first frame");
        Host.RunFrames(2);

        Assert.False(_ragdoll.WeightLess.Value);
        Assert.True(_ragdoll.UseGravity.Value);
        Assert.Equal(masses, _ragdoll.AllRagdollRBs.Select(b => b.Mass));
        Assert.All(_ragdoll.AllRagdollColliders, c => Assert.False(c.IsTrigger));
        Assert.False(_dummy.Enabled, "a thrown enemy can no longer be grabbed");
        // After the handover the carrier is a trigger of minimal mass, so it neither blocks the
        // bones nor weighs on their flight.
        Assert.True(_dummy.Col!.IsTrigger);
        Assert.True(_dummy.RB!.Mass <= RigidBody.MinimumMass);
        var hips = _ragdoll.AllRagdollRBs[0];
        Assert.True(hips.Velocity.Z < -10f, $"the bones fly on with the carrier's speed, hips at {hips.Velocity}");

        var start = hips.Position;
        Host.RunFrames(60);
        Assert.True(hips.Position.Z < start.Z - 8f, $"it flew down the lane as a ragdoll: {start} -> {hips.Position}");
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_ragdoll_thrown_into_a_spike_wall_is_pinned_there_by_one_bone()
    {
        StartWith(wall: true);
        GrabDummy();
        RunUntilHeld(_dummy);
        // Turns the aim from the grabbed dummy to a point 1.5 up the wall, so that the throw goes
        // there.
        DragAimTo(new Vector3(0.4f, 1.5f, -20f));
        Release();
        Host.RunFrames(120);

        // A caught bone is recognised by being both kinematic and frozen on all axes; exactly one
        // may be.
        var pinned = _ragdoll.AllRagdollRBs.Where(b => b.IsKinematic && b.Constraints == RigidBodyConstraints.FreezeAll).ToList();
        Assert.Single(pinned);
        var pin = pinned[0];
        // The caught bone has swapped its CharacterJoint for a FixedJoint.
        Assert.NotNull(pin.SceneObject.GetScript<FixedJoint>());
        Assert.Null(pin.SceneObject.GetScript<CharacterJoint>());
        // Which bone the spikes catch is up to the tumble; where it is caught is not: in front of
        // the wall (a fast limb may sink into it within its last step) and within its face.
        var local = _wall!.Transform.InverseTransformPoint(pin.Position);
        var half = SpikeWallTemplate.WallSize / 2f;
        Assert.True(MathF.Abs(local.X) <= half.X && local.Y > 0f && local.Y <= SpikeWallTemplate.WallSize.Y, $"pinned on the wall's face, at {local} in the wall's frame");
        // From the spikes' length plus 0.55 in front of the face to 0.2 beyond the back.
        Assert.InRange(local.Z, -half.Z - SpikeWallTemplate.SpikeDepth - 0.55f, half.Z + 0.2f);
        var before = pin.Position;
        Host.RunFrames(60);
        Assert.True(Vector3.Distance(before, pin.Position) < 0.01f, "it stays pinned");
        // The rest of the body hangs from the caught bone instead of falling away from the wall.
        var reach = _ragdoll.AllRagdollRBs.Max(b => Vector3.Distance(b.Position, pin.Position));
        Assert.True(reach < 2.2f, $"the body hangs from the pinned bone; its farthest bone is {reach} m away");
    }
}
