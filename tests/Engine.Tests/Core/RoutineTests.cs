/*
 * Checks routines, the iterators a script runs step by step across frames: when they start, what
 * they can wait for and what ends them. Most tests run the shared Steps iterator, which logs each
 * step with its frame number, so the log shows the frame in which a routine resumed. Routines
 * belong to an owner script and stop with its object.
 */
using System.Collections;

namespace Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// 0.25 is exact in binary, so a wait of 0.5 s is two whole frames, and each unscaled frame
    /// holds one physics step.
    /// </summary>
    private readonly HeadlessHost _host = new(new EngineOptions { HeadlessFrameTime = 0.25f, FixedDeltaTime = 0.25f });
    private readonly List<string> _log = [];

    public void Dispose() => _host.Dispose();

    private sealed class Owner : SceneScript
    {
    }

    private Owner NewOwner() => new SceneObject("owner").AddScript<Owner>();

    /// <summary>
    /// Yields the same wait after each step and logs "done" once the last wait is over, so a count
    /// of 2 with null ends two frames after the start.
    /// </summary>
    private IEnumerator Steps(object? wait, int count)
    {
        for (var i = 0; i < count; i++)
        {
            _log.Add($"step{i}@{Time.FrameCount}");
            yield return wait;
        }

        _log.Add($"done@{Time.FrameCount}");
    }

    [Fact]
    public void First_step_runs_at_once_then_once_per_frame()
    {
        NewOwner().StartRoutine(Steps(null, 2));
        // No frame has run yet: StartRoutine itself runs the body up to its first yield.
        Assert.Equal(["step0@0"], _log);
        _host.RunFrames(3);
        Assert.Equal(["step0@0", "step1@1", "done@2"], _log);
    }

    [Fact]
    public void Waits_on_seconds_follow_their_clock()
    {
        Time.TimeScale = 0f;
        var owner = NewOwner();
        var scaled = owner.StartRoutine(Steps(Wait.Seconds(0.5f), 1));
        var unscaled = owner.StartRoutine(Steps(Wait.Seconds(0.5f, TimeClock.Unscaled), 1));
        _host.RunFrames(4);
        // At time scale 0 the scaled wait can't run out, while the unscaled one ends after 2 *
        // 0.25 s, in frame 2.
        Assert.True(scaled.IsRunning);
        Assert.False(unscaled.IsRunning);
        Assert.Contains("done@2", _log);
    }

    [Fact]
    public void Physics_step_and_end_of_frame_waits_resume_in_their_phases()
    {
        var owner = NewOwner();
        var phases = new List<string>();
        IEnumerator Body()
        {
            yield return Wait.PhysicsStep;
            // Both delta times are 0.25 on this host, so InFixedStep is what really tells the
            // physics phase apart.
            phases.Add(Time.DeltaTime == Time.FixedDeltaTime && CurrentHost().Runtime.Time.InFixedStep ? "physics" : "other");
            yield return Wait.EndOfFrame;
            phases.Add("end");
        }

        HeadlessHost CurrentHost() => _host;
        owner.StartRoutine(Body());
        _host.RunFrame();
        Assert.Equal(["physics", "end"], phases);
    }

    [Fact]
    public void Nested_iterators_and_waiting_on_another_routine()
    {
        var owner = NewOwner();
        var inner = owner.StartRoutine(Steps(null, 2));
        IEnumerator Outer()
        {
            // Resumes in the frame in which inner ends, and the nested iterator below starts in
            // that same frame, hence step0@2 right after done@2.
            yield return inner;
            _log.Add("outer after inner");
            yield return Steps(null, 1);
            _log.Add("outer end");
        }

        owner.StartRoutine(Outer());
        _host.RunFrames(6);
        Assert.Equal(["step0@0", "step1@1", "done@2", "outer after inner", "step0@2", "done@3", "outer end"], _log);
    }

    [Fact]
    public void Routine_stops_when_its_object_is_deactivated_or_destroyed_or_its_handle_disposed()
    {
        var a = NewOwner();
        var b = NewOwner();
        var c = NewOwner();
        var ha = a.StartRoutine(Steps(null, 100));
        var hb = b.StartRoutine(Steps(null, 100));
        var hc = c.StartRoutine(Steps(null, 100));
        _host.RunFrame();

        a.SceneObject.SetActive(false);
        SceneObject.Destroy(b.SceneObject);
        hc.Dispose();
        // Reactivating the object must not bring its routine back.
        a.SceneObject.SetActive(true);
        _host.RunFrames(2);
        Assert.False(ha.IsRunning);
        Assert.False(hb.IsRunning);
        Assert.False(hc.IsRunning);
        // Three routines with two entries each, step0 at the start and step1 in the first frame,
        // and nothing after they were stopped.
        Assert.Equal(6, _log.Count);
    }

    [Fact]
    public void Exception_in_a_routine_is_logged_and_ends_only_that_routine()
    {
        var owner = NewOwner();
        IEnumerator Faulty()
        {
            // Puts the exception into a later frame, so that the loop meets it and not
            // StartRoutine.
            yield return null;
            throw new InvalidOperationException("routine failed");
        }

        var bad = owner.StartRoutine(Faulty());
        var good = owner.StartRoutine(Steps(null, 3));
        _host.RunFrames(2);
        Assert.False(bad.IsRunning);
        // Its three steps fall in frames 0, 1 and 2 and it would end in frame 3, so after two
        // frames it is still running.
        Assert.True(good.IsRunning);
        Assert.Contains(_host.LogCapture.Errors, e => e.Message.Contains("routine failed", StringComparison.Ordinal));
    }
}
