namespace Engine.Logging;

/// <summary>
/// The log of one run: a global on/off switch and a list of sinks. Messages keep their text
/// exactly as composed; sinks decide how to show it.
/// </summary>
public sealed class LogHub
{
    private readonly List<ILogSink> _sinks = [];
    private readonly Func<int> _frame;

    public LogHub(Func<int>? frame = null) => _frame = frame ?? (static () => 0);

    /// <summary>The global switch: when false nothing is written anywhere.</summary>
    public bool Enabled { get; set; } = true;

    public IReadOnlyList<ILogSink> Sinks => _sinks;

    public void AddSink(ILogSink sink)
    {
        lock (_sinks) _sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_sinks) _sinks.Remove(sink);
    }

    public void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);

    public void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    /// <summary>Logs an exception as an error: its type, message and stack.</summary>
    public void Exception(Exception e, object? context = null) => Write(LogLevel.Error, e.ToString(), context);

    public void Write(LogLevel level, string message, object? context)
    {
        if (!Enabled) return;
        Deliver(level, message, context);
    }

    /// <summary>
    /// Writes even while logging is switched off: for the few failures the player must hear of
    /// in every build, such as progress that could not be saved.
    /// </summary>
    public void WriteAlways(LogLevel level, string message, object? context = null) => Deliver(level, message, context);

    private void Deliver(LogLevel level, string message, object? context)
    {
        var entry = new LogEntry(level, message, context, _frame());
        // Sinks may be written from a network thread finishing a request; keep writes whole.
        lock (_sinks)
        {
            for (var i = 0; i < _sinks.Count; i++)
            {
                try
                {
                    _sinks[i].Write(entry);
                }
                catch (IOException e)
                {
                    // A full disk or closed terminal must not take the game down with it: the
                    // sink is dropped and the others say so, once.
                    var failed = _sinks[i];
                    _sinks.RemoveAt(i--);
                    var notice = new LogEntry(LogLevel.Warning, $"Stopped logging to {failed}: {e.Message}", null, entry.Frame);
                    for (var j = 0; j < _sinks.Count; j++)
                    {
                        try
                        {
                            _sinks[j].Write(notice);
                        }
                        catch (IOException)
                        {
                        }
                    }
                }
            }
        }
    }
}
