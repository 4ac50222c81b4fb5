/*
 * Checks the physics world as a whole: repeatable results with one or several threads, ragdolls
 * that switch mode or lose joints in the middle of a run, colliders that change owner, place or
 * size, and the debug overlay. Most tests build a scene through PhysicsFixture, change it through
 * the public scripts and transforms, and read the result from body state or from a ray whose
 * distance is known. The threading test is the exception and runs hosts of its own.
 */
using System.Numerics;
using R3;

namespace Engine.Tests.Physics;

public sealed class WorldTests : PhysicsFixture
{
    /// <summary>
    /// Builds and runs the same scene in a host of its own and returns the final positions. ToList
    /// reads them before the host is disposed on return, which a lazy sequence would not do.
    /// </summary>
    private static List<Vector3> RunPile(bool multiThreaded)
    {
        using var host = new Engine.Hosting.HeadlessHost(new EngineOptions { HeadlessFrameTime = 0.02f, FixedDeltaTime = 0.02f });
        Engine.Physics.Physics.MultiThreaded = multiThreaded;
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddScript<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
        var bodies = new List<RigidBody>();
        for (var i = 0; i < 60; i++)
        {
            var o = new SceneObject("Box");
            // i / 4 is an integer division, so the boxes rise in layers of four, 15 layers high.
            // Box 5 gets x = 0.9, y = 0.5 + 1.05 = 1.55 and z = 0.6. The changing z offset makes
            // the layers sit unevenly on one another.
            o.Transform.Position = new Vector3(i % 4 * 0.9f, 0.5f + i / 4 * 1.05f, i % 3 * 0.3f);
            bodies.Add(o.AddScript<RigidBody>());
            o.AddScript<BoxCollider>().Size = new Vector3(0.8f);
        }

        bodies.AddRange(ReferenceRagdoll.Build(new Vector3(5f, 1f, 0f)));
        host.RunFrames(150);
        return bodies.Select(b => b.Position).ToList();
    }

    [Fact]
    public void Stepping_on_several_threads_gives_bit_identical_results()
    {
        // The fixture's host is closed first so that it does not run beside the hosts RunPile
        // makes. The fixture disposes it a second time after the test.
        Host.Dispose();
        var single = RunPile(false);
        var again = RunPile(false);
        var multi = RunPile(true);
        // Two runs on one thread must agree first; otherwise a difference in the threaded run
        // could not be blamed on threading. The floats are compared exactly, without a tolerance.
        Assert.Equal(single, again);
        Assert.Equal(single, multi);
    }

    [Fact]
    public void Switching_a_whole_kinematic_ragdoll_to_dynamic_keeps_every_bone_where_it_was()
    {
        Ground();
        var bones = ReferenceRagdoll.Build(new Vector3(0f, 0f, 0f), kinematic: true);
        Step();
        // Animated: the torso moves and the limbs bend, all through transforms.
        for (var i = 0; i < 20; i++)
        {
            bones[0].Transform.Position += new Vector3(0.02f, 0f, 0f);
            bones[2].Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.04f * i);
            bones[6].Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.03f * i);
            Step();
        }

        // Taken after the last animated step and before the switch, as the pose that the bones
        // must keep.
        var before = bones.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToArray();
        // Makes sure the bodies have caught up with their transforms, since the switch is judged
        // by body positions.
        Assert.All(bones, b => Assert.True(Vector3.Distance(b.Position, b.Transform.Position) < 1e-3f, $"{b.Name} followed its transform"));
        foreach (var b in bones) b.IsKinematic = false;
        for (var i = 0; i < bones.Length; i++)
        {
            Assert.Equal(before[i].Position, bones[i].Position);
            // The torso was moved 0.02 m per step, which is 1 m/s. That motion must not turn into
            // velocity on the switch.
            Assert.Equal(Vector3.Zero, bones[i].Velocity);
        }

        Step();
        // One step of gravity moves a free bone by about 0.004 m, so the 0.02 limit leaves room
        // for that but not for a jump.
        for (var i = 0; i < bones.Length; i++)
            Assert.True(Vector3.Distance(before[i].Position, bones[i].Transform.Position) < 0.02f, $"{bones[i].Name} jumped on the switch");
        // GetScript gives null for a bone without such a joint, and OfType drops those entries.
        Assert.All(bones.Select(b => b.GetScript<CharacterJoint>()).OfType<CharacterJoint>(), j => Assert.True(j.IsBuilt));
    }

    [Fact]
    public void A_ragdoll_bone_can_be_pinned_to_a_spiked_wall_from_its_trigger_event()
    {
        // The wall is a trigger on its own layer; the first bone to touch it is fixed to the world
        // and loses the joint to its parent, inside the event handler.
        const int spikes = 7;
        // The wall is 0.4 thick and centred at z = -1.2, so the bones, which are sent along -Z,
        // meet its face at z = -1.
        var wall = StaticCollider<BoxCollider>(new Vector3(0f, 1f, -1.2f), spikes, "Spikes");
        wall.Size = new Vector3(6f, 4f, 0.4f);
        wall.IsTrigger = true;
        var bones = ReferenceRagdoll.Build(new Vector3(0f, 0.2f, 0f));
        foreach (var b in bones) b.UseGravity = false;
        RigidBody? pinned = null;
        var hadJoint = false;
        foreach (var b in bones)
        {
            var bone = b;
            var collider = bone.GetScript<Collider>()!;
            // Take(1) limits a bone to one reaction, while the check on pinned lets just the first
            // bone of the whole ragdoll be fixed.
            collider.TriggerEnter.Where(o => o.SceneObject.Layer == spikes).Take(1).Subscribe(_ =>
            {
                if (pinned != null) return;
                pinned = bone;
                // Has to be read before the joint is destroyed, because the joint count at the end
                // depends on it.
                hadJoint = bone.GetScript<CharacterJoint>() != null;
                SceneScript.Destroy(bone.GetScript<CharacterJoint>());
                bone.Velocity = Vector3.Zero;
                bone.AddScript<FixedJoint>();
                collider.IsTrigger = true;
                bone.UseGravity = false;
                bone.IsKinematic = true;
                bone.Constraints = RigidBodyConstraints.FreezeAll;
            });
        }

        Step();
        foreach (var b in bones) b.Velocity = new Vector3(0f, 0f, -3f);
        Step(60);
        AssertNoErrors();
        Assert.NotNull(pinned);
        var at = pinned.Position;
        Step(60);
        // Exact equality over another 60 steps: the pinned bone may not drift at all, even with
        // the rest of the ragdoll still hanging on it.
        Assert.Equal(at, pinned.Position);
        Assert.InRange(pinned.Position.Z, -1.6f, -0.5f);
        Assert.Null(pinned.GetScript<CharacterJoint>());
        Assert.True(pinned.GetScript<FixedJoint>()!.IsBuilt);
        // The ragdoll starts with 9 joints. The pinned bone loses its own if it had one and gains
        // the fixed joint, so the total is 9, or 10 for a bone that had none.
        Assert.Equal(9 - (hadJoint ? 1 : 0) + 1, World.JointCount);
        Assert.All(bones.Select(b => b.GetScript<Joint>()).OfType<Joint>(), j => Assert.True(j.IsBuilt, $"{j.Name} holds"));
    }

    [Fact]
    public void Disabling_a_body_leaves_its_colliders_as_static_geometry_and_enabling_takes_them_back()
    {
        var crate = Crate(new Vector3(0f, 1f, 0f), Vector3.One);
        var collider = crate.GetScript<BoxCollider>()!;
        Step();
        crate.Enabled = false;
        Assert.Null(collider.AttachedRigidBody);
        Assert.True(collider.IsInWorld);
        var ball = Ball(new Vector3(0f, 3f, 0f));
        Step(80);
        // The crate's top stays near y = 1.5 and the ball's radius is 0.5, so the ball rests at 2.
        // The tolerance covers the few millimetres the crate fell in the step before it was
        // disabled.
        Assert.Equal(2f, ball.Position.Y, 0.05f);
        crate.Enabled = true;
        Assert.Same(crate, collider.AttachedRigidBody);
        Step(20);
        // There is no ground in this scene, so 0.4 s of free fall takes the crate well below 0.8.
        Assert.True(crate.Position.Y < 0.8f, "the crate falls again once it is a body");
    }

    [Fact]
    public void Reparenting_a_collider_moves_it_to_the_body_it_now_belongs_to()
    {
        var crate = Crate(new Vector3(0f, 5f, 0f), Vector3.One);
        crate.UseGravity = false;
        var handle = StaticCollider<SphereCollider>(new Vector3(3f, 5f, 0f), name: "Handle");
        Assert.Null(handle.AttachedRigidBody);
        handle.Transform.SetParent(crate.Transform);
        // Checked without a step in between: ownership changes as soon as the parent does, and the
        // same holds for the release further down.
        Assert.Same(crate, handle.AttachedRigidBody);
        Assert.Equal(2, crate.AttachedColliders.Count);
        crate.Velocity = new Vector3(0f, 1f, 0f);
        Step(10);
        Assert.True(Engine.Physics.Physics.Raycast(new Ray(new Vector3(3f, 0f, 0f), Vector3.UnitY), out var hit));
        Assert.Same(handle, hit.Collider);
        // At 1 m/s for 0.2 s the body carries the handle from y = 5 to 5.2, and the ray meets its
        // underside one radius lower.
        Assert.Equal(5.2f - 0.5f, hit.Distance, 0.05f);
        handle.Transform.SetParent(null);
        Assert.Null(handle.AttachedRigidBody);
        Assert.Single(crate.AttachedColliders);
    }

    [Fact]
    public void Moving_static_geometry_through_its_transform_moves_its_collider()
    {
        var ledge = StaticCollider<BoxCollider>(new Vector3(0f, 0f, 0f), name: "Ledge");
        Step();
        ledge.Transform.Position = new Vector3(0f, -3f, 0f);
        Step();
        Assert.True(Engine.Physics.Physics.Raycast(new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY), out var hit));
        // The ledge's top is half a metre above its new centre at -3, so the ray falls from 5 to
        // -2.5.
        Assert.Equal(7.5f, hit.Distance, 3);
    }

    [Fact]
    public void Changing_a_colliders_size_rebuilds_its_shape()
    {
        var ball = StaticCollider<SphereCollider>(Vector3.Zero, name: "Ball");
        // No step runs in this test, so a new collider and its later size changes must reach
        // queries at once.
        Assert.True(Engine.Physics.Physics.Raycast(new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY), out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
        ball.Radius = 2f;
        Assert.True(Engine.Physics.Physics.Raycast(new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY), out hit));
        Assert.Equal(3f, hit.Distance, 3);
        ball.Transform.LocalScale = new Vector3(2f);
        ball.Center = new Vector3(0f, 0.5f, 0f);
        Assert.True(Engine.Physics.Physics.Raycast(new Ray(new Vector3(0f, 10f, 0f), -Vector3.UnitY), out hit));
        // Scale 2 doubles both radius and offset: radius 4 around a centre at y = 1 puts the top
        // at 5, and the ray from 10 travels 5.
        Assert.Equal(5f, hit.Distance, 3);
    }

    [Fact]
    public void The_debug_overlay_collects_wireframes_of_every_collider_and_contact_marks()
    {
        Ground();
        Ball(new Vector3(0f, 0.5f, 0f));
        Step(5);
        var draw = World.DebugDraw;
        // Collecting works while the overlay is switched off, as the check on Enabled further down
        // shows.
        draw.Collect();
        Assert.NotEmpty(draw.Segments);
        Assert.Contains(draw.Segments, s => s.Color.G > 0.8f && s.Color.R < 0.5f);
        Assert.Contains(draw.Segments, s => s.Color.R > 0.9f && s.Color.G < 0.3f);
        // A NaN or an infinity in either term makes the sum non-finite, so one check covers a
        // coordinate from each end.
        Assert.All(draw.Segments, s => Assert.True(float.IsFinite(s.A.X + s.B.Y)));

        // F4 switches the overlay on and off again.
        Assert.False(draw.Enabled);
        var input = Host.Input();
        input.PressKey(Key.F4);
        // Three frames pass after the press, yet the overlay may switch just once; an even number
        // of switches would leave it as it was.
        Step(3);
        Assert.True(draw.Enabled);
        input.PressKey(Key.F4);
        Step(3);
        Assert.False(draw.Enabled);
    }
}
