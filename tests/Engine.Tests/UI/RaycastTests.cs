/*
 * Checks which graphic the event system reports under a screen point, and in what order. Tests
 * stack images around the canvas centre, change an order, a flag or a shape, and raycast again at
 * once, so a result must reflect the scene as it stands without a frame in between. Raycast gives
 * the topmost hit, with IsValid false when there is none, and RaycastAll fills the caller's list.
 * Elements are placed in canvas units but hit in pixels, so raycast points go through Px.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class RaycastTests : UiHost
{
    private static readonly Vector2 Centre = new(540, 960);

    /// <summary>
    /// The same point as Centre in pixels, (270, 480). Use Centre for building and this one for
    /// raycasting.
    /// </summary>
    private static Vector2 CentrePx => Px(540, 960);

    [Fact]
    public void The_last_drawn_target_wins_and_all_hits_come_topmost_first()
    {
        var canvas = NewCanvas();
        var back = Add<Image>(canvas.Transform, "Back", Centre, new Vector2(400, 400));
        var front = Add<Image>(canvas.Transform, "Front", Centre, new Vector2(200, 200));
        var hits = new List<RaycastResult>();

        EventSystem.Current.RaycastAll(CentrePx, hits);
        Assert.Equal([front, back], hits.Select(h => h.Graphic));

        // The first sibling is drawn first, so Back now covers Front although both still lie under
        // the point.
        front.Transform.SetSiblingIndex(0);
        Assert.Same(back, EventSystem.Current.Raycast(CentrePx).Graphic);
        // 150 units is beyond Front's half width of 100 but within Back's 200; the 250 used next
        // is beyond both.
        Assert.Same(back, EventSystem.Current.Raycast(Px(540 + 150, 960)).Graphic); // outside the small one
        Assert.False(EventSystem.Current.Raycast(Px(540 + 250, 960)).IsValid);
    }

    [Fact]
    public void A_higher_sort_order_canvas_is_hit_first_even_when_created_earlier()
    {
        var top = NewCanvas("Top", sortOrder: 10);
        var low = NewCanvas("Low", sortOrder: 0);
        var a = Add<Image>(top.Transform, "A", Centre, new Vector2(100, 100));
        Add<Image>(low.Transform, "B", Centre, new Vector2(100, 100));
        Assert.Same(a, EventSystem.Current.Raycast(CentrePx).Graphic);

        // Raising Low from 0 to 20 puts it above Top's 10, so the order must be looked up afresh
        // and not fixed when the canvas is made.
        low.SortOrder = 20;
        Assert.Equal("B", EventSystem.Current.Raycast(CentrePx).SceneObject!.Name);
    }

    /// <summary>
    /// The strings must match the case labels in the test below. One that matches none leaves the
    /// scene unchanged with Front on top, so a row expecting false would pass without testing
    /// anything.
    /// </summary>
    public static TheoryData<string, bool> Blocking => new()
    {
        // How the front element is switched off -> whether the back one is hit instead
        { "group blocks", false },
        { "group passes", true },
        { "parent group passes", true },
        { "child group ignores parent", false },
        { "not a raycast target", true },
        { "inactive", true },
        { "graphic disabled", true },
        { "transparent", false },
        { "nested canvas disabled", true },
        { "nested raycaster disabled", true },
        { "outside mask", true },
    };

    [Theory]
    [MemberData(nameof(Blocking))]
    public void Canvas_groups_flags_and_masks_decide_whether_the_front_element_blocks(string setup, bool backIsHit)
    {
        var canvas = NewCanvas();
        var back = Add<Image>(canvas.Transform, "Back", Centre, new Vector2(400, 400));
        // Holder stands between the canvas and Front so that a case can switch off a parent as
        // well as the element itself.
        var holder = UiObjects.CreateStretched(canvas.Transform, "Holder");
        var front = Add<Image>(holder.Transform, "Front", Centre, new Vector2(200, 200));
        switch (setup)
        {
            case "group blocks":
                front.AddScript<CanvasGroup>();
                break;
            case "group passes":
                front.AddScript<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "parent group passes":
                holder.With<CanvasGroup>().BlocksRaycasts = false;
                break;
            // Front's own group, left at its blocking default, decides alone once it ignores the
            // holder's group.
            case "child group ignores parent":
                holder.With<CanvasGroup>().BlocksRaycasts = false;
                front.AddScript<CanvasGroup>().IgnoreParentGroups = true;
                break;
            case "not a raycast target":
                front.RaycastTarget = false;
                break;
            case "inactive":
                holder.SceneObject.SetActive(false);
                break;
            case "graphic disabled":
                front.Enabled = false;
                break;
            case "transparent":
                front.Color = Color.Clear; // an invisible target still blocks: fade screens rely on it
                break;
            // The raycaster is added too, so that the miss comes from the disabled canvas and not
            // from a missing raycaster.
            case "nested canvas disabled":
                holder.With<Canvas>().Enabled = false;
                holder.With<GraphicRaycaster>();
                break;
            case "nested raycaster disabled":
                holder.With<Canvas>();
                holder.With<GraphicRaycaster>().Enabled = false;
                break;
            case "outside mask":
                // The mask spans 50 to 150 units on both axes. Front keeps its offset of (540,
                // 960) from the mask's corner, so it is centred at (590, 1010) and still lies over
                // the tested point; only the clipping takes it out of reach.
                var mask = UiObjects.CreateChild(canvas.Transform, "Mask", Vector2.Zero, new Vector2(100, 100), new Vector2(100, 100));
                mask.With<RectMask>();
                front.Transform.SetParent(mask.Transform, keepWorldPose: false);
                break;
        }

        var hit = EventSystem.Current.Raycast(CentrePx).Graphic;
        Assert.Same(backIsHit ? back : front, hit);
    }

    [Fact]
    public void A_nested_canvas_without_its_own_raycaster_takes_no_hits_from_the_parent_canvas_raycaster()
    {
        var canvas = NewCanvas();
        var screen = UiObjects.CreateStretched(canvas.Transform, "Screen");
        screen.With<Canvas>();
        Add<Image>(screen.Transform, "Img", Centre, new Vector2(100, 100));
        // The nested canvas takes its children out of the parent raycaster's reach, so they stay
        // unhittable until it gets a raycaster of its own.
        Assert.False(EventSystem.Current.Raycast(CentrePx).IsValid);

        screen.With<GraphicRaycaster>();
        Assert.True(EventSystem.Current.Raycast(CentrePx).IsValid);
    }

    [Fact]
    public void Rounded_corners_and_rotation_shape_the_hit_area()
    {
        var canvas = NewCanvas();
        var round = Add<RoundedImage>(canvas.Transform, "Round", Centre, new Vector2(200, 200));
        round.CornerRadius = 100; // a disc
        // The corner point is inside the 200 × 200 square but about 134 units from the centre,
        // outside the disc of radius 100. The edge point is only 95 away.
        var corner = Px(540 + 95, 960 + 95);
        var edge = Px(540 + 95, 960);
        Assert.False(EventSystem.Current.Raycast(corner).IsValid);
        Assert.True(EventSystem.Current.Raycast(edge).IsValid);

        var bar = Add<Image>(canvas.Transform, "Bar", new Vector2(300, 300), new Vector2(200, 20));
        Assert.True(EventSystem.Current.Raycast(Px(390, 300)).IsValid);
        // The bar reaches 100 units along its length but 10 across it. After a quarter turn the
        // point 90 to the right misses and the one 90 above hits.
        bar.RectTransform.LocalRotationDegrees = 90;
        Assert.False(EventSystem.Current.Raycast(Px(390, 300)).IsValid);
        Assert.True(EventSystem.Current.Raycast(Px(300, 390)).IsValid);
    }
}
