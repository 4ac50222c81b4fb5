using System.Diagnostics;
using System.Numerics;
using Kestrow.Components;
using Kestrow.DataContainers;
using Kestrow.Templates;

namespace Kestrow.Benchmarks;

/// <summary>
/// A crowd charging the player down the lane: 12, 24, 48, 96 and 192 enemies at one shooting
/// point, each on the navigation mesh with its animation, face and kinematic bone bodies; whole
/// headless frames (no rendering). Prints the frame's median for each size, the cost each enemy
/// adds (the slope from the size before), and the bytes every frame allocates (mean and largest).
/// </summary>
public static class CrowdBench
{
    private const int SettleFrames = 60;
    private const int MeasuredFrames = 240;

    /// <summary>The crowd sizes measured; CROWD_SIZES=12,16,20 measures others.</summary>
    public static IEnumerable<int> Sizes() =>
        Environment.GetEnvironmentVariable("CROWD_SIZES")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(n => int.Parse(n, System.Globalization.CultureInfo.InvariantCulture)) ?? [12, 24, 48, 96, 192];

    public static void Run(BenchReport report)
    {
        // One crowd first, not counted: the frame's code is still being recompiled by the tiered
        // JIT during the first few thousand frames, which made the first sizes look dearer.
        RunCrowd(48);
        var previous = (Count: 0, Ms: 0.0);
        foreach (var count in Sizes())
        {
            var (ms, meanBytes, maxBytes, running) = RunCrowd(count);
            report.Add($"crowd of {count} charging, frame median", ms, "ms");
            report.Add($"crowd of {count} charging, allocated per frame, mean", meanBytes, "B/frame");
            report.Add($"crowd of {count} charging, allocated per frame, largest", maxBytes, "B/frame");
            if (previous.Count > 0)
                report.Add($"crowd of {count} charging, cost per enemy added (from {previous.Count})", (ms - previous.Ms) * 1000.0 / (count - previous.Count), "µs");
            Console.WriteLine($"#   {count} enemies: {running} still charging at the end");
            previous = (count, ms);
        }
    }

    private static (double Ms, double MeanBytes, long MaxBytes, int Running) RunCrowd(int count)
    {
        using var host = new HeadlessHost(new EngineOptions { LogToConsole = false, HeadlessFrameTime = 1f / 60f });
        // Rows of eight across the lane, from 20 m out, 1.2 m apart.
        var enemies = new Vector3[count];
        for (var i = 0; i < count; i++) enemies[i] = new Vector3(-4.2f + (i % 8) * 1.2f, 0f, -20f - (i / 8) * 1.2f);
        var arena = FightArena.Build(host.Runtime, [(Vector3.Zero, enemies, [])]);
        for (var i = 0; i < 600 && !arena.IsReady; i++) host.RunFrame();
        arena.LoadLevel();
        host.RunFrames(3);
        Events.RoundStarted.Fire();
        host.RunFrames(SettleFrames);

        using var sampler = AllocationSampler.Create();
        if (sampler != null) sampler.On = true;
        var from = MeanPosition(arena.Points[0].Enemies);
        var times = new double[MeasuredFrames];
        long total = 0, max = 0;
        PlayMarker.Log.Measuring(true);
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.RunFrame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            max = Math.Max(max, bytes);
        }

        PlayMarker.Log.Measuring(false);
        sampler?.Print($"crowd of {count}");
        Array.Sort(times);
        var running = 0;
        foreach (var e in arena.Points[0].Enemies)
            if (!e.IsDead.Value) running++;
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"#   {count} enemies: the crowd's centre moved {Vector3.Distance(from, MeanPosition(arena.Points[0].Enemies)):0.0} m over the measured frames"));
        return (times[MeasuredFrames / 2], total / (double)MeasuredFrames, max, running);
    }

    private static Vector3 MeanPosition(List<CEnemy> enemies)
    {
        var sum = Vector3.Zero;
        foreach (var e in enemies) sum += e.Transform.Position;
        return enemies.Count == 0 ? sum : sum / enemies.Count;
    }

}
