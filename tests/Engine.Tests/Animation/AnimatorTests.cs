/*
 * Runs an Animator frame by frame in a headless host and checks its fades, playback speed, exit
 * times, pausing and hold over the bones. A test builds a controller, gives it to an animator,
 * advances _host and then reads the arm's pose and the state queries for layer 0. Hold clips keep
 * one constant angle, so the yaw alone shows how far a fade has blended. Animation advances as the
 * host runs frames, so expected values are counted in steps of 1/60 s. xUnit creates a new
 * instance for each test, which gives each its own host, ended by Dispose.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A is added first and is the state the animator starts in, since the tests using this
    /// controller never call Play. The three yaws are far apart, so a blend is easy to tell from a
    /// clip: halfway from A to B reads 45°.
    /// </summary>
    private static AnimatorController TwoHolds()
    {
        var c = new AnimatorController("holds");
        c.AddState("A", AnimatorFixture.Hold("clipA", 0f));
        c.AddState("B", AnimatorFixture.Hold("clipB", 90f, length: 2f));
        c.AddState("C", AnimatorFixture.Hold("clipC", -60f));
        return c;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Cross_fade_weight_grows_linearly_over_the_fixed_duration(float duration)
    {
        var f = new AnimatorFixture(TwoHolds());
        _host.RunFrame();
        Assert.Equal(0f, f.ArmYaw, 3);

        f.Animator.CrossFadeInFixedTime("B", duration);
        // With a duration of zero no transition is reported, even before a frame has run.
        Assert.Equal(duration > 0f, f.Animator.IsInTransition(0));
        var frames = (int)MathF.Round(duration / _host.FrameTime);
        for (var k = 1; k <= frames + 2; k++)
        {
            _host.RunFrame();
            // A zero duration divides to positive infinity, which Min turns into a weight of 1, so
            // the full 90° is expected on the first frame. With 0.25 s there are 15 frames, and k
            // = 5 gives w = 1/3 and a yaw of 30°.
            var w = MathF.Min(k * _host.FrameTime / duration, 1f);
            Assert.Equal(90f * w, f.ArmYaw, 1);
            // Stops short of the last frame, because the fade has ended by then and has no
            // progress left to read.
            if (k < frames) Assert.Equal(w, f.Animator.GetTransitionInfo(0).NormalizedTime, 4);
        }
    }

    [Fact]
    public void During_a_cross_fade_the_next_clip_is_reported_and_the_fade_ends_on_time()
    {
        var f = new AnimatorFixture(TwoHolds());
        _host.RunFrame();
        Assert.False(f.Animator.IsInTransition(0));
        Assert.False(f.Animator.GetNextClipInfo(0).IsValid);

        f.Animator.CrossFadeInFixedTime("B", 0.2f);
        var inTransitionFrames = 0;
        // The check comes before each frame and the count after it, so the counter ends as the
        // number of frames the fade lasted. The limit of 100 makes a fade that never ends fail
        // instead of hanging the run.
        while (f.Animator.IsInTransition(0))
        {
            var next = f.Animator.GetNextClipInfo(0);
            Assert.Equal("clipB", next.ClipName);
            Assert.Equal(2f, next.Length);
            // The state being left stays the current one until the fade completes; only then does
            // B take its place.
            Assert.Equal("clipA", f.Animator.GetCurrentClipInfo(0).ClipName);
            Assert.True(f.Animator.GetNextStateInfo(0).IsName("B"));
            _host.RunFrame();
            inTransitionFrames++;
            Assert.True(inTransitionFrames < 100);
        }

        // 0.2 s at 60 frames a second: the twelfth frame completes it.
        Assert.Equal(12, inTransitionFrames);
        Assert.Equal("clipB", f.Animator.GetCurrentClipInfo(0).ClipName);
        Assert.False(f.Animator.GetNextClipInfo(0).IsValid);
        Assert.Equal(90f, f.ArmYaw, 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    [InlineData(2f)]
    [InlineData(-0.5f)]
    public void Speed_parameter_multiplies_the_state_speed_and_negative_plays_backwards(float speed)
    {
        var c = new AnimatorController("sweep").AddFloat("speed", 1f);
        var clip = AnimatorFixture.Sweep(length: 2f);
        c.AddState("Run", clip, speed: 0.5f, speedParameter: "speed");
        var f = new AnimatorFixture(c);
        // Starting in the middle, where the sweep stands at 40°, leaves room to move either way,
        // so the yaw shows the direction of play.
        f.Animator.Play("Run", 0, normalizedTime: 0.5f);
        f.Animator.SetFloat(Animator.StringToHash("speed"), speed);

        _host.RunFrames(30);

        // 0.5 s at 0.5 × speed over a 2 s clip.
        var expectedNormalized = 0.5f + 0.5f * 0.5f * speed / 2f;
        // Speed 1 gives 0.5 + 0.125 = 0.625, which is 1.25 s into the clip and about 50°. Speed -1
        // gives 0.375, or 0.75 s and about 30°.
        Assert.Equal(expectedNormalized, f.Animator.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.True(clip.TrySampleRotation("Arm", expectedNormalized * 2f, out var expected));
        Assert.Equal(AnimatorFixture.Yaw(expected), f.ArmYaw, 2);
        if (speed < 0f) Assert.True(f.ArmYaw < 40f, "played forwards");
        else Assert.True(f.ArmYaw > 40f, "played backwards");
    }

    [Fact]
    public void Backwards_loop_wraps_from_the_start_to_the_end()
    {
        var c = new AnimatorController("sweep").AddFloat("speed", -1f);
        c.AddState("Run", AnimatorFixture.Sweep(), speedParameter: "speed");
        var f = new AnimatorFixture(c);

        _host.RunFrames(15);

        // A quarter second backwards from the start is three quarters into the loop.
        Assert.Equal(-0.25f, f.Animator.GetCurrentStateInfo(0).NormalizedTime, 4);
        // Normalized time is reported unwrapped, below zero, while the pose is sampled from the
        // wrapped time: -0.25 becomes 0.75, where the sweep reads 80° × 0.75 = 60°.
        Assert.InRange(f.ArmYaw, 55f, 65f);
    }

    [Fact]
    public void Disabled_animator_leaves_bones_untouched_and_resumes_when_enabled()
    {
        var c = new AnimatorController("sweep");
        c.AddState("Run", AnimatorFixture.Sweep());
        var f = new AnimatorFixture(c);
        _host.RunFrames(10);

        f.Animator.Enabled = false;
        var posed = Rotations.Euler(30f, 10f, 5f);
        f.Arm.LocalRotation = posed;
        f.Arm.LocalPosition = new Vector3(1f, 2f, 3f);
        _host.RunFrames(30);

        Assert.Equal(posed, f.Arm.LocalRotation);
        Assert.Equal(new Vector3(1f, 2f, 3f), f.Arm.LocalPosition);
        var pausedAt = f.Animator.GetCurrentStateInfo(0).NormalizedTime;

        f.Animator.Enabled = true;
        _host.RunFrame();
        Assert.NotEqual(posed, f.Arm.LocalRotation);
        // The clip lasts 1 s at speed 1, so normalized time equals seconds and one frame adds one
        // frame time. The frames spent disabled are not made up in a leap on resuming.
        Assert.Equal(pausedAt + _host.FrameTime, f.Animator.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void Exit_time_transition_fades_to_its_destination_when_the_clip_has_played()
    {
        var c = new AnimatorController("hit");
        c.AddState("Idle", AnimatorFixture.Hold("idle", 0f));
        c.AddState("Hit", AnimatorFixture.Hold("hit", 90f, length: 0.5f, loop: false));
        c.AddExitTransition("Hit", "Idle", exitTime: 1f, duration: 0.25f);
        var f = new AnimatorFixture(c);
        // Requested before the first frame, so the fade is already under way when frame 1 is
        // examined.
        f.Animator.CrossFadeInFixedTime("Hit", 0.1f);
        var seen = new List<(int Frame, string Next)>();
        var last = "";

        for (var frame = 1; frame <= 60; frame++)
        {
            _host.RunFrame();
            var next = f.Animator.IsInTransition(0) ? f.Animator.GetNextClipInfo(0).ClipName : "";
            // Records a fade only when its destination changes. As last is empty between fades, a
            // second fade into the same clip would be recorded too and break the count of two.
            if (next != last && next != "") seen.Add((frame, next));
            last = next;
        }

        // Into the hit clip at once; out of it when its 0.5 s (from the fade's start) are played.
        Assert.Equal(2, seen.Count);
        Assert.Equal((1, "hit"), seen[0]);
        Assert.Equal("idle", seen[1].Next);
        // The exit is due at 0.5 s, frame 30, with one frame allowed on either side. The 0.25 s
        // fade after it takes 15 frames, so it is over well before frame 60.
        Assert.InRange(seen[1].Frame, 29, 31);
        Assert.True(f.Animator.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.Equal(0f, f.ArmYaw, 3);
    }

    [Fact]
    public void Interrupting_a_cross_fade_starts_the_new_fade_from_the_pose_on_show()
    {
        var f = new AnimatorFixture(TwoHolds());
        _host.RunFrame();
        f.Animator.CrossFadeInFixedTime("B", 0.5f);
        _host.RunFrames(15);
        var shown = f.ArmYaw;
        Assert.Equal(45f, shown, 1);

        f.Animator.CrossFadeInFixedTime("C", 0.5f);
        _host.RunFrame();

        // One frame into the new fade: a thirtieth of the way from 45° to -60°, no jump.
        Assert.Equal(45f + (-60f - 45f) / 30f, f.ArmYaw, 1);
        // The interrupted destination has become the current state, although its own fade was only
        // half done.
        Assert.True(f.Animator.GetCurrentStateInfo(0).IsName("B"));
        Assert.Equal("clipC", f.Animator.GetNextClipInfo(0).ClipName);

        // Asks again for the fade already running. One of its 30 frames has passed, so 29 more
        // finish it only if the repeated call does not restart it.
        f.Animator.CrossFadeInFixedTime("C", 0.5f);
        _host.RunFrames(29);
        Assert.False(f.Animator.IsInTransition(0));
        Assert.Equal(-60f, f.ArmYaw, 2);
    }

    [Fact]
    public void Unknown_states_and_parameters_are_reported_once_and_change_nothing()
    {
        var f = new AnimatorFixture(TwoHolds());
        _host.RunFrame();
        for (var i = 0; i < 5; i++)
        {
            // Both unknown names are used on five frames, so two warnings in total mean one for
            // each name.
            f.Animator.CrossFadeInFixedTime("Missing", 0.2f);
            f.Animator.SetFloat("nope", 3f);
            _host.RunFrame();
        }

        Assert.False(f.Animator.IsInTransition(0));
        Assert.True(f.Animator.GetCurrentStateInfo(0).IsName("A"));
        Assert.Equal(0f, f.Animator.GetFloat("nope"));
        // Keeps only messages that begin with this animator's name, so other log output cannot
        // disturb the count. GetFloat has also been called with the unknown name by now and must
        // not have added a third.
        var warnings = _host.LogCapture.Entries.Where(e => e.Message.StartsWith("Animator 'character'", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, m => m.Contains("no state 'Missing'", StringComparison.Ordinal));
        Assert.Contains(warnings, m => m.Contains("no float parameter 'nope'", StringComparison.Ordinal));
    }

    [Fact]
    public void Animated_bones_get_their_whole_pose_from_the_clips_and_other_bones_are_left_alone()
    {
        var clip = new AnimationClip("move", 1f, loop: true)
            .AddPositionKey("Arm", 0f, new Vector3(0f, 1f, 0f))
            .AddPositionKey("Arm", 1f, new Vector3(0f, 1f, 0f));
        var c = new AnimatorController("move");
        c.AddState("Move", clip);
        var root = new SceneObject("character");
        var arm = new SceneObject("Arm", root.Transform).Transform;
        var hand = new SceneObject("Hand", arm).Transform;
        // Set before the first frame, so 20° is the rotation the arm is returned to: the clip has
        // only position keys for it, yet the animator still restores its rotation.
        arm.LocalRotation = Rotations.Euler(0f, 20f, 0f);
        hand.LocalPosition = new Vector3(0.5f, 0f, 0f);
        root.AddScript<Animator>().Controller = c;

        _host.RunFrames(3);

        // A bone knocked out of place (as by ragdoll physics) is put back; a bone no clip names is not touched.
        arm.LocalRotation = Rotations.Euler(0f, 50f, 0f);
        hand.LocalPosition = new Vector3(0.7f, 0f, 0f);
        _host.RunFrames(3);

        Assert.Equal(new Vector3(0f, 1f, 0f), arm.LocalPosition);
        Assert.Equal(20f, Rotations.ToEuler(arm.LocalRotation).Y, 3);
        Assert.Equal(new Vector3(0.7f, 0f, 0f), hand.LocalPosition);
    }
}
