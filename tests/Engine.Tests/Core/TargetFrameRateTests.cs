namespace Engine.Tests.Core;

public sealed class TargetFrameRateTests
{
    [Fact]
    public void The_target_frame_rate_is_settable_at_run_time_and_tells_the_host_only_of_real_changes()
    {
        using var host = new HeadlessHost();
        var seen = new List<int>();
        host.Runtime.Time.TargetFrameRateChanged += seen.Add;

        Assert.Equal(60, Time.TargetFrameRate);
        Time.TargetFrameRate = 60;
        Time.TargetFrameRate = 30;
        Time.TargetFrameRate = -5;
        host.RunFrames(2);

        // A negative rate means "unlimited" (0), as the window host's frame limiter takes it.
        Assert.Equal(0, Time.TargetFrameRate);
        Assert.Equal([30, 0], seen);
    }
}
