namespace Engine.Tests.Rendering;

/// <summary>
/// The governor against a modelled frame: a fixed cost plus pixel work that grows with the
/// scale's square, stepped on a fake clock (each frame lasts what it cost, or 1/60 s when faster).
/// </summary>
public sealed class RenderScaleGovernorTests
{
    private const double Budget = 1.0 / 60;

    /// <summary>Runs <paramref name="seconds"/> of frames; <paramref name="cost"/> gives a frame's milliseconds at a scale and time.</summary>
    private static List<(double At, float Scale)> Run(RenderScaleGovernor g, double seconds, Func<float, double, double> cost, ref double clock)
    {
        var changes = new List<(double, float)>();
        var end = clock + seconds;
        while (clock < end)
        {
            var busy = cost(g.Scale, clock) / 1000.0;
            var real = Math.Max(busy, Budget);
            clock += real;
            if (g.OnFrame(busy, real)) changes.Add((clock, g.Scale));
        }

        return changes;
    }

    private static Func<float, double, double> Frame(double fixedMs, double pixelMsAtFull) => (s, _) => fixedMs + pixelMsAtFull * s * s;

    public static TheoryData<string, double, double, float, float> Loads => new()
    {
        // name, fixed ms, pixel ms at scale 1, lowest acceptable result, highest acceptable result
        { "fast enough at full size stays there", 6, 6, 1f, 1f },
        { "slightly slow steps down one tenth", 6, 11.5, 0.9f, 0.9f },
        { "pixel bound steps down to what holds 60", 4, 24, 0.7f, 0.7f },
        { "too slow anyway stops where lowering stops paying", 20, 20, 0.5f, 0.6f },
        { "partly pixel bound (a large window) steps down to what holds 60", 12, 18, 0.5f, 0.5f },
        { "mostly fixed cost does not blur for a few percent", 16, 3, 1f, 1f },
        { "bound by vertex work keeps the full picture", 30, 2, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void Settles_on_the_largest_scale_that_holds_the_rate(string name, double fixedMs, double pixelMs, float lowest, float highest)
    {
        var g = new RenderScaleGovernor(60);
        var clock = 0.0;
        Run(g, 30, Frame(fixedMs, pixelMs), ref clock);
        Assert.True(g.Scale >= lowest && g.Scale <= highest, $"{name}: settled on {g.Scale}");
        // Whatever it settled on holds the rate, unless nothing would.
        if (fixedMs + pixelMs * g.Floor * g.Floor <= Budget * 1000) Assert.True(fixedMs + pixelMs * g.Scale * g.Scale <= Budget * 1000 * 1.04, $"{name}: {g.Scale} does not hold 60");
    }

    [Fact]
    public void Nothing_changes_while_start_up_settles()
    {
        var g = new RenderScaleGovernor(60);
        var clock = 0.0;
        var changes = Run(g, RenderScaleGovernor.StartSettleSeconds - 0.1, Frame(30, 30), ref clock);
        Assert.Empty(changes);
        Assert.Equal(1f, g.Scale);
        changes = Run(g, 2, Frame(30, 30), ref clock);
        Assert.NotEmpty(changes);
    }

    [Fact]
    public void Comes_back_up_when_the_load_goes_away()
    {
        var g = new RenderScaleGovernor(60);
        var clock = 0.0;
        // A busy spell of 20 s (another program), then the game alone.
        Run(g, 40, (s, t) => t < 20 ? 6 + 24 * s * s : 3 + 8 * s * s, ref clock);
        Assert.Equal(1f, g.Scale);
    }

    [Fact]
    public void A_scale_just_out_of_reach_is_not_tried_over_and_over()
    {
        // 0.8 holds 60 (11 ms) and 0.9 looks affordable from its figure (14 ms predicted), but
        // the cost jumps there by 6 ms (a target size the driver handles badly): each raise is taken back.
        var g = new RenderScaleGovernor(60);
        var clock = 0.0;
        var changes = Run(g, 120, (s, _) => (s > 0.85f ? 10 : 4) + 11 * s * s, ref clock);
        Assert.Equal(0.8f, g.Scale);
        var raises = 0;
        for (var i = 1; i < changes.Count; i++)
            if (changes[i].Scale > changes[i - 1].Scale) raises++;
        // Holds of 3, 6, 12, 24 and 48 s fit 120 s about five times; a fixed hold would have tried some 25 times.
        Assert.InRange(raises, 1, 6);
        Assert.Equal(RenderScaleGovernor.LongestRaiseHold, g.RaiseHold);
    }

    [Fact]
    public void A_lowering_undone_by_a_load_change_is_tried_again_soon_and_a_useless_one_ever_later()
    {
        // The first stretch is light (a round still starting), so the next, full one makes its
        // lowering look useless; the real load is pixel work that 0.5 holds.
        var g = new RenderScaleGovernor(60);
        var clock = 0.0;
        var changes = Run(g, 25, (s, t) => (t < 3.2 ? 0.6 : 1.0) * (12 + 18 * s * s), ref clock);
        Assert.Contains(changes, c => c.Scale == 1f);
        Assert.Equal(0.5f, g.Scale);

        // Vertex bound: every lowering is taken back, each after a longer hold than the last.
        g = new RenderScaleGovernor(60);
        clock = 0.0;
        changes = Run(g, 120, Frame(30, 2), ref clock);
        var lowerings = changes.FindAll(c => c.Scale < 1f);
        Assert.InRange(lowerings.Count, 2, 5);
        for (var i = 2; i < lowerings.Count; i++)
            Assert.True(lowerings[i].At - lowerings[i - 1].At > lowerings[i - 1].At - lowerings[i - 2].At, "the holds grow");
        Assert.Equal(1f, g.Scale);
    }

    [Fact]
    public void A_raise_that_stops_holding_is_undone_even_while_lowerings_are_held_off()
    {
        var g = new RenderScaleGovernor(60);
        var clock = 0.0;
        var changes = Run(g, 16, (s, t) => t switch
        {
            < 5 => s > 0.95f ? 30 : 14, // too slow at full size; 0.7 holds
            < 8 => 20, // a heavier fight, at any scale: 0.6 buys nothing, so it is taken back and lowerings rest
            < 11.5 => 8, // a calm spell: room for 0.8
            _ => s > 0.75f ? 22 : 14, // the fight again: 0.8 does not hold, 0.7 does
        }, ref clock);
        Assert.Contains(changes, c => c.Scale == 0.6f);
        var raise = changes.FindIndex(c => c.At > 8 && c.Scale == 0.8f);
        Assert.True(raise >= 0, "the calm spell was used");
        // 0.7 was measured to hold before the raise: going back to it is no blind lowering, and
        // does not wait out the hold that the useless 0.6 started.
        var undo = changes[raise + 1];
        Assert.Equal(0.7f, undo.Scale);
        Assert.True(undo.At < 11.5 + 2.5, $"undone at {undo.At:0.0} s");
        Assert.Equal(0.7f, g.Scale);
    }

    [Fact]
    public void A_frame_rate_of_zero_leaves_the_scale_alone()
    {
        var g = new RenderScaleGovernor(0);
        var clock = 0.0;
        Assert.Empty(Run(g, 20, Frame(40, 40), ref clock));
        Assert.Equal(1f, g.Scale);
    }
    [Theory]
    // saved scale, floor, where it starts
    [InlineData(0.7f, 0.5f, 0.7f)]
    [InlineData(0.74f, 0.5f, 0.7f)]
    [InlineData(0.3f, 0.5f, 0.5f)]
    [InlineData(1f, 0.5f, 1f)]
    [InlineData(float.NaN, 0.5f, 1f)]
    public void Starts_from_the_scale_saved_last_time_within_its_floor(float saved, float floor, float start) =>
        Assert.Equal(start, new RenderScaleGovernor(60, floor, saved).Scale);

    [Fact]
    public void A_run_started_where_the_last_one_settled_holds_that_scale_from_its_first_frame()
    {
        // A large window: 12 ms fixed, 18 ms of pixels at full scale; the first run settles low.
        var first = new RenderScaleGovernor(60);
        var clock = 0.0;
        Run(first, 30, Frame(12, 18), ref clock);
        Assert.True(first.Scale < 1f);

        var second = new RenderScaleGovernor(60, startScale: first.Scale);
        clock = 0.0;
        var changes = Run(second, 30, Frame(12, 18), ref clock);
        Assert.Empty(changes);
        Assert.Equal(first.Scale, second.Scale);
    }

    [Fact]
    public void A_saved_scale_the_machine_no_longer_needs_is_raised_back()
    {
        var g = new RenderScaleGovernor(60, startScale: 0.6f);
        var clock = 0.0;
        Run(g, 60, Frame(4, 6), ref clock);
        Assert.Equal(1f, g.Scale);
    }

    [Fact]
    public void A_frame_mostly_of_fixed_cost_rises_from_the_floor_to_a_scale_that_holds()
    {
        // 9 ms that no scale changes (update, submission, canvases, upscale) and 9 ms of pixels at
        // full scale: 0.5 takes 11.25 ms, 0.7 13.4 ms. Grown whole with the area, 0.5's frame
        // would predict 16.2 ms at 0.6 and the governor would stay on its floor.
        var g = new RenderScaleGovernor(60, startScale: 0.5f);
        var clock = 0.0;
        Run(g, 60, Frame(9, 9), ref clock);
        Assert.InRange(g.Scale, 0.7f, 0.8f);
        Assert.True(9 + 9 * g.Scale * g.Scale <= Budget * 1000, $"{g.Scale} does not hold 60");
    }
}
