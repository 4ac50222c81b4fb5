namespace Engine.Tests.Hosting;

public sealed class FramePacerTests
{
    private const double Period = 1.0 / 60;

    /// <summary>Runs frames that take the given seconds to make, waiting as the pacer says; the average period.</summary>
    private static double AveragePeriod(params double[] busy)
    {
        var pacer = new FramePacer();
        var now = 0.0;
        pacer.WaitAfter(now, Period);
        const int Frames = 600;
        for (var i = 0; i < Frames; i++)
        {
            now += busy[i % busy.Length];
            now += pacer.WaitAfter(now, Period);
        }

        return now / Frames;
    }

    [Theory]
    [InlineData(0.010, 0.010)] // steady and quick: exactly the target
    [InlineData(0.018, 0.012)] // wobbling around the target, under it on average: still the target
    [InlineData(0.019, 0.010, 0.012)]
    public void Frames_that_fit_on_average_keep_the_target_rate(params double[] busy) =>
        Assert.Equal(Period, AveragePeriod(busy), 5);

    [Fact]
    public void Frames_slower_than_the_target_run_as_fast_as_they_can_without_bursts_after_a_stall()
    {
        Assert.Equal(0.020, AveragePeriod(0.020), 6);

        // A stall of half a second is not made up with a run of frames without waits.
        var pacer = new FramePacer();
        pacer.WaitAfter(0, Period);
        var now = 0.5;
        Assert.Equal(0, pacer.WaitAfter(now, Period));
        now += 0.005;
        Assert.Equal(Period - 0.005, pacer.WaitAfter(now, Period), 6);
    }
}
