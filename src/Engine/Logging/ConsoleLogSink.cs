/*
 * Prints log entries to a text writer, choosing once at construction between ANSI and plain
 * output. Write renders the message and level, then appends the context description in parentheses
 * unless it is empty. LogFormat builds that description for the file sink too.
 */
using Engine.Core;

namespace Engine.Logging;

/// <summary>Writes to standard error: bold tags become ANSI bold on a terminal and are stripped otherwise.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly bool _ansi;
    private readonly TextWriter _out;

    public ConsoleLogSink(TextWriter? output = null, bool? ansi = null)
    {
        _out = output ?? Console.Error;
        // An explicit choice wins; otherwise escapes need an unredirected standard error and
        // NO_COLOR unset.
        _ansi = ansi ?? (!Console.IsErrorRedirected && Environment.GetEnvironmentVariable("NO_COLOR") == null);
    }

    public void Write(in LogEntry entry)
    {
        var text = _ansi ? RichText.ToAnsi(entry.Message) : RichText.StripTags(entry.Message);
        var level = entry.Level switch
        {
            LogLevel.Warning => _ansi ? "\u001b[33mwarning\u001b[0m" : "warning",
            LogLevel.Error => _ansi ? "\u001b[31merror\u001b[0m" : "error",
            _ => "info",
        };
        var context = LogFormat.Context(entry.Context);
        _out.WriteLine(context.Length == 0 ? $"[{level}] {text}" : $"[{level}] {text} ({context})");
    }
}

internal static class LogFormat
{
    /// <summary>A short description of a context object that never throws.</summary>
    public static string Context(object? context)
    {
        // LogHub catches only IOException from sinks, so another exception from a context's
        // ToString would reach the code that logged.
        try
        {
            // IsDestroyed is tested first so that a destroyed script's SceneObject is not read.
            return context switch
            {
                null => "",
                SceneObject o => o.Name,
                SceneScript s => s.IsDestroyed ? $"{s.GetType().Name} (destroyed)" : $"{s.SceneObject.Name}: {s.GetType().Name}",
                _ => context.ToString() ?? "",
            };
        }
        catch (Exception)
        {
            return context?.GetType().Name ?? "";
        }
    }
}
