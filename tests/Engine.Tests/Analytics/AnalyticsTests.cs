/*
 * Checks the analytics service by writing events and reading the files back with AnalyticsReader.
 * Events collect in memory until Flush, a full buffer or the end of the run writes them, so tests
 * flush before they read. Progression events go through a separate path that must be initialised
 * first. The remaining tests cover rotation, damaged lines and a directory that can't be written.
 */
namespace Engine.Tests.Analytics;

public sealed class AnalyticsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private AnalyticsService Sinks => AnalyticsService.Current;

    private string Data => _host.Runtime.DataDirectory;

    [Fact]
    public void Events_round_trip_with_names_types_and_parameter_order()
    {
        Sinks.ReportEvent("level_start", new AnalyticsParameters
        {
            { "level_number", 1 },
            { "level_name", "Level \"Docks\" — 1" },
            { "level_count", 1 },
            { "level_random", false },
        });
        Sinks.ReportEvent("level_result", new AnalyticsParameters { { "Docks", "win" } });
        Sinks.ReportEvent("empty");
        Assert.True(Sinks.Flush());

        var read = AnalyticsReader.ReadEvents(Data);
        Assert.Empty(read.Problems);
        Assert.Equal(["level_start", "level_result", "empty"], read.Records.Select(r => r.Event));
        var first = read.Records[0];
        Assert.Equal(["level_number", "level_name", "level_count", "level_random"], first.Parameters.Select(p => p.Key));
        Assert.Equal(1, first.Parameters["level_number"].AsInt);
        Assert.Equal("Level \"Docks\" — 1", first.Parameters["level_name"].AsString);
        Assert.False(first.Parameters["level_random"].AsBool);
        Assert.Equal(AnalyticsValueKind.Bool, first.Parameters["level_random"].Kind);
        Assert.Equal("win", read.Records[1].Parameters["Docks"].AsString);
        // Sequence numbers start at 1 and rise by one with each event, whatever its name.
        Assert.Equal([1L, 2L, 3L], read.Records.Select(r => r.Sequence));
        Assert.All(read.Records, r => Assert.Equal(Sinks.Session, r.Session));
    }

    [Fact]
    public void Nothing_reaches_the_file_until_a_flush()
    {
        Sinks.ReportEvent("a");
        // Not even an empty file is made before the first flush.
        Assert.False(File.Exists(Sinks.Events.CurrentPath));
        Sinks.Flush();
        Assert.Single(File.ReadAllLines(Sinks.Events.CurrentPath));
        Sinks.ReportEvent("b");
        Assert.Single(File.ReadAllLines(Sinks.Events.CurrentPath));
        Sinks.Flush();
        Assert.Equal(2, File.ReadAllLines(Sinks.Events.CurrentPath).Length);
    }

    [Fact]
    public void A_full_buffer_flushes_by_itself_and_the_end_of_the_run_flushes_the_rest()
    {
        // Taken now because Data is read through the runtime, which is disposed before the file is
        // read.
        var data = Data;
        Sinks.AutoFlushLines = 3;
        for (var i = 0; i < 4; i++) Sinks.ReportEvent("e" + i);
        // e0 to e2 fill the buffer of three and are written together; e3 stays in memory until the
        // runtime is disposed.
        Assert.Equal(3, File.ReadAllLines(Sinks.Events.CurrentPath).Length);
        _host.Runtime.Dispose();
        Assert.Equal(4, AnalyticsReader.ReadEvents(data).Records.Count);
    }

    [Fact]
    public void Progression_events_are_kept_until_initialised_and_read_back_with_status()
    {
        Sinks.ReportProgression(ProgressionStatus.Start, "level_1");
        // This flush writes no progression, yet doesn't drop the event either: it comes out first
        // once progression is initialised.
        Sinks.Flush();
        Assert.Empty(AnalyticsReader.ReadProgression(Data).Records);

        Sinks.InitializeProgression();
        Sinks.ReportProgression(ProgressionStatus.Complete, "level_1");
        Sinks.ReportProgression(ProgressionStatus.Fail, "level_2");
        Sinks.Flush();
        var read = AnalyticsReader.ReadProgression(Data);
        Assert.Equal(
            [(ProgressionStatus.Start, "level_1"), (ProgressionStatus.Complete, "level_1"), (ProgressionStatus.Fail, "level_2")],
            read.Records.Select(r => (r.Status!.Value, r.Progression!)));
    }

    [Fact]
    public void Files_rotate_by_size_and_the_reader_returns_every_line_oldest_first()
    {
        // Twenty events can fill at most twenty files, so with fifty kept none is dropped and all
        // must be read back.
        Sinks.SetRotation(maxFileBytes: 400, maxRotatedFiles: 50);
        for (var i = 0; i < 20; i++)
        {
            Sinks.ReportEvent("e", new AnalyticsParameters { { "i", i } });
            Sinks.Flush();
        }

        Assert.True(File.Exists(Sinks.Events.PathOf(1)));
        foreach (var path in Sinks.Events.ExistingFilesOldestFirst())
        {
            var size = new FileInfo(path).Length;
            Assert.True(size <= 400, $"{path} has {size} bytes");
        }

        // The reader is given the same count of older files, so that it looks as far back as the
        // service keeps them.
        var read = AnalyticsReader.Read(Sinks.Directory, AnalyticsService.EventsFileName, 50);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => (long)i), read.Records.Select(r => r.Parameters["i"].AsInt));
    }

    [Fact]
    public void Rotation_drops_the_oldest_file_beyond_the_limit()
    {
        // Any event is larger than one byte, so each flush ends up in a file of its own. With the
        // current file and two older ones kept, events 0 and 1 are gone and 2, 3 and 4 remain.
        Sinks.SetRotation(maxFileBytes: 1, maxRotatedFiles: 2);
        for (var i = 0; i < 5; i++)
        {
            Sinks.ReportEvent("e", new AnalyticsParameters { { "i", i } });
            Sinks.Flush();
        }

        Assert.False(File.Exists(Sinks.Events.PathOf(3)));
        var read = AnalyticsReader.Read(Sinks.Directory, AnalyticsService.EventsFileName);
        Assert.Equal([2L, 3L, 4L], read.Records.Select(r => r.Parameters["i"].AsInt));
    }

    [Fact]
    public void A_damaged_line_is_reported_with_its_file_and_line_and_the_rest_is_read()
    {
        Sinks.ReportEvent("a");
        Sinks.ReportEvent("b");
        Sinks.Flush();
        var path = Sinks.Events.CurrentPath;
        var lines = File.ReadAllLines(path).ToList();
        // Index 1 makes this the second line; the problem text counts lines from 1, hence ":2:".
        lines.Insert(1, "{\"time\": broken");
        File.WriteAllLines(path, lines);

        var read = AnalyticsReader.ReadEvents(Data);
        Assert.Equal(["a", "b"], read.Records.Select(r => r.Event));
        var problem = Assert.Single(read.Problems);
        Assert.Contains(path + ":2:", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_directory_that_cannot_be_written_keeps_the_events_and_logs_once()
    {
        Directory.CreateDirectory(Data);
        // A file in the place of the directory makes every write fail until it is deleted. The
        // data directory is created first because the file needs a parent.
        File.WriteAllText(Sinks.Directory, "a file where the folder should be");
        Sinks.ReportEvent("a");
        Assert.False(Sinks.Flush());
        Assert.False(Sinks.Flush());
        // Two flushes failed but only one error is logged, so a lasting fault doesn't fill the
        // log.
        Assert.Single(_host.LogCapture.Errors);
        File.Delete(Sinks.Directory);
        Assert.True(Sinks.Flush());
        // The event survived both failures and was written once, not once for each attempt.
        Assert.Single(AnalyticsReader.ReadEvents(Data).Records);
    }

    /// <summary>
    /// A second value under the same name throws instead of replacing the first.
    /// </summary>
    [Fact]
    public void Parameters_refuse_a_repeated_name()
    {
        var p = new AnalyticsParameters { { "a", 1 } };
        Assert.Throws<ArgumentException>(() => p.Add("a", 2));
    }
}
