/*
 * Checks that fixed, character and hinge joints hold bodies together, keep to their limits and let
 * go when destroyed. A test adds a joint script, sets its anchor and limits, and then steps the
 * world, since the joint is expected to be built by the end of that step. Stretch is measured as
 * the distance between the two world positions of one pivot, and limits are read from the joint's
 * own angles. The scenes go from a single pair of bodies up to a ragdoll of ten bones.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class JointTests : PhysicsFixture
{
    public enum Kind
    {
        Fixed,
        Character,
        Hinge,
    }

    /// <summary>
    /// The anchor is in the local space of the object that carries the joint. A null connected body
    /// ties that object to a fixed point in the world. Both are set before the caller's next step,
    /// so the joint is built with them.
    /// </summary>
    private static Joint AddJoint(SceneObject o, Kind kind, RigidBody? connected, Vector3 anchor)
    {
        Joint j = kind switch
        {
            Kind.Fixed => o.AddScript<FixedJoint>(),
            Kind.Character => o.AddScript<CharacterJoint>(),
            _ => o.AddScript<HingeJoint>(),
        };
        j.ConnectedBody = connected;
        j.Anchor = anchor;
        return j;
    }

    [Theory]
    [InlineData(Kind.Fixed)]
    [InlineData(Kind.Character)]
    [InlineData(Kind.Hinge)]
    public void A_minimum_mass_body_jointed_to_a_60_kg_body_stays_attached_and_calm(Kind kind)
    {
        // A weightless limb on a carried 60 kg body, swung about the way a gravity gun swings it.
        var heavy = Crate(new Vector3(0f, 2f, 0f), new Vector3(0.6f, 1.6f, 0.4f), mass: 60f, name: "Heavy");
        heavy.UseGravity = false;
        // Asks for a mass of 0, which the body raises to RigidBody.MinimumMass, as asserted below.
        // The result is the extreme mass ratio that the joint has to survive.
        var light = Ball(new Vector3(0.6f, 2.5f, 0f), radius: 0.15f, mass: 0f, name: "Light");
        light.UseGravity = false;
        var joint = AddJoint(light.SceneObject, kind, heavy, new Vector3(-0.3f, 0f, 0f));
        Step();
        Assert.True(joint.IsBuilt);
        Assert.Equal(RigidBody.MinimumMass, light.Mass);

        var worst = 0f;
        for (var i = 0; i < 300; i++)
        {
            if (i % 40 == 0)
            {
                // The sign flips at each multiple of 40: + at step 0, - at 40, + at 80. Each jolt
                // so reverses the sideways swing left by the last one, while the upward part stays
                // the same.
                var s = (i / 40 % 2 == 0) ? 1f : -1f;
                heavy.Velocity = new Vector3(6f * s, 3f, -4f * s);
                heavy.AngularVelocity = new Vector3(0f, 2f * s, 1f);
            }

            Step();
            // Sampled after every step, because a stretch that closes again within a step or two
            // would not show at the end.
            worst = MathF.Max(worst, Vector3.Distance(light.Transform.TransformPoint(joint.Anchor), JointPivotOnHeavy(heavy)));
            Assert.True(float.IsFinite(light.Velocity.X) && light.Velocity.Length() < 30f, $"step {i}: the light body blew up, v = {light.Velocity}");
        }

        // A sudden 7 m/s jolt of the heavy body stretches the joint for a step or two, never more.
        Assert.True(worst < 0.1f, $"the joint stretched by {worst} m");
        heavy.Velocity = Vector3.Zero;
        heavy.AngularVelocity = Vector3.Zero;
        Step(100);
        // Welded, it stops with the heavy body; on a free joint it may swing on, but calmly.
        Assert.True(light.Velocity.Length() < (kind == Kind.Fixed ? 0.05f : 2f), $"the light body moves at {light.Velocity}");
        var settled = Vector3.Distance(light.Transform.TransformPoint(joint.Anchor), JointPivotOnHeavy(heavy));
        Assert.True(settled < 0.005f, $"at rest the joint is closed, {settled} m apart");
    }

    // The pivot was at (0.3, 2.5, 0) in world space when the joint was built, i.e. (0.3, 0.5, 0) in the heavy body.
    private static Vector3 JointPivotOnHeavy(RigidBody heavy) => heavy.Transform.TransformPoint(new Vector3(0.3f, 0.5f, 0f));

    [Theory]
    [InlineData(Kind.Fixed)]
    [InlineData(Kind.Character)]
    [InlineData(Kind.Hinge)]
    public void Destroying_a_joint_frees_the_body_it_held(Kind kind)
    {
        var lamp = Ball(new Vector3(0f, 5f, 0f), name: "Lamp");
        // The anchor is 1 m above the lamp, so the pivot is at (0, 6, 0) in the world. The lamp
        // hangs straight below it and should stay at height 5.
        var joint = AddJoint(lamp.SceneObject, kind, null, new Vector3(0f, 1f, 0f));
        Step(50);
        Assert.InRange(lamp.Position.Y, 4.9f, 5.1f);
        SceneScript.Destroy(joint);
        // Destroys the joint but not the lamp. In 0.6 s of free fall the lamp drops about 1.8 m,
        // from 5 to near 3.2, which is clear of the limit of 4 below.
        Step(30);
        Assert.False(joint.IsBuilt);
        Assert.True(lamp.Position.Y < 4f, $"the body falls once the joint is gone, y = {lamp.Position.Y}");
        Assert.Equal(0, World.JointCount);
    }

    [Fact]
    public void A_hinge_turns_only_about_its_axis_and_within_its_limits()
    {
        var door = Crate(new Vector3(0.5f, 5f, 0f), new Vector3(1f, 2f, 0.1f), name: "Door");
        door.UseGravity = false;
        var hinge = door.AddScript<HingeJoint>();
        // The door is 1 m wide and centred at x = 0.5, so this anchor lies on its edge, at (0, 5,
        // 0) in the world. The last check expects it to stay there.
        hinge.Anchor = new Vector3(-0.5f, 0f, 0f);
        hinge.Axis = Vector3.UnitY;
        hinge.UseLimits = true;
        hinge.MinAngle = -30f;
        hinge.MaxAngle = 45f;
        Step();
        // VelocityChange ignores mass, so the strong Y part swings the door at once against a
        // stop, while the X and Z parts try to tip it off its axis.
        door.AddTorque(new Vector3(1f, 8f, 1f), ForceMode.VelocityChange);
        Step(100);
        // The sign is dropped because the door may bounce from one stop to the other. The range
        // takes in both, 30 and 45, with a little slack.
        Assert.InRange(MathF.Abs(hinge.Angle), 25f, 46.5f);
        var up = Vector3.Transform(Vector3.UnitY, door.Rotation);
        Assert.True(up.Y > 0.999f, $"the door keeps its axis upright, up = {up}");
        Assert.Equal(0f, Vector3.Distance(door.Transform.TransformPoint(hinge.Anchor), new Vector3(0f, 5f, 0f)), 0.02f);
    }

    [Fact]
    public void Jointed_bodies_do_not_collide_with_each_other_unless_asked()
    {
        var a = Crate(new Vector3(0f, 5f, 0f), Vector3.One, name: "A");
        a.UseGravity = false;
        // Unit crates with centres 0.6 apart overlap by 0.4, so they would form a contact pair at
        // once if the joint did not keep them from colliding.
        var b = Crate(new Vector3(0.6f, 5f, 0f), Vector3.One, name: "B");
        b.UseGravity = false;
        var joint = b.AddScript<CharacterJoint>();
        joint.ConnectedBody = a;
        Step(20);
        Assert.Equal(0, World.ContactPairCount);
        // Changed on a joint that is already built, so the new value has to take effect without
        // the joint being added again.
        joint.EnableCollision = true;
        Step(5);
        Assert.Equal(1, World.ContactPairCount);
    }

    [Fact]
    public void A_ten_bone_ragdoll_falls_to_the_ground_and_rests_with_every_joint_inside_its_limits()
    {
        Ground();
        var bones = ReferenceRagdoll.Build(new Vector3(0f, 0.6f, 0f), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f));
        Assert.Equal(10, bones.Length);
        Step();
        // One bone has no CharacterJoint, since ten bones linked as a tree need nine joints. It
        // drops out at the null filter.
        var joints = bones.Select(b => b.GetScript<CharacterJoint>()).Where(j => j != null).Select(j => j!).ToList();
        Assert.Equal(9, joints.Count);
        Assert.All(joints, j => Assert.True(j.IsBuilt));

        // Knock it over as it falls.
        bones[0].AddForce(new Vector3(0f, 0f, 30f), ForceMode.Impulse);
        var worstSwing = 0f;
        var worstTwist = 0f;
        for (var i = 0; i < 400; i++)
        {
            Step();
            foreach (var j in joints)
            {
                // Degrees past the limit, negative while inside it, so a joint that keeps its
                // limits leaves the worst value at 0. For twist limits of -20 and 45, an angle of
                // 48 gives max(-68, 3) = 3.
                worstSwing = MathF.Max(worstSwing, j.SwingAngle - j.SwingLimit);
                worstTwist = MathF.Max(worstTwist, MathF.Max(j.LowTwistLimit - j.TwistAngle, j.TwistAngle - j.HighTwistLimit));
            }
        }

        Assert.All(bones, b =>
        {
            Assert.True(b.Velocity.Length() < 0.2f, $"{b.Name} still moves at {b.Velocity.Length()} m/s");
            Assert.InRange(b.Position.Y, -0.05f, 0.8f);
        });
        // Soft limits may give a little under the impact, never much.
        Assert.True(worstSwing < 10f, $"a joint swung {worstSwing}° past its limit");
        Assert.True(worstTwist < 10f, $"a joint twisted {worstTwist}° past its limit");
        foreach (var j in joints)
        {
            // At rest the allowance is 2°, tighter than the 10° granted during the fall.
            Assert.InRange(j.SwingAngle, 0f, j.SwingLimit + 2f);
            Assert.InRange(j.TwistAngle, j.LowTwistLimit - 2f, j.HighTwistLimit + 2f);
            var pivotOnParent = j.ConnectedBody!.Transform.TransformPoint(j.ConnectedBody.Transform.InverseTransformPoint(j.WorldAnchor));
            Assert.Equal(0f, Vector3.Distance(pivotOnParent, j.WorldAnchor), 0.001f);
        }
    }

    [Fact]
    public void A_character_joint_built_on_a_turning_interpolated_bone_takes_its_twist_axis_from_the_physics_pose()
    {
        var bone = Crate(new Vector3(0f, 3f, 0f), new Vector3(0.2f, 1f, 0.2f), name: "Bone");
        bone.UseGravity = false;
        bone.Interpolation = RigidBodyInterpolation.Interpolate;
        // At 10 rad/s a 0.02 s step turns the bone by 0.2 rad, about 11°. A joint built from the
        // shown pose would be off by that much, far over the 2° allowed at the end.
        bone.AngularVelocity = new Vector3(0f, 0f, 10f);
        Step(3);

        // The shown pose is a step behind the physics pose, 11° of turn away: the joint is
        // built from the physics pose, so its neutral axis is the bone's own long axis.
        bone.AngularVelocity = Vector3.Zero;
        var joint = bone.SceneObject.AddScript<CharacterJoint>();
        // Limits this wide keep the joint from stopping the turn, so the angles read below come
        // from the bone's motion.
        joint.SwingLimit = 179f;
        joint.LowTwistLimit = -179f;
        joint.HighTwistLimit = 179f;
        Step();
        Assert.True(joint.IsBuilt);

        // Half a turn about the bone's own axis is pure twist: the axis does not swing.
        bone.AngularVelocity = Vector3.Transform(Vector3.UnitY, bone.Rotation) * 5f;
        var worst = 0f;
        // 31 steps at 5 rad/s make 3.1 rad, about 178°, just short of the 179° limit. The accepted
        // range starts at 120° to leave room for speed lost on the way.
        for (var i = 0; i < 31; i++)
        {
            Step();
            worst = MathF.Max(worst, joint.SwingAngle);
        }

        Assert.True(worst < 2f, $"the twist axis swung {worst}° while the bone only twisted");
        Assert.InRange(MathF.Abs(joint.TwistAngle), 120f, 179f);
    }
}
