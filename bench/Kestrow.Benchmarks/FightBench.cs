using System.Numerics;
using Kestrow.Components;
using Kestrow.DataContainers;
using Kestrow.Templates;

namespace Kestrow.Benchmarks;

/// <summary>
/// The heaviest fight, headless (rendering excluded): 12 enemies charging on the navigation
/// mesh with their animation, a barrel going off among three more and throwing them as
/// ragdolls, and a crate shattering into its pieces. Measures the whole game frame (physics,
/// navigation, animation, systems) while all that goes on, the bytes allocated per frame
/// outside the moment of the blast, and the blast's own frame.
/// </summary>
public static class FightBench
{
    public static void Run(BenchReport report)
    {
        using var host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        var runners = new List<Vector3>();
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 4; col++) runners.Add(new Vector3(-4.5f + col * 3f, 0f, -31f - row * 2.5f));
        Vector3[] victims = [new(-0.8f, 0f, -12f), new(0.8f, 0f, -12f), new(0f, 0f, -13.2f)];
        var arena = FightArena.Build(host.Runtime, [(Vector3.Zero, [.. runners, .. victims],
            [(BarrelTemplate.Key, new Vector3(0f, 0f, -12.5f)), (BreakableTemplates.CrateKey, new Vector3(3f, 0.6f, -8f)), (BarrelTemplate.Key, new Vector3(-5.5f, 0f, -19f))])]);
        for (var i = 0; i < 600 && !arena.IsReady; i++) host.RunFrame();
        arena.LoadLevel();
        host.RunFrames(3);
        Events.RoundStarted.Fire();
        host.RunFrames(30);

        var point = arena.Points[0];
        var barrels = point.GravitatableObjects.Select(g => g.SceneObject.GetScript<CExplosionBarrel>()).Where(b => b != null).ToList();
        var barrel = barrels[0]!;
        var crate = point.GravitatableObjects.Select(g => g.SceneObject.GetScript<CDestructible>()).First(d => d != null)!;
        var crateHandle = crate.SceneObject.GetScript<CGravitatable>()!;

        // The blast frame: the effect from the pool, three deaths, the pushes a frame later.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        _ = arena.Barrels.Detonate(barrel);
        host.RunFrame();
        host.RunFrame();
        var blastMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds / 2;
        var blastBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // The crate thrown at the floor: it breaks on landing.
        crateHandle.CurrentState.Value = CGravitatable.State.Grabbed;
        crateHandle.CurrentState.Value = CGravitatable.State.Thrown;
        for (var i = 0; i < 90 && crate.UndestructedPart!.ActiveSelf; i++) host.RunFrame();
        host.RunFrames(3);

        // A second blast, with the code paths warm: what every later barrel costs.
        var before2 = GC.GetAllocatedBytesForCurrentThread();
        var start2 = System.Diagnostics.Stopwatch.GetTimestamp();
        _ = arena.Barrels.Detonate(barrels[1]!);
        host.RunFrame();
        host.RunFrame();
        var laterMs = System.Diagnostics.Stopwatch.GetElapsedTime(start2).TotalMilliseconds / 2;
        var laterBytes = GC.GetAllocatedBytesForCurrentThread() - before2;

        var running = point.Enemies.Count(e => !e.IsDead.Value);
        var flying = point.Enemies.Count(e => e.IsDead.Value);
        report.Add($"fight frame, {running} running + {flying} ragdolls + a shattered crate", Measure.MedianMilliseconds(host.RunFrame, samples: 90, warmup: 5), "ms");
        report.Add("fight bytes allocated per frame (outside the blast)", Measure.AllocatedBytesPerCall(host.RunFrame, calls: 60, warmup: 0), "B");
        report.Add("fight first blast, 2 frames, mean time", blastMs, "ms");
        report.Add("fight first blast, 2 frames, bytes", blastBytes, "B");
        report.Add("fight later blast (warm, nobody in range), 2 frames, mean time", laterMs, "ms");
        report.Add("fight later blast (warm, nobody in range), 2 frames, bytes", laterBytes, "B");
    }
}
