namespace Engine.Hosting;

/// <summary>
/// The log sinks a host adds for a real run: the console, and a log file in the data
/// directory. Runs append to "kestrow.log", so the run before a crash can still be read after
/// the next start; once it passes <see cref="MaxLogBytes"/> it is moved to
/// "kestrow.previous.log" and a new one begins, so the log never grows without bound.
/// </summary>
public static class HostLogging
{
    public const string LogFileName = FileLogSink.DefaultFileName;
    public const string PreviousLogFileName = "kestrow.previous.log";
    public const long MaxLogBytes = 1024 * 1024;

    /// <summary>Adds the sinks <paramref name="options"/> asks for to <paramref name="runtime"/>'s log.</summary>
    public static void AttachSinks(EngineRuntime runtime, EngineOptions options, bool console)
    {
        if (console && options.LogToConsole) runtime.LogHub.AddSink(new ConsoleLogSink());
        if (!options.LogToFile) return;
        var sink = TryOpenLogFile(runtime.DataDirectory, out var problem);
        if (sink != null) runtime.LogHub.AddSink(sink);
        else runtime.LogHub.Warning($"The log file '{Path.Combine(runtime.DataDirectory, LogFileName)}' cannot be written ({problem}); this run logs to the console only.");
    }

    /// <summary>Opens the log for appending, moving a full one aside first; null (and why) when the directory is not writable.</summary>
    public static FileLogSink? TryOpenLogFile(string dataDirectory, out string problem)
    {
        var path = Path.Combine(dataDirectory, LogFileName);
        try
        {
            var existing = new FileInfo(path);
            if (existing.Exists && existing.Length > MaxLogBytes)
                File.Move(path, Path.Combine(dataDirectory, PreviousLogFileName), overwrite: true);
            problem = "";
            return new FileLogSink(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = FileProblem.Describe(e, path);
        }

        return null;
    }
}
