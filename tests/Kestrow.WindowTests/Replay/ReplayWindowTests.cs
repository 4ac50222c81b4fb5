using System.Text.Json;
using Kestrow.Desktop;
using Kestrow.WindowTests.Support;

namespace Kestrow.WindowTests.Replay;

/// <summary>
/// A round played in a real window in real time (frames as long as the machine makes them),
/// by the bot through the input simulator, recorded, and replayed headless: the same round,
/// the same world at the end, the same saved data.
/// </summary>
public sealed class ReplayWindowTests : IDisposable
{
    private readonly string _dir = WindowTestHost.NewDataDirectory("replay-");

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
            // A log file still closing on a slow file system; the temp folder is cleaned later.
        }
    }

    [SkippableFact]
    public void A_real_time_window_round_replays_headless_to_the_same_round_world_and_saved_data()
    {
        WindowTestDisplay.Require();
        var file = Path.Combine(_dir, "window.kreplay");
        var windowData = Path.Combine(_dir, "window");
        var headlessData = Path.Combine(_dir, "headless");

        var played = Run("--autoplay", "--rounds", "1", "--offline", "--data-dir", windowData, "--record", file);
        Assert.True(played.Code == KestrowApp.ExitOk, played.Err);

        // Real time: the frames did not all last the same.
        var recording = ReplayRecording.Load(file);
        Assert.Equal("window", recording.Header.Get("mode"));
        var lengths = recording.RealFrameLengths();
        Assert.True(lengths.Distinct().Count() > lengths.Length / 10, "frames of varying length");

        var replayed = Run("--replay", file, "--headless", "--data-dir", headlessData);

        Assert.True(replayed.Code == KestrowApp.ExitOk, replayed.Err);
        Assert.Contains("kestrow: the replay ended as recorded", replayed.Err, StringComparison.Ordinal);
        Assert.Equal(PlayedRound(played.Out), PlayedRound(replayed.Out));
        Assert.Equal(File.ReadAllBytes(Path.Combine(windowData, "prefs.json")), File.ReadAllBytes(Path.Combine(headlessData, "prefs.json")));
    }

    [SkippableFact]
    public void A_replay_played_in_a_window_draws_the_recorded_last_frame_pixel_for_pixel()
    {
        WindowTestDisplay.Require();
        var file = Path.Combine(_dir, "fixed.kreplay");
        var live = Path.Combine(_dir, "live.png");
        var replayed = Path.Combine(_dir, "replayed.png");

        var played = Run("--autoplay", "--frame-time", "0.0166667", "--frames", "400", "--offline", "--data-dir", Path.Combine(_dir, "live"), "--screenshot", live, "--record", file);
        Assert.True(played.Code == KestrowApp.ExitOk, played.Err);
        var replay = Run("--replay", file, "--data-dir", Path.Combine(_dir, "replay"), "--screenshot", replayed);

        Assert.True(replay.Code == KestrowApp.ExitOk, replay.Err);
        Assert.Contains("kestrow: the replay ended as recorded (400 frames", replay.Err, StringComparison.Ordinal);
        Assert.Equal(File.ReadAllBytes(live), File.ReadAllBytes(replayed));

        // Stopped earlier, the picture is of that frame, not the last.
        var early = Path.Combine(_dir, "early.png");
        var stopped = Run("--replay", file, "--until-frame", "120", "--screenshot", early);
        Assert.True(stopped.Code == KestrowApp.ExitOk, stopped.Err);
        Assert.NotEqual(File.ReadAllBytes(live), File.ReadAllBytes(early));
    }

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = KestrowApp.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>The round line without what measures the machine (frame times, memory).</summary>
    private static string PlayedRound(string stdout)
    {
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), l => l.StartsWith('{'));
        using var json = JsonDocument.Parse(line);
        var played = new List<string>();
        foreach (var p in json.RootElement.EnumerateObject())
            if (p.Name is not ("frameMedianMs" or "frameP99Ms" or "managedBytes" or "gpuResources")) played.Add($"{p.Name}={p.Value}");
        return string.Join(",", played);
    }
}
