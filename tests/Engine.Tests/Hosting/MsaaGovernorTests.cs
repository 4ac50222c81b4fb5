/*
 * Feeds MsaaGovernor simulated frame times and checks when it decides to turn anti-aliasing off: a
 * lasting rate below the minimum does it, a slow start or a short dip does not, and the decision
 * is reported once.
 */
namespace Engine.Tests.Hosting;

public sealed class MsaaGovernorTests
{
    private static bool Play(MsaaGovernor governor, double fps, double seconds)
    {
        var decided = false;
        // The non-short-circuit |= keeps feeding frames after a decision; with || the governor
        // would see no more of them.
        for (var t = 0.0; t < seconds; t += 1.0 / fps) decided |= governor.OnFrame(1.0 / fps);
        return decided;
    }

    [Theory]
    [InlineData(60, false)]
    [InlineData(45, false)]
    [InlineData(30, true)]
    [InlineData(12, true)]
    public void Anti_aliasing_stays_on_while_the_frame_rate_allows_it(double fps, bool turnedOff)
    {
        var governor = new MsaaGovernor(40f);
        Assert.Equal(turnedOff, Play(governor, fps, 10));
        Assert.Equal(turnedOff, governor.TurnedOff);
        if (turnedOff) Assert.InRange(governor.MeasuredFps, fps - 1, fps + 1);
    }

    [Fact]
    public void A_slow_start_is_forgiven_and_the_decision_is_made_once()
    {
        var governor = new MsaaGovernor(40f);
        Assert.False(governor.OnFrame(0.9)); // loading the first frame
        Assert.False(Play(governor, 10, 2)); // compiling shaders
        Assert.False(Play(governor, 60, 5));
        // About 42 slow frames must not decide; the five-second stretch below must.
        Assert.False(Play(governor, 20, 2.1)); // one slow stretch is a hitch
        Assert.False(Play(governor, 60, 3));

        Assert.True(Play(governor, 20, 5));
        Assert.False(Play(governor, 20, 5)); // already off: nothing more to decide
        Assert.False(Play(governor, 60, 3));
        Assert.True(governor.TurnedOff);
    }

    /// <summary>
    /// About 100 frames at 5 fps, yet no rate is below zero.
    /// </summary>
    [Fact]
    public void A_minimum_of_zero_never_turns_it_off() => Assert.False(Play(new MsaaGovernor(0f), 5, 20));
}
