/*
 * Steps the CorCol routines frame by frame and checks when they report progress and when they
 * finish. Frames and physics steps both last 0.25 seconds, so a duration of 1 takes four steps and
 * the sums are exact in a float. Routines run on _runner, and the callbacks Record and Done write
 * the frame count and value to _events.
 */
using Tollmark.Utilities;

namespace Tollmark.Tests.Utilities;

public sealed class CorColTests : HostTest
{
    private readonly SceneScript _runner;
    private readonly List<string> _events = [];

    public CorColTests()
        : base(new EngineOptions { HeadlessFrameTime = 0.25f, FixedDeltaTime = 0.25f })
    {
        _runner = new SceneObject("Runner").AddScript<Runner>();
    }

    private sealed class Runner : SceneScript
    {
    }

    private void Record(float v) => _events.Add($"{Time.FrameCount}:{v:0.###}");

    private void Done() => _events.Add($"{Time.FrameCount}:done");

    [Fact]
    public void LerpValue01_reports_one_frame_of_progress_per_frame_then_completes_the_frame_after_reaching_one()
    {
        // Brings the frame count to 1 and gives the clock a frame time before the routine starts,
        // since its first step already reports 0.25 at count 1.
        Host.RunFrame();
        _runner.StartRoutine(CorCol.LerpValue01(1f, Record, Done));
        Host.RunFrames(5);

        Assert.Equal(["1:0.25", "2:0.5", "3:0.75", "4:1", "5:done"], _events);
    }

    [Fact]
    public void Progress_is_not_clamped_and_the_curve_is_read_at_the_raw_value()
    {
        Host.RunFrame();
        // Has no bounds of its own, so clamped progress would end at 10 instead of 12.5.
        var curve = new AnimationCurve(t => t * 10f);
        _runner.StartRoutine(CorCol.LerpValue01(0.6f, curve, Record, Done));
        Host.RunFrames(3);

        // 0.25/0.6 per frame: 0.417, 0.833, 1.25 — the last one past 1, as the curve sees it.
        Assert.Equal(["1:4.167", "2:8.333", "3:12.5", "4:done"], _events);
    }

    [Theory]
    [InlineData(TimeScaleType.NORMAL, false)]
    [InlineData(TimeScaleType.UNSCALED, true)]
    [InlineData(TimeScaleType.FIXED, false)]
    [InlineData(TimeScaleType.FIXED_UNSCALED, false)]
    public void A_paused_game_stops_every_clock_but_the_unscaled_frame_clock(TimeScaleType clock, bool advances)
    {
        Host.RunFrame();
        Time.TimeScale = 0f;
        var values = new List<float>();
        _runner.StartRoutine(CorCol.LerpValue01(1f, clock, values.Add, Done));
        Host.RunFrames(6);

        if (advances)
        {
            Assert.Equal([0.25f, 0.5f, 0.75f, 1f], values);
            // Values go to their own list in this test, so the single event is the completion.
            Assert.Single(_events);
        }
        else
        {
            // Frame routines keep stepping with no progress; physics routines get no step at all
            // (the physics clock does not run while paused). Either way the value never moves.
            Assert.NotEmpty(values);
            Assert.All(values, v => Assert.Equal(values[0], v));
            // One step may already be taken at the start, so a first value of up to 0.25 is
            // accepted.
            Assert.True(values[0] <= 0.25f);
            Assert.Empty(_events);
        }
    }

    [Fact]
    public void Fixed_routines_step_after_each_physics_step()
    {
        Host.RunFrame();
        var steps = new List<float>();
        _runner.StartRoutine(CorCol.LerpValue01(1f, TimeScaleType.FIXED, steps.Add, Done));
        Host.RunFrames(4);

        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], steps);
        Assert.Single(_events);
    }

    [Fact]
    public void Zero_duration_takes_one_step_with_full_progress_even_while_paused()
    {
        Host.RunFrame();
        Time.TimeScale = 0f;
        _runner.StartRoutine(CorCol.LerpValue01(0f, Record, Done));
        Host.RunFrame();

        // Full progress is reported at the start and completion follows one frame later, without
        // dividing by the zero duration or needing the clock to move.
        Assert.Equal(["1:1", "2:done"], _events);
    }

    [Fact]
    public void Delays_run_their_action_once_the_time_has_passed()
    {
        Host.RunFrame();
        // At 0.25 per step, 0.5 seconds are over after two frames and 0.75 after three, so the
        // second delay must outlive the first by one frame.
        _runner.StartRoutine(CorCol.DelayAction(0.5f, Done));
        var plain = _runner.StartRoutine(CorCol.Delay(0.75f, TimeScaleType.UNSCALED));
        Host.RunFrames(2);
        Assert.Equal(["3:done"], _events);
        Assert.True(plain.IsRunning);
        Host.RunFrame();
        Assert.False(plain.IsRunning);
    }
}
