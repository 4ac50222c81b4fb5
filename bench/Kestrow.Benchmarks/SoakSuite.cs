using System.Globalization;
using R3;

namespace Kestrow.Benchmarks;

/// <summary>
/// Endurance: 200 rounds played by the bot headless in one run (the levels loop as a player's
/// would), and after every 20 rounds, with a full collection first, the managed heap, the live
/// scene objects, the live reactive subscriptions, the pooled objects and the errors and
/// warnings logged so far. Everything should stay flat after the first 20 rounds.
/// </summary>
public sealed class SoakSuite : IBenchmarkSuite
{
    private const int Rounds = 200;
    private const int Every = 20;

    public string Name => "soak";

    public void Run(BenchReport report)
    {
        var counter = new CountingSink();
        var dir = BotGame.TempData("soak");
        using var host = BotGame.Headless(dir, seed: 11);
        // A long run must not keep every message: count them instead.
        host.Runtime.LogHub.RemoveSink(host.LogCapture);
        host.Runtime.LogHub.AddSink(counter);
        ObservableTracker.EnableTracking = true;
        try
        {
            using var session = BotGame.Start(host.Runtime, levelCounter: null, seed: 11);
            var objects = new List<SceneObject>();
            var wins = 0;
            for (var checkpoint = Every; checkpoint <= Rounds; checkpoint += Every)
            {
                if (!host.RunUntil(() => session.Reporter.Records.Count >= checkpoint, 60f * 30f * Every))
                    throw new InvalidOperationException($"the bot stalled after {session.Reporter.Records.Count} rounds");
                for (var i = checkpoint - Every; i < checkpoint; i++)
                    if (session.Reporter.Records[i].Result == "win") wins++;
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                objects.Clear();
                host.Runtime.Scenes.CollectObjects(objects);
                var subscriptions = 0;
                ObservableTracker.ForEachActiveTask(_ => subscriptions++);
                var pool = Scenes.FindObjectOfType<SpawnPool>();
                var label = string.Create(CultureInfo.InvariantCulture, $"soak after {checkpoint,3} rounds");
                report.Add($"{label}: managed heap", Math.Round(GC.GetTotalMemory(false) / 1048576.0, 2), "MiB");
                report.Add($"{label}: live scene objects", objects.Count, "");
                report.Add($"{label}: live subscriptions", subscriptions, "");
                report.Add($"{label}: pooled objects", pool?.PooledCount ?? 0, "");
                report.Add($"{label}: errors logged", counter.Errors, "");
                report.Add($"{label}: warnings logged", counter.Warnings, "");
                report.Add($"{label}: rounds won", wins, "");
            }

            if (counter.FirstError != null) Console.WriteLine($"# first error: {counter.FirstError}");
        }
        finally
        {
            ObservableTracker.EnableTracking = false;
        }
    }

    private sealed class CountingSink : ILogSink
    {
        public int Errors { get; private set; }

        public int Warnings { get; private set; }

        public string? FirstError { get; private set; }

        public void Write(in LogEntry entry)
        {
            if (entry.Level >= LogLevel.Error)
            {
                Errors++;
                FirstError ??= entry.Message;
            }
            else if (entry.Level == LogLevel.Warning)
            {
                Warnings++;
            }
        }
    }
}
