/*
 * Checks where RectTransform puts elements on screen, for canvases designed at 1080 × 1920 units
 * and shown on screens of several sizes. A test places a rectangle by anchors, pivot, position and
 * size and then reads its pixel rectangle, which must be current at once, without a frame being
 * run after the change. On the default 540 × 960 screen a unit is half a pixel, so expected pixels
 * are halved units, measured from the lower-left corner with y going up. AssertRect does the
 * comparing of whole rectangles.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class LayoutTests : UiHost
{
    /// <summary>
    /// An element's size is the span between its anchors plus sizeDelta, and its pivot sits at the
    /// matching point between the anchors plus anchoredPosition. In the fourth row the span is 1080
    /// × 0, so the size is 980 × 200 units; the pivot is at (540, 1920 - 50), the left edge at 540
    /// - 490 = 50 and the bottom at 1870 - 200 = 1670. Halved, that is (25, 835, 490, 100).
    /// </summary>
    public static TheoryData<int, int, float, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // screen, match, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> screen rect (pixels)
        { 540, 960, 0f, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new Rect(220, 455, 100, 50) },
        { 540, 960, 0f, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new Rect(5, 10, 50, 25) },
        { 540, 960, 0f, Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 100), new Rect(485, 905, 50, 50) },
        { 540, 960, 0f, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -50), new(-100, 200), new Rect(25, 835, 490, 100) },
        { 540, 960, 0f, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-10, -10), new(-40, -60), new Rect(5, 10, 520, 930) },
        // Same design on a 720 × 1280 screen matched by height: scale 2/3.
        { 720, 1280, 1f, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300, 150), new Rect(260, 590, 200, 100) },
        // A square screen matched by width: the canvas is 1080 × 1080 at scale 1.
        { 1080, 1080, 0f, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0, 40), new(200, 80), new Rect(440, 40, 200, 80) },
        // The same screen matched by height: the canvas is 1920 wide at scale 0.5625.
        { 1080, 1080, 1f, new(1f, 0.5f), new(1f, 0.5f), new(1f, 0.5f), Vector2.Zero, new(320, 160), new Rect(900, 495, 180, 90) },
        // Landscape, half way: scale 2^((log2(1920/1080) + log2(1080/1920)) / 2) = 1.
        { 1920, 1080, 0.5f, new(0.25f, 0.25f), new(0.75f, 0.75f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(480, 270, 960, 540) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rectangles_land_where_anchors_pivot_position_and_size_put_them(
        int w, int h, float match, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Rect expected)
    {
        Host.Runtime.Screen.SetSize(w, h);
        var canvas = UiObjects.CreateCanvas("C", match);
        var rect = new SceneObject("E", canvas.Transform).AddScript<RectTransform>().Place(anchorMin, anchorMax, pivot, position, size);

        AssertRect(expected, rect.GetScreenRect());
    }

    [Fact]
    public void Offsets_are_the_corners_relative_to_the_anchors_and_setting_them_keeps_the_other_corner()
    {
        var canvas = NewCanvas();
        var rect = new SceneObject("E", canvas.Transform).AddScript<RectTransform>()
            .Place(new Vector2(0.2f, 0.2f), new Vector2(0.8f, 0.4f), new Vector2(0.25f, 0.5f), new Vector2(30, 40), new Vector2(100, 60));
        // The lower-left offset is the position minus pivot × size: 30 - 0.25 × 100 = 5 and 40 -
        // 0.5 × 60 = 10. The upper-right one adds the remaining share of the size: 30 + 75 and 40
        // + 30.
        Assert.Equal(new Vector2(30 - 25, 40 - 30), rect.OffsetMin);
        Assert.Equal(new Vector2(30 + 75, 40 + 30), rect.OffsetMax);
        var before = rect.GetScreenRect();

        // Moving this corner from (5, 10) to (0, 18) while the other stays at (105, 70) means the
        // size has to become 105 × 52 and the anchored position has to shift with it.
        rect.OffsetMin = new Vector2(0, 18); // raise only the lower-left corner (like a raised button face)
        var after = rect.GetScreenRect();
        Assert.Equal(before.XMax, after.XMax, 3);
        Assert.Equal(before.YMax, after.YMax, 3);
        Assert.Equal(108f, after.X, 3); // the anchor's x (0.2 × 1080 units = 108 px) plus no offset
        Assert.Equal(201f, after.Y, 3); // the anchor's y (0.2 × 1920 units = 192 px) plus 18 units
    }

    [Fact]
    public void Children_follow_their_parents_scale_and_rotation_about_the_pivot()
    {
        var canvas = NewCanvas();
        var parent = UiObjects.CreateChild(canvas.Transform, "P", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        var child = UiObjects.CreateChild(parent.Transform, "C", new Vector2(1f, 0.5f), new Vector2(-50, 0), new Vector2(100, 100));
        var centre = new Vector2(270, 480);
        // The child hangs on the parent's right edge, 200 units from the pivot, and is pulled back
        // by 50. Its centre is therefore 150 units or 75 pixels to the right, and half its
        // 50-pixel width comes off for the left edge.
        AssertRect(new Rect(centre.X + 100 - 25 - 25, centre.Y - 25, 50, 50), child.GetScreenRect());

        parent.LocalScale = new Vector2(2, 2);
        // Scaling acts on the distance as well as the size: 150 units become 300, or 150 pixels,
        // and the child grows to 100 × 100 pixels.
        AssertRect(new Rect(centre.X + 2 * 150 * 0.5f - 50, centre.Y - 50, 100, 100), child.GetScreenRect());

        parent.LocalScale = Vector2.One;
        parent.LocalRotationDegrees = 90;
        // The child's centre (150, 0) from the parent's pivot turns to (0, 150): straight up.
        var r = child.GetScreenRect();
        // Only the centre is compared after the turn. The point checks below then confirm that hit
        // testing follows the rotation and that the old place is empty.
        Assert.Equal(centre.X, r.Center.X, 2);
        Assert.Equal(centre.Y + 75, r.Center.Y, 2);
        Assert.True(child.ContainsScreenPoint(centre + new Vector2(0, 75)));
        Assert.False(child.ContainsScreenPoint(centre + new Vector2(75, 0)));
    }

    [Fact]
    public void Local_position_moves_the_pivot_relative_to_the_parent_pivot()
    {
        var canvas = NewCanvas();
        var parent = UiObjects.CreateChild(canvas.Transform, "P", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var handle = UiObjects.CreateChild(parent.Transform, "H", Vector2.Zero, Vector2.Zero, new Vector2(50, 50));
        // The handle is anchored to the parent's lower-left corner, which lies 200 units left of
        // and below the parent's central pivot, so a zero anchored position reads as (-200, -200).
        Assert.Equal(new Vector2(-200, -200), handle.LocalPosition);

        handle.LocalPosition = new Vector2(100, 0);
        // Setting the local position is turned back into an anchored one by subtracting the
        // anchor's place: 100 + 200 and 0 + 200.
        Assert.Equal(new Vector2(300, 200), handle.AnchoredPosition);
        Assert.Equal(new Vector2(270 + 50, 480), handle.GetScreenRect().Center);
    }

    [Fact]
    public void Layout_follows_a_window_resize_and_is_not_recomputed_when_nothing_changed()
    {
        var canvas = NewCanvas();
        var rect = UiObjects.CreateStretched(canvas.Transform, "Full");
        AssertRect(new Rect(0, 0, 540, 960), rect.GetScreenRect());
        // The stamp stands for one computed layout. It must survive idle frames and repeated
        // reads, and change once the screen size does.
        var stamp = rect.LayoutStamp;
        Host.RunFrames(3);
        _ = rect.GetScreenRect();
        Assert.Equal(stamp, rect.LayoutStamp);

        Host.Runtime.Screen.SetSize(720, 1280);
        AssertRect(new Rect(0, 0, 720, 1280), rect.GetScreenRect());
        Assert.NotEqual(stamp, rect.LayoutStamp);
    }

    [Fact]
    public void Moving_an_element_to_another_parent_relayouts_it_there()
    {
        var canvas = NewCanvas();
        var left = UiObjects.CreateChild(canvas.Transform, "L", new Vector2(0, 0.5f), new Vector2(200, 0), new Vector2(400, 400));
        var right = UiObjects.CreateChild(canvas.Transform, "R", new Vector2(1, 0.5f), new Vector2(-200, 0), new Vector2(400, 400));
        var item = UiObjects.CreateChild(left.Transform, "I", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        Assert.Equal(100f, item.GetScreenRect().Center.X, 3);

        // Without keeping the world pose, the item retains its anchors and offset and so lands in
        // the middle of its new parent. That centre is 1080 - 200 = 880 units, or 440 pixels,
        // against 200 units, or 100 pixels, before.
        item.Transform.SetParent(right.Transform, keepWorldPose: false);
        Assert.Equal(440f, item.GetScreenRect().Center.X, 3);
        Assert.Same(canvas, item.Canvas);
    }

    [Fact]
    public void Constant_pixel_size_makes_one_unit_one_pixel_times_the_factor()
    {
        var canvas = NewCanvas();
        var scaler = canvas.GetScript<CanvasScaler>()!;
        scaler.Mode = CanvasScaleMode.ConstantPixelSize;
        var rect = UiObjects.CreateChild(canvas.Transform, "E", Vector2.Zero, new Vector2(100, 100), new Vector2(20, 20));
        // The reference size no longer counts: the centre is at pixel 100 and half of 20 comes
        // off, giving 90. With factor 2 the centre is at 200 and the size 40, giving 180, and the
        // earlier read must not leave an old layout behind.
        AssertRect(new Rect(90, 90, 20, 20), rect.GetScreenRect());
        scaler.ScaleFactor = 2;
        AssertRect(new Rect(180, 180, 40, 40), rect.GetScreenRect());
    }

    /// <summary>
    /// Scaling leaves small float errors, so each of the four values may be off by just under 0.01
    /// pixel. The message prints both rectangles because a bare true/false check would hide them.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f &&
            MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
