/*
 * Times the stages of drawing one fixed canvas, first in a headless host and then, if a display
 * can be opened, in a hidden window. Build makes the canvas and takes no host, so each call
 * follows the creation of the host it is for. The headless part measures layout, draw-list
 * building and raycasting alone, then a frame that runs the host and builds the list. The window
 * part measures Draw on a second canvas, because the first host is gone by then.
 */
using System.Numerics;

namespace Kestrow.Benchmarks;

/// <summary>
/// A 200-element canvas (rounded buttons with shadows and labels, progress fills, panels in
/// canvas groups): layout time per frame, draw-list building time per frame, a whole headless
/// frame with pointer hover, a running tween and the draw list, and bytes allocated per steady
/// frame. With a display it also times building and submitting the canvas to the GPU.
/// </summary>
public sealed class UiSuite : IBenchmarkSuite
{
    public string Name => "ui";

    public void Run(BenchReport report)
    {
        // The braces end this host's life before the window host is created further down, so the
        // two are not alive together.
        using (var host = new HeadlessHost(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960, LogToConsole = false }))
        {
            var (canvas, count, fill) = Build();
            report.Add("ui.elements", count, "elements");
            var system = host.Runtime.GetService<CanvasSystem>();
            var renderer = system.Renderer;
            // This is the middle of the 540 by 960 screen, and the raycast below uses the same
            // point.
            host.Input().MovePointer(new Vector2(270, 480));
            // The duration of 1e6 keeps the tween running through all the samples, so each
            // measured frame includes its update.
            Tweens.Float(0f, 1f, 1e6f, v => fill.FillAmount = v % 1f, Ease.Linear);
            // These frames run first so that start-up work stays out of the samples.
            host.RunFrames(5);

            report.Add("ui.layout_full", Measure.MedianMilliseconds(() =>
            {
                // Without this mark each sample would find the layout already done and repeat the
                // unchanged measurement below.
                system.MarkLayoutChanged();
                canvas.EnsureLayout();
            }, samples: 301), "ms/frame");
            report.Add("ui.layout_unchanged", Measure.MedianMilliseconds(canvas.EnsureLayout, samples: 301), "ms/frame");
            // The vertex and batch counts on the next lines are read from the renderer after these
            // builds, so this must come first.
            report.Add("ui.draw_list_build", Measure.MedianMilliseconds(() => renderer.Build(canvas), samples: 301), "ms/frame");
            report.Add("ui.draw_list_vertices", renderer.VertexCount, "vertices");
            report.Add("ui.draw_list_batches", renderer.CommandCount, "batches");
            report.Add("ui.raycast", Measure.MedianMilliseconds(() => EventSystem.Current.Raycast(new Vector2(270, 480)), samples: 301), "ms");

            void Frame()
            {
                host.RunFrame();
                renderer.Build(canvas);
            }

            report.Add("ui.headless_frame", Measure.MedianMilliseconds(Frame, samples: 301), "ms/frame");
            report.Add("ui.allocated_per_frame", Measure.AllocatedBytesPerCall(Frame, calls: 600), "B/frame");
        }

        // Without a display the suite ends normally and the report keeps just the headless
        // figures.
        if (!DisplayProbe.CanOpenDisplay(out var why))
        {
            Console.WriteLine($"# ui.gpu_submit skipped: {why}");
            return;
        }

        // Once the probe has succeeded, a window that can't be created is an error and not a skip.
        using var window = WindowHost.TryCreate(new EngineOptions { LogToConsole = false }, new Engine.Hosting.WindowOptions { Hidden = true }, out var error)
                           ?? throw new InvalidOperationException(error);
        var (c, _, _) = Build();
        window.RunFrames(3);
        var r = window.Runtime.GetService<CanvasSystem>().Renderer;
        report.Add("ui.gpu_build_and_submit", Measure.MedianMilliseconds(() => r.Draw(c), samples: 201), "ms/frame");
        report.Add("ui.gpu_allocated_per_draw", Measure.AllocatedBytesPerCall(() => r.Draw(c), calls: 300), "B/frame");
    }

    private static (Canvas Canvas, int Elements, Image Fill) Build()
    {
        var canvas = UiObjects.CreateCanvas("Bench");
        // The count is a running tally, not read from the tree: 1 + 20 × 10 = 201. Update it when
        // the loop changes.
        var count = 1;
        Image? fill = null;
        for (var i = 0; i < 20; i++)
        {
            // Panels fill two columns and ten rows. For i = 3, row is 1 and i % 2 is 1, which
            // gives position (800, 280); the last panel, i = 19, lands at (800, 1720).
            var row = i / 2;
            var panel = UiObjects.CreateChild(canvas.Transform, $"Panel{i}", Vector2.Zero, new Vector2(280 + 520 * (i % 2), 100 + row * 180), new Vector2(500, 170));
            panel.With<CanvasGroup>().Alpha = 0.9f;
            var shadow = UiObjects.CreateStretched(panel.Transform, "Shadow").With<RoundedImage>();
            shadow.CornerRadius = 60;
            var face = UiObjects.CreateStretched(panel.Transform, "Face");
            // Insets the face by 18 units so that part of the shadow behind it stays visible.
            face.OffsetMin = new Vector2(0, 18);
            var faceImage = face.With<RoundedImage>();
            faceImage.CornerRadius = 60;
            face.With<Button>();
            var label = UiObjects.CreateChild(face.Transform, "Label", new Vector2(0.5f, 0.5f), new Vector2(-60, 0), new Vector2(300, 100)).With<Text>();
            label.Value = $"LEVEL {i + 1}";
            label.FontSize = 64;
            // The pointer passes through the text to the button face beneath it.
            label.RaycastTarget = false;
            var icon = UiObjects.CreateChild(face.Transform, "Icon", new Vector2(1f, 0.5f), new Vector2(-80, 0), new Vector2(100, 100)).With<Image>();
            icon.Type = ImageType.Filled;
            icon.FillAmount = 0.6f;
            icon.Sprite = Sprite.Ring(64, 16);
            var badge = UiObjects.CreateChild(face.Transform, "Badge", Vector2.One, new Vector2(-20, -20), new Vector2(40, 40)).With<RoundedImage>();
            badge.CornerRadius = 20;
            var tag = UiObjects.CreateChild(face.Transform, "Tag", Vector2.Zero, new Vector2(60, 30), new Vector2(80, 30)).With<Image>();
            tag.Color = Color.Red;
            var glow = UiObjects.CreateChild(panel.Transform, "Glow", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(480, 10)).With<Image>();
            glow.Type = ImageType.Filled;
            glow.FillMethod = FillMethod.Horizontal;
            // Keeps the glow of the first panel alone; the loop always runs, so the result is not
            // null on return.
            fill ??= glow;
            count += 10;
        }

        return (canvas, count, fill!);
    }
}
