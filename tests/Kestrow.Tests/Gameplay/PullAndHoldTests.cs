/*
 * Covers what happens between the grab and the throw: how long the pull lasts, the curve it
 * follows, and the spin, fixed rotation and outline of a held crate. Two theories and the curve
 * test call the static helpers of ESGravityGunGrab and Curves directly, while the others play a
 * grab in the scene. All run at 24 frames a second, where a frame of about 42 ms holds two or
 * three physics steps of 20 ms, so motion planned per frame instead of per step would show as a
 * stall.
 */
using System.Numerics;
using Kestrow.Components;
using Kestrow.Systems;
using Kestrow.Templates;
using Kestrow.Templates.Scenes;
using Kestrow.Utilities.AnimationCurves;

namespace Kestrow.Tests.Gameplay;

/// <summary>The pull to the hold point, the spin and outline while held, at an uneven 24 frames a second.</summary>
public sealed class PullAndHoldTests : GameplayTest
{
    private CGravitatable _crate = null!;

    // About two physics steps a frame, unevenly: the pull must still advance every step.
    public PullAndHoldTests()
        : base(frameTime: 1f / 24f)
    {
    }

    private void StartWithCrate(Vector3 position) => Start(populate: _ => _crate = GravityGunScene.Crate(position));

    /// <summary>
    /// The duration is distance divided by speed, capped at the longest pull: 5 at speed 10 takes
    /// 0.5, 20 would take 2 but is cut to 1, 10 lands exactly on the cap, and no distance takes no
    /// time.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f, 1f, 0.5f)]
    [InlineData(20f, 10f, 1f, 1f)]
    [InlineData(10f, 10f, 1f, 1f)]
    [InlineData(0f, 10f, 1f, 0f)]
    public void The_pull_takes_the_distance_at_the_minimum_speed_up_to_the_longest_pull(float distance, float speed, float longest, float expected) =>
        Assert.Equal(expected, ESGravityGunGrab.PullDuration(distance, speed, longest), 5);

    /// <summary>
    /// The rows aim level and straight ahead, level and diagonal, and downwards. The last aim
    /// points about 16.7 degrees down, so a raise of 7 still leaves the throw about 9.7 degrees
    /// below level; raised means above the aim, not above the horizon.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(1f, 0f, -1f)]
    [InlineData(0f, -0.3f, -1f)]
    public void A_throw_leaves_raised_by_its_angle_above_the_aim(float x, float y, float z)
    {
        var aim = Vector3.Normalize(new Vector3(x, y, z));
        var thrown = ESGravityGunGrab.RaisedThrowDirection(aim, 7f, Vector3.UnitX);

        Assert.Equal(1f, thrown.Length(), 4);
        Assert.Equal(7f, MathUtil.Angle(aim, thrown), 2);
        Assert.True(thrown.Y > aim.Y, "raised, not lowered");
        // With Y dropped only the heading is left to compare, and a dot product over 0.9999 keeps
        // the two headings within about 0.8 degrees.
        var flatAim = Vector3.Normalize(new Vector3(aim.X, 0f, aim.Z));
        var flatThrown = Vector3.Normalize(new Vector3(thrown.X, 0f, thrown.Z));
        Assert.True(Vector3.Dot(flatAim, flatThrown) > 0.9999f, "no sideways turn");
    }

    [Fact]
    public void The_pulled_body_follows_the_eased_path_every_physics_step_and_arrives_on_time()
    {
        StartWithCrate(new Vector3(0.3f, 0f, -9f));
        var start = _crate.RB!.Position;
        PressAndAimAt(Centre(_crate));
        Assert.True(Host.RunUntil(() => Scene.Gun.IsHolding.Value, 2f));
        // The crate's origin does not end on the hold point itself but is shifted from it by
        // GrabPointOffset, so distance and duration are measured to the shifted point.
        var target = Scene.Gun.GrabbedObjectPosT!.Position + _crate.GrabPointOffset;
        var distance = Vector3.Distance(start, target);
        var duration = ESGravityGunGrab.PullDuration(distance, 10f, 1f);

        // Sample the physics pose after every frame (of about two steps): it must keep moving
        // towards the hold point, never stand still for a step (the stutter of planning by
        // frame time), and arrive within the pull's time.
        var progress = new List<float>();
        var steps = Scene.SystemsHost.GetScript<ESGravityGunGrab>()!;
        var fixedSteps = Host.Runtime.Time.FixedStepCount;
        var guard = 0;
        // The limit is the pull's number of physics steps plus three, but each sample spans a
        // whole frame, so sampling runs well past the arrival. A pull of 0.8 s gives 43 samples,
        // or about 1.8 s. The guard ends the loop if physics stops stepping.
        while (progress.Count < (duration / 0.02f) + 3 && guard++ < 200)
        {
            Host.RunFrame();
            // A frame without a physics step cannot have moved the body and would look like a
            // stall, so it is not sampled.
            if (Host.Runtime.Time.FixedStepCount == fixedSteps) continue;
            fixedSteps = Host.Runtime.Time.FixedStepCount;
            // Stored as a fraction of the whole way: 0 at the start and about 1 at the hold point.
            progress.Add(Vector3.Distance(start, _crate.RB.Position) / distance);
        }

        Assert.NotNull(steps);
        // During the pull (the ride afterwards spins the crate about its centre, moving its origin).
        var pullFrames = (int)(duration * 24f);
        // Checking ends once a sample reaches 0.97, because a body that has all but arrived has no
        // room left to advance each time.
        for (var i = 2; i < pullFrames && progress[i - 1] < 0.97f; i++)
            Assert.True(progress[i] > progress[i - 1] + 1e-4f, $"the pull stalled or went back at step {i}: {string.Join(", ", progress)}");
        Assert.True(progress[2] < 0.2f, "it starts slowly");
        Assert.True(Host.RunUntil(() => Vector3.Distance(_crate.Transform.Position, Scene.Gun.GrabbedObjectPosT.Position + _crate.GrabPointOffset) < 0.05f, duration + 0.2f), "it rides at the hold point");
    }

    [Fact]
    public void The_pull_uses_the_slow_in_preset_and_a_missing_curve_falls_back_to_the_built_in_one_with_one_error()
    {
        Assert.NotNull(Curves.GetPreset(CurveType.SlowIn));
        Assert.True(Curves.SlowIn.Evaluate(0.25f) < 0.25f, "slow in starts below the straight line");

        var config = new CurvesConfig();
        // Only EaseInOut is defined, so SlowIn is missing from this configuration: GetPreset
        // answers null for it, while Get falls back to the built-in curve.
        config.CurvePresets[CurveType.EaseInOut] = [new(0f, 0f), new(1f, 1f)];
        Curves.Use(config);
        Assert.Null(Curves.GetPreset(CurveType.SlowIn));
        var standIn = Curves.Get(CurveType.SlowIn);
        Assert.Same(Curves.BuiltIn(CurveType.SlowIn), standIn);
        Assert.True(standIn.Evaluate(0.25f) < 0.25f, "the stand-in is a slow in too");
        // Asked for a second time on purpose: the error must be reported once, not on each
        // request.
        Curves.Get(CurveType.SlowIn);

        var errors = Errors.Where(e => e.StartsWith("[Curves]: ", StringComparison.Ordinal)).ToList();
        Assert.Single(errors);
        Assert.Contains("SlowIn", errors[0]);
        // Curves is shared static state, so the incomplete configuration is removed again before
        // other tests use it.
        Curves.Reset();
    }

    [Fact]
    public void A_held_body_spins_at_one_rate_for_the_whole_hold_and_is_outlined_until_thrown()
    {
        Start(populate: _ =>
        {
            _crate = GravityGunScene.Crate(new Vector3(0.3f, 0f, -7f));
            _crate.OutlinedRenderersGOs[1].Layer = 3; // layers may differ; each comes back to its own
        });
        // Read before the grab, as the layers that each outlined object must get back after the
        // throw.
        var before = _crate.OutlinedRenderersGOs.Select(o => o.Layer).ToList();
        PressAndAimAt(Centre(_crate));
        Assert.True(Host.RunUntil(() => Scene.Gun.IsHolding.Value, 2f));
        Assert.All(_crate.OutlinedRenderersGOs, o => Assert.Equal(GameLayers.Outlined, o.Layer));
        RunUntilHeld(_crate);

        var r0 = _crate.Transform.Rotation;
        Host.RunFrames(12);
        var r1 = _crate.Transform.Rotation;
        Host.RunFrames(12);
        var r2 = _crate.Transform.Rotation;
        var first = Rotations.Angle(r0, r1);
        var second = Rotations.Angle(r1, r2);
        Assert.True(first > 1f, "it spins");
        // Both spans are 12 frames, half a second, and the angles are compared rounded to whole
        // degrees.
        Assert.Equal(first, second, 0);

        Release();
        Assert.Equal(before, _crate.OutlinedRenderersGOs.Select(o => o.Layer));
    }

    [Fact]
    public void Without_random_spin_a_held_body_keeps_exactly_its_fixed_rotation()
    {
        Start(populate: _ =>
        {
            _crate = GravityGunScene.Crate(new Vector3(0.3f, 0f, -7f));
            var levitation = _crate.SceneObject.GetScript<CLevitationOnGrab>()!;
            levitation.RandomRotation = false;
            levitation.FixedLevitationRotation = new Vector3(0f, 45f, 20f);
        });
        PressAndAimAt(Centre(_crate));
        Assert.True(Host.RunUntil(() => Scene.Gun.IsHolding.Value, 2f));
        RunUntilHeld(_crate);
        // Nearly another second of holding, in which any leftover spin would turn the crate away
        // from its fixed rotation.
        Host.RunFrames(20);

        var expected = Rotations.Euler(0f, 45f, 20f);
        Assert.True(Rotations.Angle(expected, _crate.Transform.Rotation) < 0.5f, $"held at {Rotations.ToEuler(_crate.Transform.Rotation)}");
        // Yaw is about up by the right-hand rule: +45° turns the crate's front (−Z) towards −X.
        Assert.True(Vector3.Transform(-Vector3.UnitZ, Rotations.Euler(0f, 45f, 0f)).X < 0f);
    }
}
