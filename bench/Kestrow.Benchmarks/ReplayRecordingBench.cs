using System.Diagnostics;

namespace Kestrow.Benchmarks;

/// <summary>
/// What recording costs a headless game frame: the bot plays the heaviest level while every frame
/// goes to a replay file and the crash buffer; the recorder's own time and allocations are
/// measured around it each frame, against the whole frame's time, and the file's size is scaled
/// to a minute of play.
/// </summary>
internal static class ReplayRecordingBench
{
    public static void Run(BenchReport report, int levelIndex)
    {
        var dir = BotGame.TempData("game-replay");
        var file = Path.Combine(dir, "round.kreplay");
        var frameTimes = new List<double>();
        TimedObserver timed;
        using (var host = BotGame.Headless(dir, seed: 1))
        {
            var recorder = ReplayRecorder.Start(host.Runtime, new ReplayHeader([new("seed", "1")], []), new ReplayRecorderOptions { RecordPath = file });
            var input = host.Runtime.GetService<InputSystem>();
            timed = new TimedObserver(recorder);
            input.PollObserver = timed;
            using var session = BotGame.Start(host.Runtime, levelIndex, 1);
            var played = 0;
            while (session.Reporter.Records.Count == 0 && played < 60 * 120)
            {
                var inPlay = BotGame.InPlay;
                timed.Measuring = inPlay;
                var start = Stopwatch.GetTimestamp();
                host.RunFrame();
                if (inPlay && BotGame.InPlay) frameTimes.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                played++;
            }

            host.Dispose();
            recorder.Finish();
            var bytesPerMinute = new FileInfo(file).Length * 3600.0 / Math.Max(1, recorder.FramesRecorded);
            report.Add("game headless replay file, a minute of play", bytesPerMinute / 1024, "KB");
        }

        frameTimes.Sort();
        var recording = timed.Microseconds;
        recording.Sort();
        var frameMedian = frameTimes.Count == 0 ? 0 : frameTimes[frameTimes.Count / 2];
        var recordMedian = recording.Count == 0 ? 0 : recording[recording.Count / 2];
        report.Add("game headless recording a replay, per in-play frame, median", recordMedian, "µs");
        report.Add("game headless recording a replay, share of the in-play frame median", frameMedian == 0 ? 0 : 100 * recordMedian / 1000 / frameMedian, "%");
        report.Add("game headless recording a replay, allocated per in-play frame, most", timed.MostBytes, "B/frame");
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>Times the recorder where the input system calls it, and counts what it allocates.</summary>
    private sealed class TimedObserver(IRawInputObserver inner) : IRawInputObserver
    {
        public List<double> Microseconds { get; } = new(8192);

        public long MostBytes { get; private set; }

        public bool Measuring { get; set; }

        public void OnPolled(RawInputFrame frame)
        {
            var alloc = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            inner.OnPolled(frame);
            var us = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - alloc;
            if (!Measuring) return;
            Microseconds.Add(us);
            MostBytes = Math.Max(MostBytes, bytes);
        }
    }
}
