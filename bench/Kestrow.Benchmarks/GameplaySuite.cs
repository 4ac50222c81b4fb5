using System.Numerics;
using Kestrow.Components;
using Kestrow.Templates.Scenes;

namespace Kestrow.Benchmarks;

/// <summary>
/// The gravity-gun lane with 12 grabbable crates and one held, spinning crate, the finger
/// dragging the aim every frame (the gun turns, the beam is off while holding, the held body
/// rides and spins). Measures whole headless frames: their median time and their allocation.
/// </summary>
public sealed class GameplaySuite : IBenchmarkSuite
{
    private const int Width = 540;
    private const int Height = 960;

    public string Name => "gameplay";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost(new EngineOptions { LogToConsole = false, ScreenWidth = Width, ScreenHeight = Height, HeadlessFrameTime = 1f / 60f });
        var input = host.Input();
        var crates = new List<CGravitatable>();
        var scene = GravityGunScene.Build(host.Runtime, populate: _ =>
        {
            for (var i = 0; i < 12; i++)
                crates.Add(GravityGunScene.Crate(new Vector3(-4.5f + ((i % 4) * 3f), 0f, -8f - ((i / 4) * 5f))));
        });
        host.RunUntil(() => scene.IsReady, 10f);
        scene.StartPlaying();
        host.RunFrames(30);

        // Grab the nearest crate through the pointer, as a player does.
        var target = crates[1];
        input.PointerDown(new Vector2(Width / 2f, Height / 2f));
        host.RunFrame();
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var aimAt = scene.Camera.MainCamera!.WorldToViewportPoint(target.GrabPoint!.Position);
            var delta = (new Vector2(aimAt.X, aimAt.Y) - scene.Aim.CurrentAimCoord.Value) * new Vector2(Width, Height);
            var from = input.PointerPosition;
            for (var i = 1; i <= 6; i++)
            {
                input.MovePointer(from + (delta * (i / 6f)));
                host.RunFrame();
            }
        }

        host.RunUntil(() => scene.Gun.IsHolding.Value, 5f);
        host.RunFrames(90);
        report.Add("gameplay held body", scene.Gun.GrabbedObject == target ? 1 : 0, "");

        var anchor = input.PointerPosition;
        var frame = 0;
        void Frame()
        {
            // The finger circles: the aim, the ray and the gun move every frame.
            frame++;
            var angle = frame * 0.07f;
            input.MovePointer(anchor + new Vector2(MathF.Cos(angle) * 40f, MathF.Sin(angle) * 40f));
            host.RunFrame();
        }

        report.Add("gameplay frame, 12 bodies, one held and spinning, aim moving", Measure.MedianMilliseconds(Frame, 600), "ms");
        report.Add("gameplay frame, allocated", Measure.AllocatedBytesPerCall(Frame, 600), "B/frame");
        report.Add("gameplay frame, finger still, allocated", Measure.AllocatedBytesPerCall(host.RunFrame, 600), "B/frame");
        var aimOnly = 0;
        void AimOnly()
        {
            // The same aim movement set directly: what the game's own code allocates, without the input path.
            aimOnly++;
            scene.Aim.CurrentAimCoord.Value = new Vector2(0.5f + (MathF.Cos(aimOnly * 0.07f) * 0.05f), 0.45f + (MathF.Sin(aimOnly * 0.07f) * 0.05f));
            host.RunFrame();
        }

        report.Add("gameplay frame, aim set directly, allocated", Measure.AllocatedBytesPerCall(AimOnly, 600), "B/frame");
        report.Add("gameplay held body after the run", scene.Gun.GrabbedObject == target ? 1 : 0, "");
        host.Dispose();

        // The heaviest fight, in a run of its own.
        FightBench.Run(report);

        // A crowd from 12 to 192 enemies, each size in a run of its own.
        CrowdBench.Run(report);
    }
}
