/*
 * Checks the path of a log message from the static Log class or a LogHub to its sinks: console,
 * memory and file. Tests that use Log create a HeadlessHost first and read the entries back from
 * its LogCapture, while the console and failing-sink tests build a hub of their own and need no
 * host. The file tests dispose the host before they read the log, so that everything is written
 * and the file is closed.
 */
using Engine.Tests.Storage;

namespace Engine.Tests.Logging;

public sealed class LoggingTests
{
    /// <summary>
    /// Holds what a formatting or escaping step would alter: tags, a brace placeholder, a percent
    /// sign, a non-ASCII character and a tab. It must come out unchanged.
    /// </summary>
    private const string Composed = "<b>[MData]:</b> level {0} = 3, 100% ✓\tdone";

    /// <summary>
    /// On a terminal the bold tags become the escape codes for bold on and bold off, and the word
    /// error turns red; elsewhere the tags are removed. Other angle brackets and braces pass
    /// through in both modes.
    /// </summary>
    [Theory]
    [InlineData(true, LogLevel.Info, "<b>[Boot]:</b> ready", "[info] \u001b[1m[Boot]:\u001b[22m ready")]
    [InlineData(false, LogLevel.Info, "<b>[Boot]:</b> ready", "[info] [Boot]: ready")]
    [InlineData(false, LogLevel.Warning, "a <b>bold</b> word and <b>another</b>", "[warning] a bold word and another")]
    [InlineData(true, LogLevel.Error, "plain", "[\u001b[31merror\u001b[0m] plain")]
    [InlineData(false, LogLevel.Info, "a < b, {0} and <i>other</i> tags stay", "[info] a < b, {0} and <i>other</i> tags stay")]
    public void The_console_renders_bold_tags_on_a_terminal_and_strips_them_otherwise(bool terminal, LogLevel level, string message, string line)
    {
        var output = new StringWriter();
        var hub = new LogHub();
        hub.AddSink(new ConsoleLogSink(output, terminal));
        hub.Write(level, message, null);
        Assert.Equal(line + Environment.NewLine, output.ToString());
    }

    [Fact]
    public void The_global_switch_silences_every_sink_and_turns_back_on()
    {
        using var host = new HeadlessHost();
        Log.Info("before");
        // The switch is static and outlives a single call, so it has to be on again before the
        // test ends.
        Log.Enabled = false;
        Log.Error("while off");
        Log.Exception(new InvalidOperationException("while off"));
        Log.Enabled = true;
        Log.Warning("after");
        Assert.Equal(["before", "after"], host.LogCapture.Entries.Select(e => e.Message));
    }

    [Fact]
    public void Messages_and_contexts_are_kept_exactly_as_composed()
    {
        using var host = new HeadlessHost();
        var context = new SceneObject("Player");
        Log.Warning(Composed, context);
        host.RunFrames(2);
        // An empty message is still an entry, not something to skip. Two frames have run by now,
        // hence frame 2 below.
        Log.Info("");

        var entries = host.LogCapture.Entries;
        Assert.Equal(Composed, entries[0].Message);
        Assert.Same(context, entries[0].Context);
        Assert.Equal(0, entries[0].Frame);
        Assert.Equal("", entries[1].Message);
        Assert.Equal(2, entries[1].Frame);
    }

    [Fact]
    public void The_log_file_is_written_in_the_data_directory_under_the_applications_name_with_each_message_whole()
    {
        using var dir = new TempDirectory();
        // The inner block ends the host's life before the file is read, while the directory is
        // removed only after the assertions.
        using (var host = new HeadlessHost(new EngineOptions { DataDirectory = dir.Path, LogToFile = true, ApplicationName = "shooter" }))
        {
            Log.Info(Composed);
            Log.Error("two\nlines", new SceneObject("Enemy"));
        }

        Assert.Equal(["shooter.log"], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
        var lines = File.ReadAllLines(Path.Combine(dir.Path, "shooter.log"));
        Assert.Equal(2, lines.Length);
        // Only the end of the line is compared, so whatever precedes the level is left open. The
        // number in brackets is the frame.
        Assert.EndsWith(" Info [0] " + Composed, lines[0], StringComparison.Ordinal);
        // The line feed is stored as U+2028, which ReadAllLines does not split on, so a two-line
        // message still takes one line of the file. The context's name follows in parentheses.
        Assert.EndsWith(" Error [0] two\u2028lines (Enemy)", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void The_log_file_is_appended_to_across_runs()
    {
        using var dir = new TempDirectory();
        var options = new EngineOptions { DataDirectory = dir.Path, LogToFile = true };
        using (new HeadlessHost(options)) Log.Info("first run");
        using (new HeadlessHost(options)) Log.Info("second run");
        var lines = File.ReadAllLines(Path.Combine(dir.Path, FileLogSink.FileNameFor(options.ApplicationName)));
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("first run", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("second run", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_one_warning_naming_the_file()
    {
        using var dir = new TempDirectory();
        // A directory that already has the log file's name makes opening the file fail.
        Directory.CreateDirectory(dir.File(FileLogSink.FileNameFor(new EngineOptions().ApplicationName)));
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir.Path, LogToFile = true });
        Log.Info("still logged");

        var warning = Assert.Single(host.LogCapture.Warnings);
        Assert.Equal($"The log file '{dir.File(FileLogSink.FileNameFor(new EngineOptions().ApplicationName))}' cannot be written (a folder of that name is in the way); this run logs to the console only.", warning.Message);
        Assert.Contains(host.LogCapture.Entries, e => e.Message == "still logged");
    }

    private sealed class BrokenSink : ILogSink
    {
        public int Writes;

        public void Write(in LogEntry entry)
        {
            // Counted before the throw, so a failed attempt shows up in the total.
            Writes++;
            throw new IOException("No space left on device");
        }

        /// <summary>
        /// The hub's notice about the dropped sink uses this text as its name.
        /// </summary>
        public override string ToString() => "the broken sink";
    }

    [Fact]
    public void A_sink_that_fails_while_writing_is_dropped_and_the_others_say_so_once()
    {
        var hub = new LogHub();
        var broken = new BrokenSink();
        var kept = new MemoryLogSink();
        // The failing sink is added first, so it breaks on "one" before the other sink has
        // received that message; the notice therefore comes ahead of "one" in the kept entries.
        hub.AddSink(broken);
        hub.AddSink(kept);

        hub.Info("one");
        hub.Info("two");

        Assert.Equal(1, broken.Writes);
        Assert.Equal(["Stopped logging to the broken sink: No space left on device", "one", "two"], kept.Entries.Select(e => e.Message));
        Assert.DoesNotContain(broken, hub.Sinks);
    }
}
