namespace Engine.Logging;

/// <summary>Keeps entries in memory, for tests and tools that read the log back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries;

    /// <summary>A sink with room for <paramref name="capacity"/> entries before its list first grows.</summary>
    public MemoryLogSink(int capacity = 0) => _entries = new List<LogEntry>(Math.Max(0, capacity));

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            // Copied under the lock, so a caller can enumerate the result while another thread
            // writes.
            lock (_entries) return _entries.ToArray();
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }

    public IEnumerable<LogEntry> Errors => Entries.Where(static e => e.Level == LogLevel.Error);

    public IEnumerable<LogEntry> Warnings => Entries.Where(static e => e.Level == LogLevel.Warning);

    /// <summary>
    /// Matching is case-sensitive; a null level accepts every level.
    /// </summary>
    public bool Contains(string text, LogLevel? level = null) =>
        Entries.Any(e => (level == null || e.Level == level) && e.Message.Contains(text, StringComparison.Ordinal));
}
