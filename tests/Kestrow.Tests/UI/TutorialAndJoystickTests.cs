/*
 * Checks the tutorial's finger hints and the on-screen joystick by the positions and scales they
 * give their rects. Finger builds the rect that the hint tests animate, and each test adds one
 * hint script to it. Some tests ask the script directly for a position or offset, others run
 * frames and sample the rect. The joystick test builds its own small tree and calls the script
 * without running frames.
 */
using System.Numerics;
using Kestrow.UI;

namespace Kestrow.Tests.UI;

public sealed class TutorialAndJoystickTests : ScreensTest
{
    /// <summary>
    /// The arguments shape the parent, not the finger. The finger is 100 by 100 and anchored to the
    /// parent's zero corner, so its AnchoredPosition is measured from there.
    /// </summary>
    private RectTransform Finger(Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var parent = UiObjects.CreateStretched(Canvas.Transform, "Parent");
        parent.AnchorMin = anchorMin;
        parent.AnchorMax = anchorMax;
        parent.SizeDelta = size;
        return UiObjects.RequireRect(new SceneObject("Finger", parent.Transform)).Place(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
    }

    [Fact]
    public void The_figure_of_eight_starts_at_its_right_end_and_stands_still_while_paused()
    {
        var finger = Finger(Vector2.Zero, Vector2.One, Vector2.Zero);
        var eight = finger.With<UIElementTutor8>();
        eight.FingerRT = finger;
        // 200 times the square root of 2 is about 282.8, the farthest point to the right.
        Assert.Equal(200f * MathF.Sqrt(2f), eight.PositionAt(0f).X, 3);
        Assert.Equal(0f, eight.PositionAt(0f).Y, 3);
        Assert.Equal(0f, eight.PositionAt(MathF.PI / 4f).X, 3); // the crossing point, a quarter period on

        // Ten running frames first, so the pause catches the finger in motion and not at rest in
        // its starting place.
        Host.RunFrames(10);
        Time.TimeScale = 0f;
        var at = finger.AnchoredPosition;
        Host.RunFrames(10);
        Assert.Equal(at, finger.AnchoredPosition);
    }

    [Fact]
    public void A_swipe_takes_its_directions_in_turn_normalised_and_a_zero_direction_does_not_move()
    {
        var finger = Finger(Vector2.Zero, Vector2.One, Vector2.Zero);
        var swipe = finger.With<UIElementTutorSwipeTo>();
        swipe.SwipeDistance = 100f;
        // The second direction has length 2 and must still give 100, not 200. The zero one has no
        // length to divide by and must give a zero offset.
        swipe.SwipeDirections.AddRange([new Vector2(1, 0), new Vector2(0, 2), Vector2.Zero]);

        Assert.Equal(new Vector2(100, 0), swipe.GetNextMovementOffset());
        Assert.Equal(new Vector2(0, 100), swipe.GetNextMovementOffset());
        Assert.Equal(Vector2.Zero, swipe.GetNextMovementOffset());
        // The fourth call wraps round to the first direction, which shows that the zero direction
        // used up a turn of its own.
        Assert.Equal(new Vector2(100, 0), swipe.GetNextMovementOffset());
    }

    [Fact]
    public void The_drag_hint_spans_a_stretched_parent_too()
    {
        // A stretched parent has a size delta of 0: the finger still travels its laid-out width.
        RectTransform finger = null!;
        Build(() =>
        {
            finger = Finger(Vector2.Zero, Vector2.One, Vector2.Zero);
            var drag = finger.With<UIElementTutorDragTo>();
            drag.FingerRT = finger;
        });
        var xs = new List<float>();
        // A hundred frames, about 1.7 s, are enough for the finger to be seen near both ends of
        // its path.
        for (var i = 0; i < 100; i++)
        {
            Host.RunFrame();
            xs.Add(finger.AnchoredPosition.X);
        }

        // The canvas is 1080 units wide, compared here to the nearest whole unit. The finger must
        // also have been within 30 units of the start.
        Assert.Equal(1080f, xs.Max(), 0);
        Assert.True(xs.Min() < 30f);
    }

    [Fact]
    public void The_hold_hint_keeps_pressing_on_real_time_while_the_game_is_paused()
    {
        RectTransform finger = null!;
        UIElementTutorHoldTo hold = null!;
        Build(() =>
        {
            finger = Finger(Vector2.Zero, Vector2.One, Vector2.Zero);
            var image = finger.With<Image>();
            hold = finger.With<UIElementTutorHoldTo>();
            (hold.FingerRT, hold.FingerImage1) = (finger, image);
        });
        // Set after the build, so all the sampled frames run with game time stopped.
        Time.TimeScale = 0f;
        var scales = new List<float>();
        // 170 frames are about 2.8 s, room for the press, the hold and the release.
        for (var i = 0; i < 170; i++)
        {
            Host.RunFrame();
            scales.Add(finger.LocalScale.X);
        }

        Assert.InRange(scales.Min(), 0.69f, 0.75f);
        // Frames below 0.72 count as held; 55 to 70 of them are about 0.9 to 1.2 s.
        var pressedFrames = scales.Count(s => s < 0.72f);
        Assert.InRange(pressedFrames, 55, 70); // held about a second
    }

    [Fact]
    public void The_joystick_base_lands_under_the_finger_and_a_full_deflection_moves_the_handle_half_the_zone()
    {
        var root = UiObjects.CreateStretched(Canvas.Transform, "Joystick");
        // Anchored to the zero corner of the full-size root, so its AnchoredPosition can be
        // compared directly with the finger's place in canvas units.
        var whole = UiObjects.RequireRect(new SceneObject("Whole", root.Transform)).Place(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(300, 300));
        var zone = UiObjects.RequireRect(new SceneObject("Zone", whole.Transform)).Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        var handle = UiObjects.RequireRect(new SceneObject("Handle", whole.Transform)).Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(50, 50));
        var joystick = root.With<UIElementJoystick>();
        (joystick.JoystickObject, joystick.WholeJoystickRT, joystick.JoystickHandleRT, joystick.HandleZone) = (whole.SceneObject, whole, handle, zone);

        // The zone is 200 wide, so a deflection of 1 moves the handle 100 and one of 0.5 moves it
        // 50, on each axis separately.
        joystick.SetHandle(Vector2.UnitX);
        Assert.Equal(new Vector2(100, 0), handle.AnchoredPosition);
        joystick.SetHandle(new Vector2(-0.5f, 0.5f));
        Assert.Equal(new Vector2(-50, 50), handle.AnchoredPosition);

        // The finger's screen pixels become canvas units: on a 540-wide window one unit is half a pixel.
        Host.Runtime.Screen.SetSize(540, 960);
        // The canvas is 1080 units across 540 pixels, a factor of 2: pixel (150, 200) becomes
        // (300, 400).
        joystick.ShowJoystick(new Vector2(150, 200));
        Assert.True(joystick.IsShown);
        Assert.Equal(new Vector2(300, 400), whole.AnchoredPosition);
        joystick.HideJoystick();
        Assert.False(joystick.IsShown);
    }
}
