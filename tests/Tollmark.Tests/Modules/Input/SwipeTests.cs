/*
 * Checks when the input module recognises swipes, in the four directions and in any direction. The
 * first swipe of a gesture needs a shorter travel than the later ones: 324 then 486 pixels on an
 * axis, 432 then 540 for the free direction. Turning back, resting or slowing down re-arms the
 * detection, so the shorter distance applies again from that point. The tests pick travels that
 * lie between the two distances to tell which one was used.
 */
using System.Numerics;
using R3;

namespace Tollmark.Tests.Modules.Input;

/// <summary>Swipes on a 1080 × 1920 portrait screen, where the distance factor is 1.</summary>
public sealed class SwipeTests : InputTest
{
    public enum Kind
    {
        Right,
        Left,
        Up,
        Down,
        Free,
    }

    /// <summary>
    /// The list gains one entry per swipe and is returned live, so a caller can check its count
    /// again after each further gesture.
    /// </summary>
    private List<int> Counter(Tollmark.Modules.Input.MInput input, Kind kind)
    {
        var fired = new List<int>();
        if (kind == Kind.Free)
        {
            input.OnSwipe.Subscribe(_ => fired.Add(1)).AddTo(Bag);
            return fired;
        }

        var signal = kind switch
        {
            Kind.Right => input.OnSwipeRight,
            Kind.Left => input.OnSwipeLeft,
            Kind.Up => input.OnSwipeUp,
            _ => input.OnSwipeDown,
        };
        signal.Subscribe(_ => fired.Add(1)).AddTo(Bag);
        return fired;
    }

    /// <summary>A gesture from <paramref name="start"/> in big jumps along <paramref name="direction"/>, to each total travel in turn.</summary>
    private void Gesture(Vector2 start, Vector2 direction, params float[] travels)
    {
        // The travels are totals from the start, not steps, and each takes one frame. The jumps
        // are large so that the finger does not slow down, which would re-arm the swipe.
        Press(start.X, start.Y);
        foreach (var t in travels)
        {
            var p = start + direction * t;
            MoveTo(p.X, p.Y);
        }

        Release();
    }

    [Theory]
    [InlineData(Kind.Right, 100f, 960f, 1f, 0f, 324f, 486f)]
    [InlineData(Kind.Left, 1000f, 960f, -1f, 0f, 324f, 486f)]
    [InlineData(Kind.Up, 540f, 100f, 0f, 1f, 324f, 486f)]
    [InlineData(Kind.Down, 540f, 1800f, 0f, -1f, 324f, 486f)]
    [InlineData(Kind.Free, 100f, 100f, 0f, 1f, 432f, 540f)]
    [InlineData(Kind.Free, 100f, 100f, 0.6f, 0.8f, 432f, 540f)]
    public void The_first_swipe_of_a_gesture_and_the_later_ones_need_their_own_distances(
        Kind kind, float x, float y, float dx, float dy, float first, float later)
    {
        var input = AddInput();
        var fired = Counter(input, kind);
        var start = new Vector2(x, y);
        var dir = new Vector2(dx, dy);

        // Three gestures add up: one pixel short of the first distance gives none, one pixel short
        // of the later distance gives one, and reaching both gives two more, three in all. Each
        // new press starts again with the first distance.
        Gesture(start, dir, first - 1f);
        Assert.Empty(fired);

        Gesture(start, dir, first, first + later - 1f);
        Assert.Single(fired);

        Gesture(start, dir, first, first + later);
        Assert.Equal(3, fired.Count);
    }

    [Fact]
    public void A_free_direction_swipe_carries_the_unit_vector_of_its_travel()
    {
        var input = AddInput();
        var swipes = Record(input.OnSwipe);

        // 300 is short of the 432 needed and 450 is past it, so one swipe fires, along (3, 4) / 5
        // = (0.6, 0.8).
        Gesture(new Vector2(100f, 100f), Vector2.Normalize(new Vector2(3f, 4f)), 300f, 450f);

        var swipe = Assert.Single(swipes);
        Assert.Equal(0.6f, swipe.X, 4);
        Assert.Equal(0.8f, swipe.Y, 4);
    }

    [Theory]
    [InlineData(0.55f, 486f)]
    [InlineData(0f, 1920f)] // zero: the full screen height
    public void A_later_vertical_swipe_needs_the_second_sensitivity_or_the_full_height_when_it_is_zero(float second, float needed)
    {
        var input = AddInput(i => i.SecondVerticalSwipeSensitivity = second);
        var ups = Record(input.OnSwipeUp);
        var start = new Vector2(540f, 10f);

        Gesture(start, Vector2.UnitY, 324f, 324f + needed - 1f);
        Assert.Single(ups);
        // With 1920 needed the finger ends at y = 2254, above the top of the screen, and the
        // travel there still counts.
        Gesture(start, Vector2.UnitY, 324f, 324f + needed);
        Assert.Equal(3, ups.Count);
    }

    [Fact]
    public void Turning_back_on_an_axis_re_arms_it_from_the_turning_point()
    {
        var input = AddInput();
        var rights = Record(input.OnSwipeRight);
        var lefts = Record(input.OnSwipeLeft);

        Press(100f, 960f);
        MoveTo(424f, 960f);
        // This adds 276 to the right, too little for a later swipe, and moves the turning point to
        // 700. From there 377 is 323 away and 376 is the full 324.
        MoveTo(700f, 960f);
        Assert.Single(rights);
        // Back the other way: the first-swipe distance from the turn at 700, not the later one.
        MoveTo(377f, 960f);
        Assert.Empty(lefts);
        MoveTo(376f, 960f);
        Assert.Single(lefts);
        Release();

        // Going on the same way instead needs the later distance.
        Press(500f, 960f);
        MoveTo(824f, 960f);
        // Another 324 the same way would be enough if the axis were re-armed, but it is short of
        // 486. The total of two is therefore one swipe from each press.
        MoveTo(1148f, 960f);
        Assert.Equal(2, rights.Count);
    }

    [Fact]
    public void Turning_back_re_arms_the_free_direction_too()
    {
        var input = AddInput();
        var swipes = Record(input.OnSwipe);

        Press(540f, 100f);
        MoveTo(540f, 532f);
        Assert.Single(swipes);
        // Straight back down: the first distance (432) from 532 is enough.
        MoveTo(540f, 100f);
        Assert.Equal(2, swipes.Count);
        Assert.Equal(-1f, swipes[1].Y, 4);
    }

    /// <summary>
    /// At 60 frames per second 20 frames are 0.33 seconds, inside the window, and 31 are 0.52
    /// seconds, just past it.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(20, false)]
    [InlineData(31, true)] // the look-back window of half a second has passed
    public void Holding_the_finger_still_re_arms_both_axes_where_it_rests(int stillFrames, bool rearmed)
    {
        var input = AddInput();
        var rights = Record(input.OnSwipeRight);
        var ups = Record(input.OnSwipeUp);

        Press(100f, 100f);
        MoveTo(424f, 424f);
        Assert.Single(rights);
        Assert.Single(ups);
        Host.RunFrames(stillFrames);
        // Only the first-swipe distance from the resting place: enough only if re-armed.
        MoveTo(748f, 748f);

        Assert.Equal(rearmed ? 2 : 1, rights.Count);
        Assert.Equal(rearmed ? 2 : 1, ups.Count);
    }

    [Fact]
    public void A_slow_frame_re_arms_the_free_direction_at_the_finger()
    {
        var input = AddInput();
        var swipes = Record(input.OnSwipe);

        Press(540f, 100f);
        MoveTo(540f, 532f);
        Assert.Single(swipes);
        // A frame of little movement re-arms; from there the first distance (432) does.
        MoveTo(540f, 550f);
        MoveTo(540f, 982f);
        Assert.Equal(2, swipes.Count);
    }
}
