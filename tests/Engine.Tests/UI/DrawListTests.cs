/*
 * Checks what the UI renderer produces for a canvas: vertices, draw commands, clips and the order
 * of root canvases. Tests set up elements, call Build and read the result back without running a
 * frame, so layout must be right on demand. Canvas units count y upwards and are halved to reach
 * screen pixels, where y counts from the top of a 960 pixel high screen; the expected numbers
 * follow from that.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class DrawListTests : UiHost
{
    private readonly Canvas _canvas;
    private readonly UiRenderer _renderer;

    public DrawListTests()
    {
        _canvas = NewCanvas();
        _renderer = Host.Runtime.GetService<CanvasSystem>().Renderer;
    }

    private static float FirstX(UiRenderer r, int command) => r.Vertex(r.Command(command).Start).X;

    [Fact]
    public void Elements_are_drawn_in_hierarchy_order_in_screen_pixels_with_y_from_the_top()
    {
        var a = Add<Image>(_canvas.Transform, "A", new Vector2(100, 100), new Vector2(100, 100));
        Add<Image>(a.Transform, "A child", new Vector2(0, 0), new Vector2(10, 10));
        Add<Image>(_canvas.Transform, "B", new Vector2(900, 1800), new Vector2(100, 100));
        _renderer.Build(_canvas);

        // Six vertices per image: A has 0 to 5, its child 6 to 11 and B 12 to 17, so a child comes
        // right after its parent and before the next sibling.
        Assert.Equal(18, _renderer.VertexCount);
        Assert.Equal(1, _renderer.CommandCount); // plain colour throughout: one batch
        var first = _renderer.Vertex(0);
        Assert.Equal(25f, first.X);            // (100 - 50) × 0.5
        Assert.Equal(960f - 25f, first.Y);     // flipped at the Raylib boundary
        // B's lower edge is at 1750 units, which is 875 pixels up and 85 from the top.
        Assert.Equal(960f - (1800 - 50) * 0.5f, _renderer.Vertex(12).Y);
    }

    [Fact]
    public void Hidden_subtrees_transparent_graphics_and_disabled_nested_canvases_are_skipped_and_groups_fade_vertices()
    {
        var panel = UiObjects.CreateStretched(_canvas.Transform, "Panel");
        var group = panel.With<CanvasGroup>();
        group.Alpha = 0.5f;
        var img = Add<Image>(panel.Transform, "Img", new Vector2(540, 960), new Vector2(100, 100));
        img.Color = new Color(1f, 0f, 0f, 0.8f);
        _renderer.Build(_canvas);
        Assert.Equal(6, _renderer.VertexCount);
        Assert.Equal(102, _renderer.Vertex(0).A); // 0.8 × 0.5 × 255
        // The group's alpha goes into the vertex alpha alone; red is not multiplied by it.
        Assert.Equal(255, _renderer.Vertex(0).R);

        group.Alpha = 0f;
        _renderer.Build(_canvas);
        // A fully faded group emits no vertices at all, rather than transparent ones. Zero also
        // shows that Build starts afresh and does not add to the previous result.
        Assert.Equal(0, _renderer.VertexCount);

        // Each cause is undone before the next is tried, so that an empty list has one possible
        // reason.
        group.Alpha = 1f;
        panel.With<Canvas>().Enabled = false;
        _renderer.Build(_canvas);
        Assert.Equal(0, _renderer.VertexCount);

        panel.GetScript<Canvas>()!.Enabled = true;
        img.SceneObject.SetActive(false);
        _renderer.Build(_canvas);
        Assert.Equal(0, _renderer.VertexCount);
    }

    [Fact]
    public void Textures_masks_and_backdrops_split_batches_and_a_backdrop_samples_its_screen_place()
    {
        Add<Image>(_canvas.Transform, "Plain", new Vector2(100, 100), new Vector2(100, 100));
        var label = Add<Text>(_canvas.Transform, "Label", new Vector2(540, 500), new Vector2(600, 100));
        label.Value = "HI";
        var blur = Add<Image>(_canvas.Transform, "Blur", new Vector2(540, 960), new Vector2(1080, 1920));
        blur.Material = UiMaterial.BackdropBlur(30);
        var mask = UiObjects.CreateChild(_canvas.Transform, "Mask", Vector2.Zero, new Vector2(540, 1500), new Vector2(200, 200));
        mask.With<RectMask>();
        Add<Image>(mask.Transform, "Clipped", new Vector2(100, 100), new Vector2(50, 50));
        _renderer.Build(_canvas);

        // One command each for the plain image, the label, the blur and the clipped image, in that
        // order. The mask object has no graphic and adds none.
        Assert.Equal(4, _renderer.CommandCount);
        var blurCmd = _renderer.Command(2);
        Assert.Equal(15f, blurCmd.Blur);            // 30 units at scale 0.5
        var v = _renderer.Vertex(blurCmd.Start);     // lower-left corner of the full-screen blur
        Assert.Equal(0f, v.U, 4);
        Assert.Equal(0f, v.V, 4);
        Assert.True(_renderer.Command(3).HasClip);
        // The mask spans 440 to 640 across and 1400 to 1600 up. Halved, that is x 220 to 320 and y
        // 700 to 800, and its top edge is 960 - 800 = 160 from the top of the screen.
        Assert.Equal(new Rect(220, 960 - 800, 100, 100), _renderer.Command(3).Clip);
    }

    [Fact]
    public void Root_canvases_draw_by_sort_order_and_keep_creation_order_on_ties()
    {
        // Created out of order on purpose for the check: sorting has to move Late and Early, while
        // TieA stays before TieB.
        var late = NewCanvas("Late", sortOrder: 5);
        var tieA = NewCanvas("TieA", sortOrder: 1);
        var tieB = NewCanvas("TieB", sortOrder: 1);
        var early = NewCanvas("Early", sortOrder: -3);
        var roots = Host.Runtime.GetService<CanvasSystem>().RootCanvases;
        Assert.Equal([early, _canvas, tieA, tieB, late], roots);

        // A canvas inside another is not a root: it draws in its parent's order.
        tieA.Transform.SetParent(late.Transform, keepWorldPose: false);
        Assert.Equal([early, _canvas, tieB, late], Host.Runtime.GetService<CanvasSystem>().RootCanvases);
        Assert.Same(late, tieA.ParentCanvas);
    }

    [Fact]
    public void A_panel_anchored_to_the_safe_area_covers_exactly_the_safe_area()
    {
        // Must be set before SafeArea is read, or the area would not include the insets.
        Host.Runtime.Screen.SimulatePhoneInsets = true;
        var safe = Screen.SafeArea;
        // Makes sure there is an inset at both ends; with a full-screen safe area the comparison
        // below would prove little.
        Assert.True(safe.Y > 0 && safe.YMax < Screen.Height);
        var panel = UiObjects.CreateStretched(_canvas.Transform, "SafePanel");
        // Anchors are fractions of the parent, and the canvas fills the screen, so pixels are
        // divided by the screen size. A safe area starting at pixel 48 of 960 would give 0.05.
        panel.AnchorMin = new Vector2(safe.X / Screen.Width, safe.Y / Screen.Height);
        panel.AnchorMax = new Vector2(safe.XMax / Screen.Width, safe.YMax / Screen.Height);
        var r = panel.GetScreenRect();
        Assert.Equal(safe.Y, r.Y, 3);
        Assert.Equal(safe.Height, r.Height, 3);
        Assert.Equal(safe.Width, r.Width, 3);
    }

    [Fact]
    public void A_steady_canvas_builds_its_draw_list_without_allocating()
    {
        for (var i = 0; i < 20; i++)
        {
            var t = Add<Text>(_canvas.Transform, $"T{i}", new Vector2(540, 100 + i * 80), new Vector2(600, 80));
            t.Value = $"LEVEL {i}";
            Add<RoundedImage>(t.Transform, "Bg", new Vector2(300, 40), new Vector2(600, 80));
        }

        // Two builds beforehand keep one-time allocations out of the measurement.
        _renderer.Build(_canvas);
        _renderer.Build(_canvas);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++) _renderer.Build(_canvas);
        // The counter covers this thread only, and the sum of 50 builds must be exactly zero.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
