/*
 * Drives simulated touches through the input manager and checks which taps and holds it reports.
 * The first class presses, moves, runs frames and releases, then compares what the subscribed
 * streams recorded; the second taps once on screens of different widths to pin down the left and
 * right halves. Streams are subscribed to before the press, so nothing it sets off is missed.
 */
using System.Numerics;
using R3;

namespace Tollmark.Tests.Modules.Input;

/// <summary>Taps and holds, on a clock whose frames add up to whole seconds exactly (1/64 s).</summary>
public sealed class TapAndHoldTests : InputTest
{
    public TapAndHoldTests()
        : base(1080, 1920, 1f / 64f)
    {
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(64, true)] // exactly the tap time
    [InlineData(65, false)]
    public void A_release_within_the_tap_time_is_a_tap_and_a_longer_press_is_not(int framesHeld, bool tap)
    {
        var input = AddInput();
        var order = new List<string>();
        input.OnTap.Subscribe(_ => order.Add("tap")).AddTo(Bag);
        input.OnTapWithPosition.Subscribe(p => order.Add($"at {p.X},{p.Y}")).AddTo(Bag);
        input.OnLeftTap.Subscribe(_ => order.Add("left")).AddTo(Bag);
        input.OnRightTap.Subscribe(_ => order.Add("right")).AddTo(Bag);

        Press(200f, 300f);
        // The release takes a frame of its own, so one fewer is run here: 64 means 63 frames plus
        // the release, 64/64 = 1 s, still a tap, and 65 is one frame over.
        Host.RunFrames(framesHeld - 1);
        Release();

        // The order counts as well as the content: the plain tap, then its position, then its
        // side.
        Assert.Equal(tap ? ["tap", "at 200,300", "left"] : [], order);
    }

    [Fact]
    public void A_tap_follows_unscaled_time_so_a_paused_game_still_taps()
    {
        var input = AddInput();
        var taps = Record(input.OnTap);
        Time.TimeScale = 0f;

        Press(10f, 10f);
        Release();

        Assert.Single(taps);
    }

    [Fact]
    public void A_drag_released_in_time_is_a_tap_too()
    {
        var input = AddInput();
        var taps = Record(input.OnTapWithPosition);

        Press(100f, 100f);
        MoveTo(400f, 500f);
        MoveTo(900f, 900f);
        Release();

        // Only the release point is reported; the press point and the distance dragged play no
        // part.
        Assert.Equal([new Vector2(900f, 900f)], taps);
    }

    [Fact]
    public void A_hold_reports_its_length_in_game_time_and_IsPressed_spans_the_press()
    {
        var input = AddInput();
        var started = Record(input.OnHoldStarted);
        var released = Record(input.OnHoldReleased);
        var pressed = Record(input.IsPressed);

        Press(500f, 500f);
        Assert.Single(started);
        Assert.True(input.IsPressed.Value);
        Host.RunFrames(32);
        Time.TimeScale = 0.5f;
        Host.RunFrames(31);
        Release();

        // 32 frames at full speed, then 32 (the release's among them) at half speed: 0.5 + 0.25 s of game time.
        Assert.Equal([0.75f], released);
        // The first false is the current value, handed over on subscribing, before any press.
        Assert.Equal([false, true, false], pressed);
    }
}

/// <summary>Which half of the screen a tap lands in: x above half the width (halved as an integer) is the right.</summary>
public sealed class TapSideTests
{
    /// <summary>
    /// 1081 halves to 540, not 540.5, so x = 540.5 is already beyond the middle, while x = 540
    /// equals it and counts as left.
    /// </summary>
    [Theory]
    [InlineData(1081, 540.5f, true)]
    [InlineData(1081, 540f, false)]
    [InlineData(1080, 540f, false)]
    [InlineData(1080, 540.01f, true)]
    [InlineData(720, 0f, false)]
    [InlineData(720, 719f, true)]
    public void A_tap_is_right_only_beyond_the_middle(int width, float x, bool right)
    {
        using var test = new Screen(width);
        var sides = new List<string>();
        var input = test.Input();
        using var a = input.OnLeftTap.Subscribe(_ => sides.Add("left"));
        using var b = input.OnRightTap.Subscribe(_ => sides.Add("right"));

        test.Tap(x, 400f);

        Assert.Equal([right ? "right" : "left"], sides);
    }

    /// <summary>
    /// The width comes from the theory's data, which xUnit passes to the method and not to the
    /// constructor, so the test makes its fixture itself instead of inheriting it.
    /// </summary>
    private sealed class Screen(int width) : InputTest(width, 1280)
    {
        public Tollmark.Modules.Input.MInput Input() => AddInput();

        public void Tap(float x, float y)
        {
            Press(x, y);
            Release();
        }
    }
}
