using Engine.Core;
using Engine.Logging;

namespace Engine.Hosting;

/// <summary>
/// The log sinks a host adds for a real run: the console, and a log file in the data
/// directory. Runs append to "NAME.log" (the application's short name), so the run before a
/// crash can still be read after the next start; once it passes <see cref="MaxLogBytes"/> it is
/// moved to "NAME.previous.log" and a new one begins, so the log never grows without bound.
/// </summary>
public static class HostLogging
{
    public const long MaxLogBytes = 1024 * 1024;

    public static string LogFileName(string applicationName) => FileLogSink.FileNameFor(applicationName);

    public static string PreviousLogFileName(string applicationName) => applicationName + ".previous.log";

    /// <summary>Adds the sinks <paramref name="options"/> asks for to <paramref name="runtime"/>'s log.</summary>
    public static void AttachSinks(EngineRuntime runtime, EngineOptions options, bool console)
    {
        if (console && options.LogToConsole) runtime.LogHub.AddSink(new ConsoleLogSink());
        if (!options.LogToFile) return;
        var sink = TryOpenLogFile(runtime.DataDirectory, options.ApplicationName, out var problem);
        if (sink != null) runtime.LogHub.AddSink(sink);
        else runtime.LogHub.Warning($"The log file '{Path.Combine(runtime.DataDirectory, LogFileName(options.ApplicationName))}' cannot be written ({problem}); this run logs to the console only.");
    }

    /// <summary>Opens the log for appending, moving a full one aside first; null (and why) when the directory is not writable.</summary>
    public static FileLogSink? TryOpenLogFile(string dataDirectory, string applicationName, out string problem)
    {
        var path = Path.Combine(dataDirectory, LogFileName(applicationName));
        try
        {
            var existing = new FileInfo(path);
            if (existing.Exists && existing.Length > MaxLogBytes)
                File.Move(path, Path.Combine(dataDirectory, PreviousLogFileName(applicationName)), overwrite: true);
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
