/*
 * Checks when awaits on Frames resume, cancel and report failures, driving a headless host one
 * frame at a time so that every result is an exact frame number. Tests start an async method,
 * which runs up to its first await, then advance the host and compare frame counts, a phase trace
 * or the captured log. xunit makes a new instance per test, so the host, and with it the frame
 * count and log, starts fresh each time.
 */
namespace Engine.Tests.Async;

public sealed class FramesTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Shared by the PhaseTrace script and the awaiting method, so their entries interleave in true
    /// order.
    /// </summary>
    private readonly List<string> _trace = [];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// xunit runs each test method under its own context (wrapping the host's), so tests that
    /// check which context code resumes on, or how async void failures land, put the host's back.
    /// </summary>
    private void UseMainLoopContext() => SynchronizationContext.SetSynchronizationContext(_host.Runtime.SynchronizationContext);

    /// <summary>Runs frames until the task ends (or the limit); the frame it ended in, or -1.</summary>
    private int FrameOfCompletion(Task task, int maxFrames = 400)
    {
        // IsCompleted is also true for failed and cancelled tasks, so the loop ends on those too.
        // A task that never ends costs maxFrames frames and gives -1.
        for (var i = 0; i < maxFrames && !task.IsCompleted; i++) _host.RunFrame();
        return task.IsCompleted ? Time.FrameCount : -1;
    }

    /// <summary>
    /// Frames last 1/60 s, so one second is 60 frames. At scale 0.5 the scaled clock gains 1/120 s
    /// a frame and needs 120; at 0 it stands still and the wait outlasts the limit.
    /// </summary>
    [Theory]
    [InlineData(TimeClock.Scaled, 1f, 60)]
    [InlineData(TimeClock.Scaled, 0.5f, 120)]
    [InlineData(TimeClock.Scaled, 2f, 30)]
    [InlineData(TimeClock.Scaled, 0f, -1)]
    [InlineData(TimeClock.Unscaled, 0.5f, 60)]
    [InlineData(TimeClock.Unscaled, 0f, 60)]
    [InlineData(TimeClock.Realtime, 0f, 60)]
    public void Delay_of_one_second_ends_by_its_own_clock(TimeClock clock, float timeScale, int expectedFrame)
    {
        Time.TimeScale = timeScale;
        // Stays -1 unless the code after the await runs, so it records the frame of resumption
        // itself.
        var frame = -1;
        async Task Wait()
        {
            await Frames.Delay(1f, clock);
            frame = Time.FrameCount;
        }

        var task = Wait();
        FrameOfCompletion(task);
        Assert.Equal(expectedFrame, frame);
    }

    /// <summary>
    /// Each wait starts before frame 1, so NextFrame resumes in frame 1. Delay(0.02) is still short
    /// after one frame (0.0167 s) and ends in the second (0.0333 s). The "step" entry belongs to
    /// frame 2, where physics runs ahead of update.
    /// </summary>
    public static TheoryData<string, string[]> Waits => new()
    {
        { "NextFrame", ["update 1", "resumed", "late 1", "step", "update 2", "late 2"] },
        { "DelayFrames(2)", ["update 1", "late 1", "step", "update 2", "resumed", "late 2"] },
        { "Delay(0.02)", ["update 1", "late 1", "step", "update 2", "resumed", "late 2"] },
        { "WaitUntil(frame 2)", ["update 1", "late 1", "step", "update 2", "resumed", "late 2"] },
        { "AfterPhysicsStep", ["update 1", "late 1", "step", "resumed", "update 2", "late 2"] },
        { "EndOfFrame", ["update 1", "late 1", "resumed", "step", "update 2", "late 2"] },
    };

    private static Task Start(string wait, CancellationToken ct = default) => wait switch
    {
        "NextFrame" => Frames.NextFrame(ct),
        "DelayFrames(2)" => Frames.DelayFrames(2, ct),
        "Delay(0.02)" => Frames.Delay(0.02f, ct),
        "WaitUntil(frame 2)" => Frames.WaitUntil(() => Time.FrameCount >= 2, ct),
        "WaitUntil(never)" => Frames.WaitUntil(() => false, ct),
        "AfterPhysicsStep" => Frames.AfterPhysicsStep(ct),
        "EndOfFrame" => Frames.EndOfFrame(ct),
        _ => throw new ArgumentOutOfRangeException(nameof(wait)),
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_continuation_resumes_on_the_main_loop_in_the_phase_its_wait_names(string wait, string[] expected)
    {
        // 1/60 s frames and 0.02 s steps: frame 1 has no physics step, frame 2 has one.
        UseMainLoopContext();
        // The context must already be in place when Run starts, because an await captures the
        // current one at the moment it suspends.
        PhaseTrace.Create(_trace);
        SynchronizationContext? resumedOn = null;
        async Task Run()
        {
            await Start(wait);
            resumedOn = SynchronizationContext.Current;
            _trace.Add("resumed");
        }

        var task = Run();
        _host.RunFrames(2);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(expected, _trace);
        Assert.Same(_host.Runtime.SynchronizationContext, resumedOn);
    }

    [Theory]
    [InlineData("NextFrame")]
    [InlineData("Delay(0.02)")]
    [InlineData("WaitUntil(never)")]
    [InlineData("AfterPhysicsStep")]
    [InlineData("EndOfFrame")]
    public void Cancelling_a_wait_ends_it_as_cancelled_at_once_and_it_never_resumes(string wait)
    {
        using var cts = new CancellationTokenSource();
        var resumed = false;
        async Task Run()
        {
            await Start(wait, cts.Token);
            resumed = true;
        }

        var task = Run();
        cts.Cancel();
        // Asserted before any frame runs: cancelling must end the task by itself, without waiting
        // for the loop.
        Assert.True(task.IsCanceled);
        _host.RunFrames(5);
        Assert.False(resumed);

        using var already = new CancellationTokenSource();
        already.Cancel();
        // A token cancelled beforehand must give a task that is already cancelled on return.
        Assert.True(Start(wait, already.Token).IsCanceled);
        Assert.Empty(_host.LogCapture.Errors);
    }

    /// <summary>
    /// Half a second is 30 frames, or 60 for the scaled clock at half speed. The realtime row keeps
    /// 30 at scale 0.5 because that clock ignores the scale.
    /// </summary>
    [Theory]
    [InlineData(TimeClock.Scaled, 1f, 30)]
    [InlineData(TimeClock.Scaled, 0.5f, 60)]
    [InlineData(TimeClock.Scaled, 0f, -1)]
    [InlineData(TimeClock.Unscaled, 0f, 30)]
    [InlineData(TimeClock.Realtime, 0.5f, 30)]
    public void CancelAfter_cancels_from_the_frame_loop_by_its_clock(TimeClock clock, float timeScale, int expectedFrame)
    {
        Time.TimeScale = timeScale;
        using var cts = Frames.CancelAfter(0.5f, clock);
        // The condition is never true, so only the token can end this task.
        var task = Frames.WaitUntil(() => false, cts.Token);
        Assert.Equal(expectedFrame, FrameOfCompletion(task, 200));
        if (expectedFrame > 0) Assert.True(task.IsCanceled);
    }

    [Fact]
    public void A_failed_task_that_is_not_awaited_is_logged_with_its_exception()
    {
        async Task FailLater()
        {
            await Frames.NextFrame();
            throw new InvalidOperationException("boom after a frame");
        }

        FailLater().Forget();
        Task.FromException(new InvalidOperationException("boom at once")).Forget();
        // The task that had already failed is logged within Forget, while FailLater is still
        // waiting for its frame. That is why it comes first in the log although it was forgotten
        // second.
        Assert.Single(_host.LogCapture.Errors);
        _host.RunFrame();

        var errors = _host.LogCapture.Errors.Select(e => e.Message).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.Contains("boom at once", errors[0], StringComparison.Ordinal);
        Assert.Contains("boom after a frame", errors[1], StringComparison.Ordinal);
        Assert.All(errors, m => Assert.Contains("not awaited", m, StringComparison.Ordinal));
    }

    [Fact]
    public void A_cancelled_task_that_is_not_awaited_is_not_a_failure()
    {
        using var cts = new CancellationTokenSource();
        // Forgotten while still pending, so the cancellation arrives after Forget has taken the
        // task.
        Frames.Delay(5f, cts.Token).Forget();
        cts.Cancel();
        _host.RunFrames(2);
        Assert.Empty(_host.LogCapture.Errors);
    }

    [Fact]
    public void An_async_void_method_that_fails_is_logged_and_the_loop_goes_on()
    {
        // An async void method has no task to carry its exception; it is posted to the context
        // that was current when the method started. With xunit's context in place the host would
        // not receive it.
        UseMainLoopContext();
        async void FailLater()
        {
            await Frames.NextFrame();
            throw new InvalidOperationException("async void boom");
        }

        FailLater();
        _host.RunFrames(3);
        var error = Assert.Single(_host.LogCapture.Errors);
        Assert.Contains("async void boom", error.Message, StringComparison.Ordinal);
        // All three frames were counted, so the exception did not stop the loop.
        Assert.Equal(3, Time.FrameCount);
    }
}
