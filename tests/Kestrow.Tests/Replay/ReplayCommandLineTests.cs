using System.Text.Json;
using Kestrow.Desktop;
using Kestrow.Tests.AppCore;

namespace Kestrow.Tests.Replay;

/// <summary>
/// The executable records a run and plays it back: the same round lines, the same world and the
/// same saved data; a crash leaves its replay next to the log and the replay reaches the same
/// error; a replay of another build or other configs, or a damaged one, is refused in one line.
/// </summary>
public sealed class ReplayCommandLineTests : IDisposable
{
    private readonly TempDir _dir = new("replay-cli");

    public void Dispose() => _dir.Dispose();

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = KestrowApp.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>The round lines without what measures the machine rather than the play (frame times, memory).</summary>
    private static List<string> PlayedRounds(string stdout)
    {
        var rounds = new List<string>();
        foreach (var line in stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!line.StartsWith('{')) continue;
            using var json = JsonDocument.Parse(line);
            var played = new List<string>();
            foreach (var p in json.RootElement.EnumerateObject())
                if (p.Name is not ("frameMedianMs" or "frameP99Ms" or "managedBytes" or "gpuResources")) played.Add($"{p.Name}={p.Value}");
            rounds.Add(string.Join(",", played));
        }

        return rounds;
    }

    private string Record(string name, params string[] extra)
    {
        var file = _dir.File(name + ".kreplay");
        var data = _dir.File(name + "-data");
        var (code, _, stderr) = Run(["--headless", "--data-dir", data, "--record", file, .. extra]);
        Assert.True(code == KestrowApp.ExitOk, stderr);
        return file;
    }

    [Fact]
    public void A_bot_round_recorded_headless_replays_to_the_same_round_world_and_saved_data()
    {
        var file = _dir.File("round.kreplay");
        var recordedData = _dir.File("recorded");
        var played = Run("--headless", "--autoplay", "--rounds", "1", "--level", "2", "--seed", "77", "--data-dir", recordedData, "--record", file);
        Assert.True(played.Code == KestrowApp.ExitOk, played.Err);

        var replayData = _dir.File("replayed");
        var replayed = Run("--replay", file, "--headless", "--data-dir", replayData);

        Assert.True(replayed.Code == KestrowApp.ExitOk, replayed.Err);
        var rounds = PlayedRounds(played.Out);
        Assert.Single(rounds);
        Assert.Contains("level=2", rounds[0], StringComparison.Ordinal);
        Assert.Equal(rounds, PlayedRounds(replayed.Out));
        // The world's digest at the end (every body's place) and the saved files are compared by the replay itself...
        Assert.Contains("kestrow: the replay ended as recorded", replayed.Err, StringComparison.Ordinal);
        // ...and the saved data (money, level) is the same file, byte for byte.
        Assert.Equal(File.ReadAllBytes(Path.Combine(recordedData, "prefs.json")), File.ReadAllBytes(Path.Combine(replayData, "prefs.json")));
        var recording = ReplayRecording.Load(file);
        Assert.Equal("77", recording.Header.Get("seed"));
        Assert.Equal("2", recording.Header.Get("level"));
        Assert.NotNull(recording.EndValue("state"));
    }

    [Fact]
    public void A_replay_that_does_not_end_as_recorded_says_so_and_fails()
    {
        var file = Record("short", "--autoplay", "--frames", "400");
        var recording = ReplayRecording.Load(file);
        // The same frames against a recorded end that differs: the replay reports the difference.
        var end = new List<KeyValuePair<string, string>>();
        foreach (var (k, v) in recording.End!) end.Add(new(k, k == "state" ? "0000000000000000" : v));
        var altered = _dir.File("altered.kreplay");
        Relabel(recording, altered, recording.Header.Options, end);

        var (code, _, stderr) = Run("--replay", altered, "--headless");

        Assert.Equal(KestrowApp.ExitFailed, code);
        Assert.StartsWith("kestrow: the replay did not end as recorded: the world ended otherwise", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void An_error_that_ends_the_run_leaves_its_replay_next_to_the_log_and_the_replay_reaches_the_same_error()
    {
        var data = _dir.File("crash-data");
        var crashed = Run("--headless", "--autoplay", "--dev", "--fail-at-frame", "420", "--data-dir", data);

        Assert.Equal(KestrowApp.ExitFailed, crashed.Code);
        var replay = Assert.Single(Directory.GetFiles(data, "crash-*.kreplay"));
        var lastLines = File.ReadAllLines(Path.Combine(data, "kestrow.log"))[^1];
        Assert.Contains($"Crash replay written to '{replay}'", lastLines, StringComparison.Ordinal);
        Assert.Contains($"kestrow: its replay is '{replay}'", crashed.Err, StringComparison.Ordinal);
        var error = FirstLine(crashed.Err, "kestrow: stopped by an unexpected error: ");
        Assert.Contains("at frame 420, world ", error, StringComparison.Ordinal);

        var replayed = Run("--replay", replay, "--headless");

        Assert.Equal(KestrowApp.ExitFailed, replayed.Code);
        Assert.Equal(error, FirstLine(replayed.Err, "kestrow: stopped by an unexpected error: "));
    }

    [Fact]
    public void A_stalled_run_leaves_its_replay_and_the_replay_stalls_the_same_way()
    {
        // Nobody plays: no round ends, and after 300 s of game time the stall rule stops the run.
        var data = _dir.File("stall-data");
        var stalled = Run("--headless", "--rounds", "1", "--data-dir", data);

        Assert.Equal(KestrowApp.ExitFailed, stalled.Code);
        var replay = Assert.Single(Directory.GetFiles(data, "crash-*.kreplay"));
        var recording = ReplayRecording.Load(replay);
        Assert.Equal("1", recording.EndValue("first-frame"));
        Assert.Equal("no round ended for 300 s of game time", recording.EndValue("crash"));
        // Among the log's last lines (the run's quit follows it).
        Assert.Contains(File.ReadAllLines(Path.Combine(data, "kestrow.log"))[^2..], l => l.Contains($"Crash replay written to '{replay}' (no round ended", StringComparison.Ordinal));

        var replayed = Run("--replay", replay, "--headless");

        // Exit code 1 from the stall rule again: not an error, not a different end.
        Assert.Equal(KestrowApp.ExitFailed, replayed.Code);
        Assert.Equal("", replayed.Out);
        Assert.DoesNotContain("unexpected error", replayed.Err, StringComparison.Ordinal);
        Assert.DoesNotContain("did not end as recorded", replayed.Err, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("build", "it was recorded by another build (0123456789abcdef; this one is ")]
    [InlineData("config:assets/configs/core.json", "it was recorded with another 'assets/configs/core.json'")]
    [InlineData("config:assets/configs/gone.json", "it was recorded with 'assets/configs/gone.json', which this build does not have")]
    public void A_replay_of_another_build_or_other_configs_is_refused_in_one_line_unless_played_anyway(string key, string reason)
    {
        var file = Record("labelled", "--frames", "120");
        var recording = ReplayRecording.Load(file);
        var options = new List<KeyValuePair<string, string>>();
        var found = false;
        foreach (var (k, v) in recording.Header.Options)
        {
            found |= k == key;
            options.Add(new(k, k == key ? "0123456789abcdef" : v));
        }

        if (!found) options.Add(new(key, "0123456789abcdef"));
        var other = _dir.File("other.kreplay");
        Relabel(recording, other, options, recording.End!);

        var refused = Run("--replay", other, "--headless");

        Assert.Equal(KestrowApp.ExitCannotStart, refused.Code);
        Assert.Equal("", refused.Out);
        var line = Assert.Single(refused.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.StartsWith($"kestrow: the replay '{other}' cannot be played the same: {reason}", line, StringComparison.Ordinal);
        Assert.EndsWith("add --replay-anyway to play it all the same", line, StringComparison.Ordinal);

        var anyway = Run("--replay", other, "--headless", "--replay-anyway");
        Assert.True(anyway.Code == KestrowApp.ExitOk, anyway.Err);
    }

    [Theory]
    [InlineData("cut", "cannot be played the same: byte ")]
    [InlineData("garbage", "is not a replay that can be played: it does not start as a replay file does (KRPL)")]
    [InlineData("flipped", "is not a replay that can be played: byte ")]
    [InlineData("missing", "cannot be read")]
    public void A_damaged_replay_is_one_clear_line_and_exit_2(string damage, string message)
    {
        var file = Record("good", "--autoplay", "--frames", "300");
        var bytes = File.ReadAllBytes(file);
        var bad = _dir.File("bad.kreplay");
        switch (damage)
        {
            case "cut": File.WriteAllBytes(bad, bytes[..(bytes.Length - 20)]); break;
            case "garbage": File.WriteAllText(bad, "not a replay at all"); break;
            case "flipped":
                bytes[bytes.Length / 2] ^= 0x55;
                File.WriteAllBytes(bad, bytes);
                break;
        }

        var (code, stdout, stderr) = Run("--replay", bad, "--headless");

        Assert.Equal(KestrowApp.ExitCannotStart, code);
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.StartsWith("kestrow: ", line, StringComparison.Ordinal);
        Assert.Contains(bad, line, StringComparison.Ordinal);
        Assert.Contains(message, line, StringComparison.Ordinal);
    }

    [Fact]
    public void Until_frame_stops_the_replay_there()
    {
        var file = Record("long", "--autoplay", "--dev", "--frames", "500");
        var data = _dir.File("until");

        var (code, _, stderr) = Run("--replay", file, "--headless", "--until-frame", "200", "--data-dir", data);

        Assert.True(code == KestrowApp.ExitOk, stderr);
        Assert.Contains("Quitting at the end of frame 200: the replay ended", File.ReadAllText(Path.Combine(data, "kestrow.log")), StringComparison.Ordinal);
        Assert.DoesNotContain("ended as recorded", stderr, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--replay a.kreplay --autoplay", "kestrow: --replay takes the level, seed, rounds and input from the recording")]
    [InlineData("--replay a.kreplay --seed 3", "kestrow: --replay takes the level, seed, rounds and input from the recording")]
    [InlineData("--replay a.kreplay --frames 3", "kestrow: --replay takes its frames and screen from the recording; it cannot be combined with --frames (use --until-frame)")]
    [InlineData("--replay a.kreplay --record b.kreplay", "kestrow: --replay and --record cannot be combined")]
    [InlineData("--replay a.kreplay --sandbox", "kestrow: --replay plays the recorded game")]
    [InlineData("--replay-anyway", "kestrow: --replay-anyway goes with --replay FILE")]
    [InlineData("--record a.kreplay --check-levels", "kestrow: --record records a run that plays; it cannot be combined with --check-levels")]
    [InlineData("--until-frame 4", "kestrow: --until-frame goes with --replay FILE")]
    [InlineData("--replay a.kreplay --until-frame 0", "kestrow: --until-frame: '0' is not a frame number, 1 or more")]
    [InlineData("--replay", "kestrow: --replay needs a value (the path of a replay file)")]
    [InlineData("--record dir/", "kestrow: --record: 'dir/' names a directory")]
    [InlineData("--record /no/such/folder/a.kreplay", "kestrow: --record: '/no/such/folder/a.kreplay' cannot be written: the folder '/no/such/folder' does not exist")]
    public void Replay_flags_that_do_not_fit_exit_2_naming_the_flag(string line, string firstLine)
    {
        var (code, stdout, stderr) = Run(line.Split(' '));

        Assert.Equal(KestrowApp.ExitCannotStart, code);
        Assert.Equal("", stdout);
        Assert.StartsWith(firstLine, stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void Failing_on_purpose_is_for_development_builds()
    {
        var (code, _, stderr) = Run("--headless", "--frames", "5", "--fail-at-frame", "3", "--data-dir", _dir.File("release"));

#if DEBUG
        Assert.Equal(KestrowApp.ExitFailed, code);
        Assert.Contains("--fail-at-frame 3: the failure asked for, at frame 3", stderr, StringComparison.Ordinal);
#else
        Assert.Equal(KestrowApp.ExitCannotStart, code);
        Assert.StartsWith("kestrow: --fail-at-frame is for development builds: add --dev", stderr, StringComparison.Ordinal);
#endif
    }

    private static string FirstLine(string text, string prefix)
    {
        foreach (var line in text.Split('\n'))
            if (line.StartsWith(prefix, StringComparison.Ordinal)) return line.Trim();
        Assert.Fail($"No line starts with '{prefix}' in:\n{text}");
        return "";
    }

    private static void Relabel(ReplayRecording recording, string path, IEnumerable<KeyValuePair<string, string>> options, IReadOnlyList<KeyValuePair<string, string>> end)
    {
        var header = new ReplayHeader(options, recording.Header.SavedFiles);
        recording.SaveAs(path, header, end);
    }
}
