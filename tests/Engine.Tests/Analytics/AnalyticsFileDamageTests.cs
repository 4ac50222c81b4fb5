/*
 * Checks that analytics files stay readable after a torn write and stay within their size limits.
 * One test appends broken bytes behind the service's back, reports another event and reads
 * everything back; the other writes large events until files have rotated out.
 */
using System.Text;

namespace Engine.Tests.Analytics;

/// <summary>Analytics files after a write cut short, and how large they grow.</summary>
public sealed class AnalyticsFileDamageTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static AnalyticsService Sinks => AnalyticsService.Current;

    /// <summary>
    /// 0xC3 opens a two-byte UTF-8 character whose second byte never comes. The "whole" case
    /// appends nothing and must not be counted as a bad line.
    /// </summary>
    public static TheoryData<string, byte[], int> Tails() => new()
    {
        // What a full disk leaves after the last whole line, and how many bad lines the reader reports.
        { "cut-mid-line", Encoding.UTF8.GetBytes("{\"time\":\"2027-01-0"), 1 },
        { "cut-mid-character", [.. Encoding.UTF8.GetBytes("{\"event\":\"caf"), 0xC3], 1 },
        { "cut-after-a-brace", Encoding.UTF8.GetBytes("{"), 1 },
        { "whole", [], 0 },
    };

    [Theory]
    [MemberData(nameof(Tails))]
    public void After_a_torn_last_line_the_next_event_starts_on_a_line_of_its_own(string shape, byte[] tail, int badLines)
    {
        Sinks.ReportEvent("before");
        // Puts the first event on disk, so that the tail lands after a complete line.
        Assert.True(Sinks.Flush());
        using (var file = new FileStream(Sinks.Events.CurrentPath, FileMode.Append)) file.Write(tail);

        Sinks.ReportEvent("after");
        Assert.True(Sinks.Flush(), shape);

        var read = AnalyticsReader.ReadEvents(_host.Runtime.DataDirectory);
        Assert.Equal(["before", "after"], read.Records.Select(r => r.Event));
        Assert.Equal(badLines, read.Problems.Count);
        Assert.EndsWith("\n", File.ReadAllText(Sinks.Events.CurrentPath), StringComparison.Ordinal);
    }

    [Fact]
    public void Each_file_rotates_at_eight_mebibytes_and_two_older_files_are_kept()
    {
        const long limit = 8L * 1024 * 1024;
        var filler = new string('x', 60_000);
        var events = 0;
        // 3 * limit / 60,000 is 419, so at least 459 events are written. A file holds at most 139
        // of them, so three files are full after 417 and a third rotation must happen, which would
        // leave a third older file if it were kept.
        while (!File.Exists(Sinks.Events.PathOf(2)) || events < 3 * limit / filler.Length + 40)
        {
            Sinks.ReportEvent("e", new AnalyticsParameters { { "i", events++ }, { "pad", filler } });
            Sinks.Flush();
        }

        Assert.False(File.Exists(Sinks.Events.PathOf(3)));
        foreach (var path in Sinks.Events.ExistingFilesOldestFirst()) Assert.InRange(new FileInfo(path).Length, 1, limit);
        // The rotated files are full to within one event: rotation comes at the limit, not before it.
        for (var i = 1; i <= 2; i++) Assert.InRange(new FileInfo(Sinks.Events.PathOf(i)).Length, limit - filler.Length - 200, limit);
        var read = AnalyticsReader.Read(Sinks.Directory, AnalyticsService.EventsFileName);
        Assert.Empty(read.Problems);
        // The counter goes up after each use, so the last event carries events - 1.
        Assert.Equal(events - 1, read.Records[^1].Parameters["i"].AsInt);
    }
}
