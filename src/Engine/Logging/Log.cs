using Engine.Core;

namespace Engine.Logging;

/// <summary>
/// Static logging for the running application. Outside a run (tools, early start-up) it
/// writes to the console.
/// </summary>
public static class Log
{
    private static readonly LogHub Fallback = CreateFallback();

    private static LogHub CreateFallback()
    {
        var hub = new LogHub();
        hub.AddSink(new ConsoleLogSink());
        return hub;
    }

    public static LogHub Hub => EngineRuntime.CurrentOrNull?.LogHub ?? Fallback;

    public static bool Enabled
    {
        get => Hub.Enabled;
        set => Hub.Enabled = value;
    }

    public static void Info(string message, object? context = null) => Hub.Info(message, context);

    public static void Warning(string message, object? context = null) => Hub.Warning(message, context);

    public static void Error(string message, object? context = null) => Hub.Error(message, context);

    public static void Exception(Exception e, object? context = null) => Hub.Exception(e, context);
}
