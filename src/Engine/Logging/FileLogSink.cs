/*
 * Opens the log file once, at construction, and holds it until Dispose, adding a line with UTC
 * time, level and frame number per entry.
 */
using System.Globalization;

namespace Engine;

/// <summary>Appends every entry to a log file, one line each, flushed as it goes.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The log file's name in the data directory.</summary>
    public const string DefaultFileName = "kestrow.log";

    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Path = path;
        // The full path comes first because a bare file name has an empty directory part, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        // Append keeps what earlier runs wrote, and FileShare.Read lets others read the log while
        // it is open.
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        var context = LogFormat.Context(entry.Context);
        var stamp = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        var line = context.Length == 0
            ? $"{stamp} {entry.Level} [{entry.Frame}] {entry.Message}"
            : $"{stamp} {entry.Level} [{entry.Frame}] {entry.Message} ({context})";
        // Newlines become U+2028, so a multi-line message such as a stack trace stays one entry
        // per line.
        _writer.WriteLine(line.Replace('\n', '\u2028'));
    }

    public override string ToString() => $"the log file '{Path}'";

    public void Dispose() => _writer.Dispose();
}
