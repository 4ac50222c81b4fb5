/*
 * Checks how a RigidBody responds to forces, drag, explosions, joints, contacts and direct writes
 * to its transform, in dynamic and kinematic mode. Most tests build a scene with the
 * PhysicsFixture helpers, advance it with Step and compare the result with a value worked out by
 * hand for steps of 0.02 s. Tests that depend on the frame rate replace the fixture's host through
 * SwapForFrameTime and run whole frames on the new one. Small scripts nested in the class move a
 * body or record its speed from inside the engine's update and physics callbacks.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class RigidBodyTests : PhysicsFixture
{
    /// <summary>
    /// The push is strength times (1 - distance / radius): at 2 m of a 4 m radius, 10 * (1 - 2 / 4)
    /// = 5. At the exact centre there is no outward direction, so the push goes straight up.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]    // at the centre: full force
    [InlineData(2f, 0.5f)]  // half the radius: half
    [InlineData(4f, 0f)]    // at the radius: nothing
    [InlineData(6f, 0f)]    // beyond: nothing
    public void Explosion_push_falls_off_linearly_to_zero_at_the_radius(float distance, float fraction)
    {
        var centre = new Vector3(1f, 2f, 3f);
        var body = centre + new Vector3(distance, 0f, 0f);
        var push = ExplosionImpulse.Compute(10f, centre, 4f, 0f, body);
        Assert.Equal(10f * fraction, push.Length(), 4);
        if (distance is > 0f and < 4f) Assert.Equal(Vector3.UnitX, Vector3.Normalize(push), new NearComparer());
        if (distance == 0f) Assert.Equal(Vector3.UnitY, Vector3.Normalize(push), new NearComparer());
    }

    /// <summary>
    /// Only the direction uses the lowered centre: from (0, -2, 0) to (2, 0, 0) it is (2, 2, 0).
    /// The strength still uses the real distance of 2, giving 5; the lowered centre is 2.83 away
    /// and would give about 2.9.
    /// </summary>
    [Fact]
    public void Explosion_direction_starts_from_the_centre_lowered_by_the_upwards_modifier()
    {
        var push = ExplosionImpulse.Compute(10f, Vector3.Zero, 4f, 2f, new Vector3(2f, 0f, 0f));
        Assert.Equal(5f, push.Length(), 4);
        Assert.Equal(Vector3.Normalize(new Vector3(2f, 2f, 0f)), Vector3.Normalize(push), new NearComparer());
    }

    [Fact]
    public void AddExplosionForce_as_an_impulse_changes_velocity_by_push_over_mass()
    {
        var rb = Ball(new Vector3(2f, 10f, 0f), mass: 2f);
        rb.UseGravity = false;
        Step();
        // Halfway to the radius the impulse is 8 * 0.5 = 4, which over 2 kg gives 2 m/s. The
        // velocity is read without another step, so an impulse must act at once.
        rb.AddExplosionForce(8f, new Vector3(0f, 10f, 0f), 4f, 0f, ForceMode.Impulse);
        Assert.Equal(new Vector3(2f, 0f, 0f), rb.Velocity, new NearComparer());
        var far = Ball(new Vector3(20f, 10f, 0f));
        far.UseGravity = false;
        Step();
        // At 20 m the body is far outside the 4 m radius, so its velocity must stay exactly zero.
        far.AddExplosionForce(8f, new Vector3(0f, 10f, 0f), 4f, 0f, ForceMode.Impulse);
        Assert.Equal(Vector3.Zero, far.Velocity);
    }

    [Theory]
    [InlineData(ForceMode.Force, 1f)]          // 4 N on 2 kg for 0.5 s: 1 m/s
    [InlineData(ForceMode.Acceleration, 2f)]   // 4 m/s² for 0.5 s: 2 m/s
    [InlineData(ForceMode.Impulse, 50f)]       // 4 N·s on 2 kg each step, 25 steps
    [InlineData(ForceMode.VelocityChange, 100f)]
    public void AddForce_modes_scale_with_mass_and_time_as_documented(ForceMode mode, float expectedSpeed)
    {
        var rb = Ball(new Vector3(0f, 10f, 0f), mass: 2f);
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        Step();
        for (var i = 0; i < 25; i++)
        {
            // The push is given again before every step, since a force lasts for one step: Force
            // adds 4 / 2 * 0.02 = 0.04 m/s each time, 1 m/s after 25. VelocityChange ignores the
            // mass and adds the full 4 m/s, 100 in all.
            rb.AddForce(new Vector3(4f, 0f, 0f), mode);
            Step();
        }

        Assert.Equal(expectedSpeed, rb.Velocity.X, expectedSpeed * 0.01f);
    }

    [Fact]
    public void Drag_slows_a_body_exponentially()
    {
        var rb = Ball(new Vector3(0f, 10f, 0f));
        rb.UseGravity = false;
        rb.Drag = 1f;
        rb.Velocity = new Vector3(10f, 0f, 0f);
        Step(50);
        // Fifty steps make one second, so about 3.68 m/s should remain. The tolerance of 0.1
        // leaves room for drag applied step by step: 10 * 0.98^50 is about 3.64.
        Assert.Equal(10f * MathF.Exp(-1f), rb.Velocity.X, 0.1f);
    }

    [Fact]
    public void A_mass_of_zero_becomes_the_documented_minimum()
    {
        var rb = Ball(Vector3.Zero);
        rb.Mass = 0f;
        Assert.Equal(RigidBody.MinimumMass, rb.Mass);
        rb.UseGravity = false;
        Step();
        rb.AddForce(Vector3.UnitX, ForceMode.Impulse);
        // An impulse of 1 gives a speed of 1 / mass, so this shows that the simulation uses the
        // raised mass and not just that the property reports it.
        Assert.Equal(1f / RigidBody.MinimumMass, rb.Velocity.X, 0.5f);
    }

    [Fact]
    public void Switching_an_animated_kinematic_body_to_dynamic_keeps_its_pose_and_starts_at_rest()
    {
        var rb = Crate(new Vector3(0f, 3f, 0f), Vector3.One);
        rb.IsKinematic = true;
        Step();
        // Animation drives the kinematic body through its transform.
        var pose = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        for (var i = 1; i <= 10; i++)
        {
            // Moving 0.1 m in each 0.02 s step amounts to 5 m/s, a speed that must not survive the
            // switch to dynamic.
            rb.Transform.SetPositionAndRotation(new Vector3(0.1f * i, 3f, 0f), Quaternion.Slerp(Quaternion.Identity, pose, i / 10f));
            Step();
        }

        var position = rb.Transform.Position;
        Assert.Equal(position, rb.Position, new NearComparer());
        rb.IsKinematic = false;
        // Compared without a tolerance, before any step: the switch itself may not alter the pose
        // at all.
        Assert.Equal(position, rb.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Step();
        // One step later it has only begun to fall: no jump, no inherited animation speed.
        Assert.Equal(position.X, rb.Transform.Position.X, 3);
        // The first step of free fall covers about 9.81 * 0.02 * 0.02 = 0.004 m.
        Assert.InRange(position.Y - rb.Transform.Position.Y, 0f, 0.01f);
        // The dot product of two unit quaternions is 1 when they hold the same rotation, so the
        // difference should be 0.
        Assert.Equal(0f, Quaternion.Dot(Quaternion.Normalize(pose), rb.Transform.Rotation) - 1f, 3);
    }

    [Fact]
    public void A_kinematic_body_following_its_transform_pushes_dynamic_bodies()
    {
        Ground();
        var pusher = Crate(new Vector3(-2f, 0.5f, 0f), Vector3.One, name: "Pusher");
        pusher.IsKinematic = true;
        var crate = Crate(new Vector3(0f, 0.5f, 0f), Vector3.One * 0.8f);
        // The crate is 0.8 m high and starts 0.1 m above the ground, so it needs time to settle.
        Step(20);
        for (var i = 0; i < 50; i++)
        {
            // The target builds on the transform, so the moves add up only if the transform has
            // followed the last one: 50 * 0.05 = 2.5 m, from -2 to 0.5. The pusher's front face
            // then stands at x = 1, with the crate ahead of it.
            pusher.MovePosition(pusher.Transform.Position + new Vector3(0.05f, 0f, 0f));
            Step();
        }

        Assert.Equal(0.5f, pusher.Transform.Position.X, 3);
        Assert.True(crate.Position.X > 0.9f, $"the crate was pushed ahead, x = {crate.Position.X}");
    }

    /// <summary>
    /// With steps of 0.02 s, these rates give about 3.3, 0.8 and 1.4 steps a frame, so both several
    /// steps in a frame and frames without a step occur.
    /// </summary>
    [Theory]
    [InlineData(1f / 15f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 35f)]
    public void A_kinematic_body_moved_once_a_frame_moves_at_that_speed_in_every_step_at_any_frame_rate(float frameTime)
    {
        using var host = SwapForFrameTime(frameTime);
        Ground();
        var rb = Crate(new Vector3(0f, 0.5f, 0f), Vector3.One, name: "Walker");
        rb.IsKinematic = true;
        var mover = rb.AddScript<SteadyMover>();
        mover.Speed = 1.6f;
        // These frames run before the recorder is attached, so the start of the motion is not
        // measured.
        host.RunFrames(10);

        // Every step moves the body: a slow frame's move is spread over its steps, not done in
        // the first at several times the speed (a kick to whatever the body touches).
        var fastest = 0f;
        var slowest = float.MaxValue;
        var recorder = rb.AddScript<StepSpeedRecorder>();
        host.RunFrames(60);
        foreach (var v in recorder.Speeds)
        {
            fastest = MathF.Max(fastest, v);
            slowest = MathF.Min(slowest, v);
        }

        // At 60 frames a second some steps cover two frames' moves and others one: 1.67 times at most.
        Assert.True(fastest <= mover.Speed * 1.7f, $"a step moved the body at {fastest} m/s for a speed of {mover.Speed}");
        // The lower bound is checked only where a frame is longer than a step, so that a single
        // frame's move may be shared between steps.
        if (frameTime > 0.02f) Assert.True(slowest >= mover.Speed * 0.7f, $"a step moved the body at only {slowest} m/s");
        // And it keeps up: the physics pose trails the transform by the move made after the frame's steps only.
        Assert.InRange(rb.Transform.Position.X - rb.Position.X, -1e-3f, mover.Speed * frameTime + 1e-3f);
    }

    /// <summary>
    /// Unlike a move made once a frame, one made inside the physics callback belongs to the step
    /// about to run and must not be spread over the others. At 15 frames a second, three or four
    /// steps run in each frame.
    /// </summary>
    [Fact]
    public void A_kinematic_body_driven_every_physics_step_still_moves_each_step_as_asked()
    {
        using var host = SwapForFrameTime(1f / 15f);
        var rb = Crate(new Vector3(0f, 0.5f, 0f), Vector3.One, name: "Piston");
        rb.IsKinematic = true;
        rb.AddScript<StepMover>();
        host.RunFrames(5);
        var recorder = rb.AddScript<StepSpeedRecorder>();
        host.RunFrames(30);
        // 0.02 m a step is 1 m/s in every step, however many steps a frame runs.
        foreach (var v in recorder.Speeds) Assert.InRange(v, 0.99f, 1.01f);
    }

    private sealed class StepMover : SceneScript
    {
        protected override void OnPhysicsStep() => Transform.Position += new Vector3(0.02f, 0f, 0f);
    }

    /// <summary>
    /// Moves once a frame by speed times frame time, so the distance per second does not depend on
    /// the frame rate.
    /// </summary>
    private sealed class SteadyMover : SceneScript
    {
        public float Speed;

        protected override void OnUpdate() => Transform.Position += new Vector3(Speed * Time.DeltaTime, 0f, 0f);
    }

    private sealed class StepSpeedRecorder : SceneScript
    {
        /// <summary>
        /// NaN means that no position has been seen yet. The first step only stores one, because a
        /// speed needs two.
        /// </summary>
        private float _lastX = float.NaN;

        public List<float> Speeds { get; } = [];

        // Before each step: how far the body went in the step before, over the step's length.
        protected override void OnPhysicsStep()
        {
            var x = GetScript<RigidBody>()!.Position.X;
            if (!float.IsNaN(_lastX)) Speeds.Add((x - _lastX) / Time.FixedDeltaTime);
            _lastX = x;
        }
    }

    [Fact]
    public void Writing_a_dynamic_bodys_transform_teleports_it()
    {
        var rb = Ball(new Vector3(0f, 10f, 0f));
        Step(10);
        rb.Transform.Position = new Vector3(5f, 20f, 0f);
        Step();
        Assert.Equal(5f, rb.Position.X, 3);
        // Ten steps of falling give about 2 m/s, so one more step drops the body some 0.04 m below
        // the new height. The range holds whether or not the teleport keeps that speed.
        Assert.InRange(rb.Position.Y, 19.9f, 20f);
    }

    /// <summary>
    /// At 1 m/s a frame of 0.005 s should show 0.005 m of movement. Without interpolation the
    /// transform would stand still for three frames and then jump 0.02 m. The price is that the
    /// transform trails the physics pose by up to one step, 0.02 m.
    /// </summary>
    [Fact]
    public void Interpolated_bodies_move_smoothly_between_steps()
    {
        using var host = SwapForFrameTime(0.005f);
        var rb = Ball(new Vector3(0f, 10f, 0f));
        rb.UseGravity = false;
        rb.Interpolation = RigidBodyInterpolation.Interpolate;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        host.RunFrames(8);
        var xs = new List<float>();
        for (var i = 0; i < 16; i++)
        {
            host.RunFrame();
            xs.Add(rb.Transform.Position.X);
        }

        // Four frames per step: the transform advances every frame by about a quarter of a step.
        for (var i = 1; i < xs.Count; i++) Assert.InRange(xs[i] - xs[i - 1], 0.004f, 0.006f);
        Assert.InRange(rb.Position.X - rb.Transform.Position.X, 0f, 0.0201f);
    }

    private sealed class Follower : SceneScript
    {
        public Vector3 Target;

        protected override void OnUpdate() => Transform.Position = Target;
    }

    /// <summary>
    /// Interpolation also writes the transform, so it must give way to a position set by a script.
    /// The comparison after each frame is exact, and the extra four frames contain one physics step
    /// in which the body catches up.
    /// </summary>
    [Fact]
    public void An_interpolated_body_placed_by_game_code_every_frame_stays_where_it_was_put()
    {
        using var host = SwapForFrameTime(0.005f);
        var rb = Ball(new Vector3(0f, 10f, 0f));
        rb.Interpolation = RigidBodyInterpolation.Interpolate;
        rb.UseGravity = false;
        var follower = rb.AddScript<Follower>();
        for (var i = 0; i < 40; i++)
        {
            follower.Target = new Vector3(0.05f * i, 10f, 0f);
            host.RunFrame();
            Assert.Equal(follower.Target, rb.Transform.Position);
        }

        host.RunFrames(4);
        Assert.Equal(follower.Target.X, rb.Position.X, 3);
    }

    [Fact]
    public void Frozen_axes_neither_move_nor_turn()
    {
        var rb = Crate(new Vector3(0f, 10f, 0f), Vector3.One);
        // Z is left free as a control: 5 m/s over ten steps is about 1 m, which proves that the
        // push arrived while X stood still.
        rb.Constraints = RigidBodyConstraints.FreezePositionX | RigidBodyConstraints.FreezeRotation;
        Step();
        rb.AddForce(new Vector3(5f, 0f, 5f), ForceMode.VelocityChange);
        rb.AddTorque(new Vector3(3f, 3f, 3f), ForceMode.VelocityChange);
        Step(10);
        Assert.Equal(0f, rb.Position.X, 4);
        Assert.True(rb.Position.Z > 0.4f);
        Assert.Equal(Quaternion.Identity, rb.Rotation, new QuatComparer());
    }

    [Fact]
    public void Colliders_on_descendants_form_one_compound_body()
    {
        Ground();
        var rb = Crate(new Vector3(0f, 3f, 0f), Vector3.One);
        // The leg has no RigidBody of its own, so its collider has to join the body on its parent.
        var leg = new SceneObject("Leg", rb.Transform);
        leg.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        leg.AddScript<BoxCollider>().Size = new Vector3(0.5f, 1f, 0.5f);
        Step(150);
        Assert.Single(World.Bodies);
        Assert.Equal(2, rb.AttachedColliders.Count);
        Assert.Same(rb, leg.GetScript<Collider>()!.AttachedRigidBody);
        // It stands on its leg: the leg's foot (1.5 m below the body's origin) is on the ground.
        Assert.Equal(1.5f, rb.Position.Y, 0.05f);
        Assert.Equal(1.5f, rb.Transform.Position.Y, 0.05f);
        Assert.Equal(0.5f, leg.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void A_resting_body_falls_asleep_and_a_push_wakes_it()
    {
        Ground();
        var rb = Crate(new Vector3(0f, 0.5f, 0f), Vector3.One);
        // Six seconds leave the crate time to settle and fall asleep.
        Step(300);
        Assert.True(rb.IsSleeping);
        rb.AddForce(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
        Step();
        Assert.False(rb.IsSleeping);
        // One step at 5 m/s lifts the crate 0.1 m, from 0.5 to about 0.6, so the push must wake it
        // in time for that very step.
        Assert.True(rb.Position.Y > 0.55f);
    }

    [Theory]
    [InlineData(0f, 0f, 0.3f)]
    [InlineData(1f, 0f, 0.3f)]
    [InlineData(0.9f, 0.9f, 2f)]
    public void Bounciness_of_either_collider_decides_the_rebound(float ballBounce, float groundBounce, float minApex)
    {
        var ground = Ground();
        ground.Bounciness = groundBounce;
        var ball = Ball(new Vector3(0f, 4.5f, 0f));
        ball.GetScript<Collider>()!.Bounciness = ballBounce;
        // The 4 m fall to the ground takes about 0.9 s, or 45 steps. Sampling starts only now so
        // that the drop height is not taken for the rebound.
        Step(45);
        var apex = 0f;
        for (var i = 0; i < 60; i++)
        {
            Step();
            apex = MathF.Max(apex, ball.Position.Y - 0.5f);
        }

        if (ballBounce == 0f && groundBounce == 0f) Assert.True(apex < minApex, $"no bounce, yet it rose to {apex} m");
        else Assert.True(apex > (ballBounce == 1f ? 2.5f : minApex), $"it rebounded only to {apex} m");
    }

    [Theory]
    [InlineData(0f, 0f, 4f)]
    [InlineData(1f, 1f, 0f)]
    public void Friction_is_the_average_of_both_colliders(float crateFriction, float groundFriction, float minSpeed)
    {
        var ground = Ground();
        ground.Friction = groundFriction;
        var crate = Crate(new Vector3(0f, 0.5f, 0f), Vector3.One);
        crate.GetScript<Collider>()!.Friction = crateFriction;
        // The crate cannot tip over, so friction acts on a sliding box. With a coefficient of 1 it
        // stops after about 5 / 9.81 = 0.5 s, well within the 50 steps.
        crate.Constraints = RigidBodyConstraints.FreezeRotation;
        Step(10);
        crate.Velocity = new Vector3(5f, 0f, 0f);
        Step(50);
        if (minSpeed > 0f) Assert.True(crate.Velocity.X > minSpeed, $"on ice it keeps sliding, v = {crate.Velocity.X}");
        else Assert.True(crate.Velocity.X < 0.1f, $"with grip it stops within a second, v = {crate.Velocity.X}");
    }

    [Fact]
    public void A_body_without_colliders_still_falls_and_carries_a_jointed_body()
    {
        var carrier = new SceneObject("Carrier").AddScript<RigidBody>();
        carrier.Transform.Position = new Vector3(0f, 10f, 0f);
        carrier.Mass = 60f;
        var limb = Ball(new Vector3(0f, 9f, 0f), radius: 0.2f, mass: 0f, name: "Limb");
        limb.AddScript<FixedJoint>().ConnectedBody = carrier;
        Step(25);
        var drop = 0.5f * 9.81f * 0.5f * 0.5f;
        // The exact drop is about 1.23 m. Adding gravity step by step gives some 0.05 m more,
        // which the tolerance covers.
        Assert.Equal(10f - drop, carrier.Position.Y, 0.1f);
        Assert.Equal(carrier.Position.Y - 1f, limb.Position.Y, 0.02f);
    }

    /// <summary>
    /// Disposes the fixture's host before creating another, with the step fixed at 0.02 s whatever
    /// the frame time. The caller owns the result and must dispose it, and has to advance time
    /// through it rather than through Step.
    /// </summary>
    private Engine.Hosting.HeadlessHost SwapForFrameTime(float frameTime)
    {
        Host.Dispose();
        return new Engine.Hosting.HeadlessHost(new EngineOptions { HeadlessFrameTime = frameTime, FixedDeltaTime = 0.02f });
    }

    private sealed class NearComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= 1e-3f;

        public int GetHashCode(Vector3 v) => 0;
    }

    private sealed class QuatComparer : IEqualityComparer<Quaternion>
    {
        /// <summary>
        /// The absolute value is needed because q and -q are the same rotation. The limit allows an
        /// angle of about 0.009 rad, half a degree.
        /// </summary>
        public bool Equals(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - 1e-5f;

        public int GetHashCode(Quaternion q) => 0;
    }
}
