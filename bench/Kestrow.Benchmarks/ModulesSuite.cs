using System.Numerics;
using Tollmark.Modules.Input;
using Tollmark.Modules.Pool;

namespace Kestrow.Benchmarks;

/// <summary>
/// The framework modules on their hot paths: whole headless frames while a finger drags over
/// the input module's image (every binding reacting, subscribers on the joysticks and the drag
/// movement), and a spawn plus despawn of a pooled effect through the pool manager.
/// </summary>
public sealed class ModulesSuite : IBenchmarkSuite
{
    public string Name => "modules";

    public void Run(BenchReport report)
    {
        RunInput(report);
        RunPool(report);
    }

    private static void RunInput(BenchReport report)
    {
        using var host = new HeadlessHost(new EngineOptions { LogToConsole = false, ScreenWidth = 1080, ScreenHeight = 1920 });
        MInput input = null!;
        using (host.Runtime.Scenes.BeginConstruction())
        {
            var canvas = UiObjects.CreateCanvas("InputCanvas");
            var image = UiObjects.CreateStretched(canvas.Transform, "InputImage").With<Image>();
            image.Color = Color.Clear;
            input = new SceneObject("MInput").AddScript<MInput>();
            input.InputImage = image;
        }

        var sum = Vector2.Zero;
        using var a = R3.ObservableSubscribeExtensions.Subscribe(input.CurrentDynamicJoystickInput, v => sum += v);
        using var b = R3.ObservableSubscribeExtensions.Subscribe(input.DragMovement, v => sum += v);
        var sim = host.Input();
        sim.PointerDown(new Vector2(540f, 960f));
        host.RunFrame();
        var step = 0;
        void DragFrame()
        {
            // A finger circling 300 px around the centre: drags every frame, swipes now and then.
            step++;
            var angle = step * 0.05f;
            sim.MovePointer(new Vector2(540f + 300f * MathF.Cos(angle), 960f + 300f * MathF.Sin(angle)));
            host.RunFrame();
        }

        report.Add("input drag frame", Measure.MedianMilliseconds(DragFrame, 600, 120), "ms");
        report.Add("input drag frame, allocated", Measure.AllocatedBytesPerCall(DragFrame, 600, 120), "B/frame");
    }

    private static void RunPool(BenchReport report)
    {
        using var host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        var spawnPool = new SceneObject("SpawnPool").AddScript<SpawnPool>();
        MPool pool = null!;
        using (host.Runtime.Scenes.BeginConstruction())
        {
            pool = new SceneObject("MPool").AddScript<MPool>();
            pool.Pool = spawnPool;
        }

        host.RunFrames(3);
        var fx = new ObjectTemplate("Sparks", root =>
        {
            var ps = root.AddScript<ParticleSystem>();
            ps.Looping = false;
            ps.Duration = 0.5f;
        });
        // Its first frame done, as any effect in play has had one.
        var first = pool.Spawn(fx, Vector3.Zero, Quaternion.Identity);
        host.RunFrame();
        pool.Despawn(first);
        void SpawnAndDespawn() => pool.Despawn(pool.Spawn(fx, new Vector3(1f, 2f, 3f), Quaternion.Identity));

        report.Add("pool spawn + despawn", Measure.MedianMilliseconds(SpawnAndDespawn, 2000, 200) * 1000.0, "µs");
        report.Add("pool spawn + despawn, allocated", Measure.AllocatedBytesPerCall(SpawnAndDespawn, 2000), "B/call");
    }
}
