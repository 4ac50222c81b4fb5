using System.Globalization;
using Engine.Storage;

namespace Engine.Logging;

/// <summary>
/// Appends every entry to a log file, one line each, flushed as it goes. The file is opened
/// without following a symbolic link in its place (<see cref="SafeFile.OpenForAppending"/>),
/// so a log linked elsewhere is refused instead of written wherever it points.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The log file's name in the data directory: "NAME.log" for the application's short name.</summary>
    public static string FileNameFor(string applicationName) => applicationName + ".log";

    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Path = path;
        DataFolder.Create(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _writer = new StreamWriter(SafeFile.OpenForAppending(path)) { AutoFlush = true };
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
