/*
 * Checks that a humanoid with physics can pass from animation to ragdoll and back. While animated,
 * its bodies are kinematic and follow the bones; SetRagdoll(true) turns the animator off and lets
 * physics move the bones, and SetRagdoll(false) brings back the animated pose. Each test builds
 * its character with Build or the builder itself, then advances the shared host. The ground is
 * created in the constructor, after the field initializer has made the host.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

public sealed class HumanoidRagdollTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public HumanoidRagdollTests()
    {
        var ground = new SceneObject("ground");
        // The box is 1 m thick and centred at -0.5, so its top lies at height 0, where the
        // character's root stands.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddScript<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
    }

    public void Dispose() => _host.Dispose();

    private static Humanoid Build()
    {
        var c = new AnimatorController("idle");
        c.AddState("Idle", HumanoidClips.Idle());
        return HumanoidBuilder.Build(new HumanoidOptions { Controller = c, WithPhysics = true });
    }

    /// <summary>
    /// Slow bodies count as resting as well as sleeping ones, so a slight tremble does not keep the
    /// result false. One body over either limit makes it false.
    /// </summary>
    private static bool AtRest(Humanoid h) =>
        h.Bodies.All(b => b.IsSleeping || (b.Velocity.Length() < 0.05f && b.AngularVelocity.Length() < 0.3f));

    [Fact]
    public void Animated_humanoid_stands_its_bodies_following_the_bones()
    {
        var h = Build();
        _host.RunFrames(60);

        Assert.All(h.Bodies, b => Assert.True(b.IsKinematic));
        Assert.Equal(0.95f, h[HumanBone.Hips].Position.Y, 3);

        // Physics poses match the animated bones (kinematic bodies follow their transforms).
        var arm = h.Body(HumanBone.LeftUpperArm)!;
        _host.RunFrames(2);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.999 allows a difference of about 5°.
        Assert.True(Quaternion.Dot(arm.Rotation, h[HumanBone.LeftUpperArm].Rotation) > 0.999f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(0f, 0f, -3f, false)]
    [InlineData(3f, 0f, 0f, false)]
    [InlineData(0f, 0f, -3.2f, false)]
    [InlineData(3.2f, 0f, 0f, false)]
    [InlineData(0f, 0f, -2.8f, false)]
    [InlineData(2.8f, 0f, 0f, false)]
    [InlineData(0f, 3f, 2f, false)]

    // Placed after it was built and walking while animated: its joints are built as it moves.
    [InlineData(0f, 0f, -1.5f, true)]
    public void Humanoid_switched_to_ragdoll_falls_and_settles_with_its_joints_held(float kickX, float kickY, float kickZ, bool placedAndWalking)
    {
        var h = Build();
        if (placedAndWalking) h.Root.Transform.Position = new Vector3(2f, 0f, 1f);
        for (var i = 0; i < 30; i++)
        {
            // Moves 0.05 m per frame, or 3 m/s along -Z, before the frame runs, so the bodies are
            // following a moving character when the ragdoll starts.
            if (placedAndWalking) h.Root.Transform.Position += new Vector3(0f, 0f, -3f / 60f);
            _host.RunFrame();
        }

        var chestAnimated = h[HumanBone.Chest].LocalRotation;

        h.SetRagdoll(true);
        Assert.False(h.Animator.Enabled);
        // Velocities are given after the switch, when physics drives the bodies rather than the
        // bones.
        foreach (var b in h.Bodies) b.Velocity = new Vector3(kickX, kickY, kickZ);
        // Lets the fall begin first. Without a kick the bodies start with no speed and would pass
        // for settled while still upright.
        _host.RunFrames(30);
        var settledFor = 0;
        // Counts rest in a row: one check with a moving body sets the counter back to 0, so a
        // pause in mid-tumble does not pass. Thirty checks are half a second at one per frame.
        Assert.True(_host.RunUntil(() => (settledFor = AtRest(h) ? settledFor + 1 : 0) >= 30, 12f), "the ragdoll never came to rest: " + string.Join(", ", h.Bodies.Select(b => $"{b.Name} {b.Velocity.Length():0.###}/{b.AngularVelocity.Length():0.###}{(b.IsSleeping ? "z" : "")}")));

        Assert.True(h[HumanBone.Hips].Position.Y < 0.45f, $"the hips stayed at {h[HumanBone.Hips].Position.Y}");
        foreach (var shape in HumanoidSkeleton.Bones)
        {
            var bone = h[shape.Bone];
            Assert.True(h.SegmentCenter(shape.Bone).Y > -0.02f, $"{shape.Bone} sank into the ground");
            // The bone without a parent has no joint to check, so only its height above the ground
            // is tested.
            if (shape.Parent is not { } parent) continue;

            // Each joint still sits where its parent bone says it should.
            var expected = h[parent].TransformPoint(shape.Offset);
            Assert.True(Vector3.Distance(bone.Position, expected) < 0.02f, $"{shape.Bone} came off its joint by {Vector3.Distance(bone.Position, expected)} m");
            var joint = bone.SceneObject.GetScript<CharacterJoint>()!;
            // The swing may exceed its limit by up to 8°, so a limit of 40° would fail above 48°.
            Assert.True(joint.SwingAngle <= shape.Limits.Swing + 8f, $"{shape.Bone} swung {joint.SwingAngle}° (limit {shape.Limits.Swing}°)");
        }

        Assert.NotEqual(chestAnimated, h[HumanBone.Chest].LocalRotation);
    }

    [Fact]
    public void Ragdoll_returning_to_animation_stands_up_in_its_rest_pose_under_the_root()
    {
        var h = Build();
        _host.RunFrames(10);
        h.SetRagdoll(true);
        _host.RunFrames(120);

        h.SetRagdoll(false);
        _host.RunFrames(5);

        Assert.True(h.Animator.Enabled);
        Assert.All(h.Bodies, b => Assert.True(b.IsKinematic));
        // As a ragdoll, a bone may drift up to 2 cm from its joint; back in animation it must sit
        // within 0.1 mm of its offset, so no drift is carried over.
        foreach (var shape in HumanoidSkeleton.Bones)
            Assert.True(Vector3.Distance(h[shape.Bone].LocalPosition, shape.Offset) < 1e-4f, $"{shape.Bone} is out of place");
        Assert.Equal(0.95f, h[HumanBone.Hips].Position.Y, 3);
    }

    [Fact]
    public void Humanoid_without_physics_cannot_go_limp()
    {
        var h = HumanoidBuilder.Build();
        Assert.Empty(h.Bodies);
        Assert.Throws<InvalidOperationException>(() => h.SetRagdoll(true));
    }

    [Theory]
    [InlineData(0f, 3f, -6f)]
    [InlineData(5f, 2f, 0f)]
    public void Getting_up_after_being_thrown_puts_the_root_on_the_ground_under_the_hips(float x, float y, float z)
    {
        var h = Build();
        _host.RunFrames(10);
        var rootBefore = h.Root.Transform.Position;
        h.SetRagdoll(true);
        foreach (var body in h.Bodies) body.Velocity = new Vector3(x, y, z);
        // Waits for rest but gives up after 300 frames, 5 s, and goes on with whatever pose there
        // is.
        for (var i = 0; i < 300 && !AtRest(h); i++) _host.RunFrame();
        // Read before the switch back, because that call moves the root and stands the body up.
        var hips = h.Body(HumanBone.Hips)!.Position;
        Assert.True(Vector2.Distance(new Vector2(hips.X, hips.Z), new Vector2(rootBefore.X, rootBefore.Z)) > 1f, "the throw carried the body away");

        h.SetRagdoll(false);

        // No frame has run since SetRagdoll(false), so the root must have been moved within the
        // call itself.
        var root = h.Root.Transform.Position;
        Assert.Equal(hips.X, root.X, 3);
        Assert.Equal(hips.Z, root.Z, 3);
        Assert.Equal(0f, root.Y, 2);
        var up = Vector3.Transform(Vector3.UnitY, h.Root.Transform.Rotation);
        Assert.True(up.Y > 0.999f, "it stands upright, turned about the vertical only");
        _host.RunFrames(5);
        Assert.Equal(0.95f, h[HumanBone.Hips].Position.Y, 2);
        Assert.Equal(hips.X, h[HumanBone.Hips].Position.X, 1);
    }
}
