/*
 * Checks the order of work inside a frame, how many physics steps a frame takes, how the clocks
 * react to the time scale, and the seeded random numbers. The order test has a phase handler and a
 * script write into one shared list, whose contents are then compared with the expected sequence.
 * Tests of the loop and the clocks first make a HeadlessHost, then set the static Time and run
 * frames.
 */
namespace Engine.Tests.Core;

public sealed class FrameLoopTests
{
    /// <summary>
    /// Registered below for each FramePhase value, so the log gets the phase names between the
    /// script hooks' entries.
    /// </summary>
    private sealed class PhaseRecorder(List<string> log) : IFramePhaseHandler
    {
        public void OnFramePhase(FramePhase phase) => log.Add(phase.ToString());
    }

    private sealed class HookRecorder : SceneScript
    {
        public List<string> Log = null!;
        protected override void OnFirstFrame() => Log.Add("first");
        protected override void OnUpdate() => Log.Add("update");
        protected override void OnPhysicsStep() => Log.Add("physics");
        protected override void OnLateUpdate() => Log.Add("late");
        protected override void OnDestroyed() => Log.Add("destroyed");
    }

    [Fact]
    public void One_frame_runs_hooks_and_phases_in_the_documented_order()
    {
        // Frame time equals the fixed step, so a frame owes exactly one physics step and the list
        // has one FixedStep group.
        using var host = new HeadlessHost(new EngineOptions { HeadlessFrameTime = 0.02f, FixedDeltaTime = 0.02f });
        var log = new List<string>();
        var recorder = new PhaseRecorder(log);
        foreach (var phase in Enum.GetValues<FramePhase>()) host.Runtime.Loop.Register(phase, recorder);
        var o = new SceneObject("probe");
        var s = o.AddScript<HookRecorder>();
        s.Log = log;
        host.RunFrame();
        // Drops the first frame's entries, so that only the frame that destroys the object is
        // compared.
        log.Clear();

        // Destroyed between frames, the object gets no further update, physics or late hook; its
        // one entry falls between CameraRig and EndOfFrame.
        SceneObject.Destroy(o);
        host.RunFrame();
        Assert.Equal(
            [
                "Input",
                "FixedStep", "PhysicsSimulate", "AfterPhysicsStep",
                "UiEvents",
                "Update", "Navigation", "Animation",
                "LateUpdate", "CameraRig",
                "destroyed",
                "EndOfFrame",
            ],
            log);

        // A live object: its hooks slot in between the phases.
        log.Clear();
        // Physics comes before the first-frame hook within a frame, so a new object has no
        // "physics" entry in its first frame.
        var o2 = new SceneObject("probe2");
        o2.AddScript<HookRecorder>().Log = log;
        host.RunFrame();
        Assert.Equal(
            [
                "Input",
                "FixedStep", "PhysicsSimulate", "AfterPhysicsStep",
                "UiEvents", "first",
                "update", "Update", "Navigation", "Animation",
                "late", "LateUpdate", "CameraRig",
                "EndOfFrame",
            ],
            log);
        log.Clear();
        host.RunFrame();
        // From its second frame the script takes part in physics, and its hook runs ahead of the
        // FixedStep handlers: index 0 is "Input", index 1 the hook.
        Assert.Equal("physics", log[1]);
    }

    /// <summary>
    /// Expected steps are the scaled time divided by the default step of 0.02 s, for example 60
    /// frames of 1/60 s give 1 / 0.02 = 50. In the stalled case 1/3 s would owe 16 steps, the cap
    /// allows 8, and three frames make 24.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 60, 50)]   // 60 fps: 50 steps a second
    [InlineData(0.02f, 1f, 10, 10)]      // one step a frame
    [InlineData(0.05f, 1f, 4, 10)]       // two or three steps a frame, 10 in 0.2 s
    [InlineData(1f / 60f, 0.5f, 60, 25)] // half speed halves the steps
    [InlineData(1f / 60f, 0f, 60, 0)]    // time scale 0 stops the physics clock
    [InlineData(1f, 1f, 3, 24)]          // a stalled frame is clamped to 1/3 s and at most 8 steps
    public void Fixed_step_count_follows_scaled_time(float frameTime, float timeScale, int frames, int expectedSteps)
    {
        using var host = new HeadlessHost(new EngineOptions { HeadlessFrameTime = frameTime });
        Time.TimeScale = timeScale;
        var steps = 0;
        for (var i = 0; i < frames; i++)
        {
            host.RunFrame();
            // The loop reports the count of its latest frame alone, so it has to be added up frame
            // by frame.
            steps += host.Runtime.Loop.LastFixedStepCount;
        }

        Assert.Equal(expectedSteps, steps);
    }

    [Fact]
    public void A_stall_beyond_the_step_budget_is_dropped_so_the_next_frames_step_at_the_normal_rate()
    {
        using var host = new HeadlessHost(new EngineOptions { HeadlessFrameTime = 1f / 60f });
        // Three stalls of a second each: 8 steps apiece, the rest of each stall is not owed.
        for (var i = 0; i < 3; i++)
        {
            host.Runtime.Loop.RunFrame(1f, 1.0);
            Assert.Equal(8, host.Runtime.Loop.LastFixedStepCount);
        }

        // Half a second of 60 fps frames is 25 steps; time still owed would add 8 a frame.
        var steps = 0;
        var most = 0;
        for (var i = 0; i < 30; i++)
        {
            host.RunFrame();
            steps += host.Runtime.Loop.LastFixedStepCount;
            most = Math.Max(most, host.Runtime.Loop.LastFixedStepCount);
        }

        // 0.5 / 0.02 = 25, with room for one more step from a leftover part of a step.
        Assert.InRange(steps, 25, 26);
        // A frame of 1/60 s is shorter than a step, so a frame with two steps would mean old time
        // is being caught up.
        Assert.Equal(1, most);
    }

    [Fact]
    public void Time_scale_zero_stops_scaled_clocks_while_unscaled_and_real_time_run()
    {
        using var host = new HeadlessHost();
        host.RunFrames(60);
        Time.TimeScale = 0f;
        var scaled = Time.TimeSinceStart;
        host.RunFrames(60);
        // Exact equality: the scaled clock may not move by even a rounding error.
        Assert.Equal(scaled, Time.TimeSinceStart);
        Assert.Equal(0f, Time.DeltaTime);
        // All 120 frames count here, 120 / 60 = 2 s. Real time matches too, so it follows the
        // host's frames and not the wall clock.
        Assert.Equal(2f, Time.UnscaledTime, 3);
        Assert.Equal(2f, Time.RealtimeSinceStartup, 3);
        Assert.Equal(120, Time.FrameCount);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Time_scale_rejects_values_that_would_break_the_clocks(float value)
    {
        using var host = new HeadlessHost();
        // NaN fails every ordered comparison, so a plain test for values below zero would let it
        // through. A refused value must leave the old scale of 1 in force.
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = value);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Seeded_random_repeats_per_seed()
    {
        static int[] Draw(int seed)
        {
            var r = new GameRandom(seed);
            return [.. Enumerable.Range(0, 8).Select(_ => r.Range(0, 1000))];
        }

        Assert.Equal(Draw(7), Draw(7));
        Assert.NotEqual(Draw(7), Draw(8));
        var g = new GameRandom(1);
        for (var i = 0; i < 1000; i++)
        {
            var v = g.Range(3, 6);
            // The upper bound is exclusive: Range(3, 6) gives 3, 4 or 5.
            Assert.InRange(v, 3, 5);
            Assert.InRange(g.Value, 0f, 0.9999999f);
        }
    }
}
