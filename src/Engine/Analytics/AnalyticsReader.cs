/*
 * Turns the JSON lines written by AnalyticsService back into records. ReadEvents and
 * ReadProgression choose the file name, Read walks that file and its rotated ones, and ReadFile
 * hands each line to Parse. Records and Problems belong to the reader and grow with each ReadFile
 * call, so several files add up in one instance.
 */
using System.Text.Json;

namespace Engine.Analytics;

/// <summary>One line of an analytics file, read back.</summary>
public sealed record AnalyticsRecord(
    DateTime Time,
    double Realtime,
    string Session,
    long Sequence,
    string? Event,
    AnalyticsParameters Parameters,
    string? Progression,
    ProgressionStatus? Status);

/// <summary>
/// Reads analytics JSON Lines files back, oldest rotated file first. A line that cannot be
/// read is skipped and described in <see cref="Problems"/> with its file and line number.
/// </summary>
public sealed class AnalyticsReader
{
    public List<AnalyticsRecord> Records { get; } = [];

    public List<string> Problems { get; } = [];

    /// <summary>Reads "{name}.jsonl" and its rotated files in <paramref name="directory"/>.</summary>
    public static AnalyticsReader Read(string directory, string name, int maxRotatedFiles = 16)
    {
        var reader = new AnalyticsReader();
        var file = new JsonLinesFile(directory, name) { MaxRotatedFiles = maxRotatedFiles };
        // Records are appended in reading order, so this order puts the oldest files' lines first.
        foreach (var path in file.ExistingFilesOldestFirst()) reader.ReadFile(path);
        return reader;
    }

    /// <summary>The events of a run's data directory.</summary>
    public static AnalyticsReader ReadEvents(string dataDirectory) =>
        Read(Path.Combine(dataDirectory, "analytics"), AnalyticsService.EventsFileName);

    /// <summary>The progression events of a run's data directory.</summary>
    public static AnalyticsReader ReadProgression(string dataDirectory) =>
        Read(Path.Combine(dataDirectory, "analytics"), AnalyticsService.ProgressionFileName);

    public void ReadFile(string path)
    {
        var number = 0;
        foreach (var line in File.ReadLines(path))
        {
            number++;
            // Counted before being skipped, so the numbers in Problems match the line's place in
            // the file. An empty line is not a problem.
            if (line.Length == 0) continue;
            try
            {
                // Parse must return before anything is added, so a line that fails halfway leaves
                // no partial record.
                Records.Add(Parse(line));
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
            {
                Problems.Add($"{path}:{number}: {e.Message}");
            }
        }
    }

    private static AnalyticsRecord Parse(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        var parameters = new AnalyticsParameters();
        string? evt = null, progression = null;
        ProgressionStatus? status = null;
        // The presence of "event" decides the kind of line. An event leaves Progression and Status
        // null; a progression line leaves Event null and its parameters empty. A line with neither
        // name fails in GetProperty and is listed as a problem.
        if (root.TryGetProperty("event", out var e))
        {
            evt = e.GetString();
            foreach (var p in root.GetProperty("params").EnumerateObject())
            {
                // Numbers must fit a 64-bit integer: 3 is read, while 1.5 makes GetInt64 throw a
                // FormatException, which rejects the whole line.
                parameters.Add(p.Name, p.Value.ValueKind switch
                {
                    JsonValueKind.Number => AnalyticsValue.Of(p.Value.GetInt64()),
                    JsonValueKind.True => AnalyticsValue.Of(true),
                    JsonValueKind.False => AnalyticsValue.Of(false),
                    JsonValueKind.String => AnalyticsValue.Of(p.Value.GetString()!),
                    _ => throw new FormatException($"the parameter '{p.Name}' is a {p.Value.ValueKind}, not an int, string or bool"),
                });
            }
        }
        else
        {
            progression = root.GetProperty("progression").GetString();
            // Reverses AnalyticsService.StatusText, so a status added there needs its text here
            // too.
            status = root.GetProperty("status").GetString() switch
            {
                "start" => ProgressionStatus.Start,
                "complete" => ProgressionStatus.Complete,
                "fail" => ProgressionStatus.Fail,
                var other => throw new FormatException($"'{other}' is not a progression status"),
            };
        }

        // The values are copied out as strings and numbers, so the record stays usable after the
        // document is disposed on return.
        return new AnalyticsRecord(
            root.GetProperty("time").GetDateTime(),
            root.GetProperty("realtime").GetDouble(),
            root.GetProperty("session").GetString()!,
            root.GetProperty("seq").GetInt64(),
            evt,
            parameters,
            progression,
            status);
    }
}
