/*
 * Checks the haptics recorder, which turns each pattern or vibration into a request stamped with
 * frame and time, announces it through an event and keeps a bounded list. The tests call the
 * current instance of a headless host and advance time by running frames. One of them swaps that
 * host for a release build, and so has to fetch the current instance again.
 */
namespace Engine.Tests.Haptics;

public sealed class HapticsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Patterns_and_vibrations_are_recorded_in_order_with_their_time()
    {
        var haptics = Engine.Haptics.Haptics.Current;
        var announced = new List<HapticRequest>();
        haptics.Requested += announced.Add;
        haptics.PlayPattern(HapticPattern.HeavyImpact);
        _host.RunFrames(3);
        haptics.Vibrate(10, 10);
        haptics.Vibrate(500, 999);

        Assert.Equal(
            [(HapticRequestKind.Pattern, HapticPattern.HeavyImpact), (HapticRequestKind.Vibration, HapticPattern.None), (HapticRequestKind.Vibration, HapticPattern.None)],
            haptics.Requests.Select(r => (r.Kind, r.Pattern)));
        Assert.Equal((10, 10), (haptics.Requests[1].DurationMs, haptics.Requests[1].Amplitude));
        // An amplitude of 999 is accepted and capped at 255, unlike a negative duration, which
        // throws.
        Assert.Equal(255, haptics.Requests[2].Amplitude);
        // Three frames ran before this vibration, so it carries frame 3 and three frame times of
        // elapsed time.
        Assert.Equal(3, haptics.Requests[1].Frame);
        Assert.Equal(3 * _host.FrameTime, haptics.Requests[1].Realtime, 6);
        Assert.Equal(haptics.Requests, announced);
    }

    [Fact]
    public void Patterns_are_unsupported_on_desktop_until_set()
    {
        var haptics = Engine.Haptics.Haptics.Current;
        Assert.False(haptics.PatternsSupported);
        haptics.PatternsSupported = true;
        Assert.True(haptics.PatternsSupported);
    }

    [Fact]
    public void Bad_requests_are_refused()
    {
        var haptics = Engine.Haptics.Haptics.Current;
        Assert.Throws<ArgumentOutOfRangeException>(() => haptics.Vibrate(-1, 10));
        // The cast yields a value outside the enum, which the compiler lets through, so the check
        // has to happen at run time.
        Assert.Throws<ArgumentOutOfRangeException>(() => haptics.PlayPattern((HapticPattern)42));
        // Refusal comes before recording, so a bad call leaves no trace in the list.
        Assert.Empty(haptics.Requests);
    }

    [Fact]
    public void The_indicator_stays_lit_at_least_a_fifth_of_a_second_and_only_in_a_development_build()
    {
        var haptics = Engine.Haptics.Haptics.Current;
        haptics.Vibrate(10, 10);
        Assert.True(haptics.IndicatorLit);
        // The vibration lasts only 10 ms, but the light holds for 0.2 s. At about 60 frames a
        // second, 11 frames are 0.18 s, still lit, and 13 are 0.22 s, out.
        _host.RunFrames(11);
        Assert.True(haptics.IndicatorLit);
        _host.RunFrames(2);
        Assert.False(haptics.IndicatorLit);

        _host.Dispose();
        using var release = new HeadlessHost(new EngineOptions { IsDevelopmentBuild = false });
        Engine.Haptics.Haptics.Current.Vibrate(1000, 100);
        Assert.False(Engine.Haptics.Haptics.Current.IndicatorLit);
        // Without a development build only the light is withheld; the request is still recorded.
        Assert.Single(Engine.Haptics.Haptics.Current.Requests);
    }

    [Fact]
    public void The_record_keeps_only_the_latest_requests()
    {
        var haptics = Engine.Haptics.Haptics.Current;
        // The duration doubles as a serial number: ten calls too many push out 0 to 9, so the
        // oldest one kept is 10.
        for (var i = 0; i < Engine.Haptics.Haptics.MaxRecorded + 10; i++) haptics.Vibrate(i, 1);
        Assert.Equal(Engine.Haptics.Haptics.MaxRecorded, haptics.Requests.Count);
        Assert.Equal(10, haptics.Requests[0].DurationMs);
    }
}
