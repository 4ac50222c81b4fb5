using System.Diagnostics;
using System.Numerics;
using Kestrow.Components;

namespace Kestrow.Benchmarks;

/// <summary>
/// Frame time of 300 lit, shadow-casting objects over a ground plane with fog and sky, at phone
/// resolutions (median of 300 frames), the CPU time of the engine's render submission, and bytes
/// allocated per steady-state frame. Under xvfb-run this measures Mesa's software GL; give Xvfb a
/// screen large enough for 1080×1920 (xvfb-run -a -s "-screen 0 1200x2000x24").
/// The game's glow (mask pre-pass, blur and composite, with three glowing bodies) is measured at
/// 540×960 right after the same scene without it, so the two figures come from one run.
/// </summary>
public sealed class RenderSuite : IBenchmarkSuite
{
    private const int ObjectCount = 300;
    private const int Frames = 300;

    public string Name => "render";

    public bool NeedsDisplay => true;

    public void Run(BenchReport report)
    {
        RunAt(report, 540, 960, shadows: true);
        RunAt(report, 1080, 1920, shadows: true);
        RunAt(report, 540, 960, shadows: false);
        // Multisample anti-aliasing (the window's default) against the same frames without it.
        RunAt(report, 540, 960, shadows: true, msaa: true);
        RunAt(report, 1080, 1920, shadows: true, msaa: true);
        RunAt(report, 540, 960, shadows: true, glow: true);
    }

    /// <summary>Runs one configuration and returns its median frame time.</summary>
    private static double RunAt(BenchReport report, int width, int height, bool shadows, bool msaa = false, bool glow = false)
    {
        using var host = WindowHost.TryCreate(
            new EngineOptions { LogToConsole = false, DataDirectory = Path.Combine(Path.GetTempPath(), "kestrow-bench") },
            new WindowOptions { Width = width, Height = height, Hidden = false, Resizable = false, Msaa = msaa, MsaaMinimumFps = 0f, TargetFps = 0 },
            out var error) ?? throw new InvalidOperationException(error);
        var label = $"{width}x{height}{(shadows ? "" : ",no shadows")}{(msaa ? $",msaa {host.MultisampleCount}x" : "")}{(glow ? ",glow" : "")}";
        if (Screen.Width != width || Screen.Height != height)
            Console.WriteLine($"# the window is {Screen.Width}x{Screen.Height}, not {width}x{height}: the X screen is too small");
        var scene = BuildScene(shadows);
        if (glow)
        {
            var parts = GlowEffect.AddTo(scene.Camera);
            var glowing = new List<Glowing>();
            for (var i = 0; i < 3; i++) glowing.Add(scene.Objects[45 + i * 7].AddScript<Glowing>());
            // As the game sets it (one pair of downscaled blur passes), then with the composite
            // blurring the full mask on rings in its own pass, for comparison.
            GlowSideBySide(report, host, glowing, $"{width}x{height},blurred x1");
            parts.PrePass.BlurIterations = 0;
            GlowSideBySide(report, host, glowing, $"{width}x{height},ring composite");
            parts.PrePass.BlurIterations = 1;
        }

        host.RunFrames(30);
        var frame = new double[Frames];
        var submit = new double[Frames];
        var cull = new double[Frames];
        var engine = new double[Frames];
        for (var i = 0; i < Frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.RunFrame();
            frame[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            submit[i] = Graphics.Stats.SubmitCpuMs;
            cull[i] = Graphics.Stats.CullSortMs;
            engine[i] = Graphics.Stats.EngineCpuMs;
        }

        report.Add($"render.frame_ms[{label}]", Median(frame), "ms");
        report.Add($"render.submit_cpu_ms[{label}]", Median(submit), "ms");
        report.Add($"render.engine_cpu_ms[{label}]", Median(engine), "ms");
        report.Add($"render.cull_sort_cpu_ms[{label}]", Median(cull), "ms");
        report.Add($"render.draw_calls[{label}]", Graphics.Stats.DrawCalls, "calls");
        report.Add($"render.triangles[{label}]", Graphics.Stats.Triangles, "tris");

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(100);
        report.Add($"render.alloc_per_frame[{label}]", (GC.GetAllocatedBytesForCurrentThread() - before) / 100.0, "B");
        return Median(frame);
    }

    /// <summary>
    /// The same window and scene with three bodies glowing and with none, in alternating blocks
    /// of frames, so a machine whose load changes during the run weighs on both figures alike.
    /// The effect stays on the camera throughout (with nothing glowing it rests), so the blocks
    /// measure the glow's steady cost, not the making of its textures.
    /// </summary>
    private static void GlowSideBySide(BenchReport report, WindowHost host, List<Glowing> glowing, string label)
    {
        const int block = 20;
        var on = new List<double>();
        var off = new List<double>();
        host.RunFrames(30);
        for (var b = 0; b < Frames * 2 / block; b++)
        {
            var glowOn = b % 2 == 0;
            foreach (var g in glowing) g.Enabled = glowOn;
            host.RunFrames(3);
            for (var i = 0; i < block; i++)
            {
                var start = Stopwatch.GetTimestamp();
                host.RunFrame();
                (glowOn ? on : off).Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }

        foreach (var g in glowing) g.Enabled = true;
        var withGlow = Median([.. on]);
        var without = Median([.. off]);
        report.Add($"render.frame_ms[{label},glow off,interleaved]", without, "ms");
        report.Add($"render.frame_ms[{label},glow on,interleaved]", withGlow, "ms");
        report.Add($"render.glow_added_share[{label}]", (withGlow - without) / without, "ratio");
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        return (values[values.Length / 2 - 1] + values[values.Length / 2]) / 2;
    }

    private static (Camera Camera, List<SceneObject> Objects) BuildScene(bool shadows)
    {
        var camObject = new SceneObject("Main Camera");
        camObject.Transform.Position = new Vector3(0, 9, 22);
        camObject.Transform.LookAt(new Vector3(0, 0, -6));
        var camera = camObject.AddScript<Camera>();
        camera.IsMain = true;
        var objects = new List<SceneObject>();
        RenderSettings.Skybox = new Material("Engine/Sky");
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(new Vector3(0.45f, -1f, -0.35f)));
        sun.AddScript<Light>();

        var ground = new SceneObject("Ground");
        MeshRenderer.Add(ground, Mesh.Plane(new Vector2(300, 300)), new Material("Engine/Lit") { Color = new Color(0.8f, 0.8f, 0.78f) });

        var shapes = new[] { PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Capsule, PrimitiveShape.Cylinder };
        RenderSettings.Shadows = shadows;
        var materials = new Material[6];
        for (var i = 0; i < materials.Length; i++)
            materials[i] = new Material("Engine/Lit") { Color = Color.HsvToRgb(i / 6f, 0.6f, 0.9f) };
        var random = new Random(7);
        for (var i = 0; i < ObjectCount; i++)
        {
            var o = new SceneObject("Object " + i);
            o.Transform.Position = new Vector3((i % 20 - 9.5f) * 2.2f, 1f, -(i / 20) * 2.5f + 6f);
            o.Transform.Rotation = Rotations.Euler(0, random.Next(360), 0);
            MeshRenderer.Add(o, Mesh.Primitive(shapes[i % shapes.Length]), materials[i % materials.Length]);
            objects.Add(o);
        }

        return (camera, objects);
    }
}
