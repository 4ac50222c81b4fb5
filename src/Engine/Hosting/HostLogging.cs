namespace Engine.Hosting;

/// <summary>
/// The log sinks a host adds for a real run: the console, and a log file in the data
/// directory. Each run starts a fresh "kestrow.log"; the one before is kept as
/// "kestrow.previous.log", so a crash report can still be read after the next start.
/// </summary>
public static class HostLogging
{
    public const string LogFileName = FileLogSink.DefaultFileName;
    public const string PreviousLogFileName = "kestrow.previous.log";

    /// <summary>Adds the sinks <paramref name="options"/> asks for to <paramref name="runtime"/>'s log.</summary>
    public static void AttachSinks(EngineRuntime runtime, EngineOptions options, bool console)
    {
        if (console && options.LogToConsole) runtime.LogHub.AddSink(new ConsoleLogSink());
        if (!options.LogToFile) return;
        var sink = TryOpenLogFile(runtime.DataDirectory, out var problem);
        if (sink != null) runtime.LogHub.AddSink(sink);
        else runtime.LogHub.Warning($"The log file cannot be written in '{runtime.DataDirectory}': {problem}");
    }

    /// <summary>Moves last run's log aside and opens a new one; null (and why) when the directory is not writable.</summary>
    public static FileLogSink? TryOpenLogFile(string dataDirectory, out string problem)
    {
        var path = Path.Combine(dataDirectory, LogFileName);
        try
        {
            if (File.Exists(path)) File.Move(path, Path.Combine(dataDirectory, PreviousLogFileName), overwrite: true);
            problem = "";
            return new FileLogSink(path);
        }
        catch (IOException e)
        {
            problem = e.Message;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = e.Message;
        }

        return null;
    }
}
