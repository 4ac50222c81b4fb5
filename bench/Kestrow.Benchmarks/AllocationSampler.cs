using System.Diagnostics.Tracing;

namespace Kestrow.Benchmarks;

/// <summary>
/// With BENCH_ALLOC_TYPES=1, names what a measured stretch allocates: the runtime reports one
/// allocated object about every 100 KB (its type and size), and <see cref="Print"/> lists them
/// by count. Without the variable it listens to nothing and costs nothing.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Lock _gate = new();
    private readonly Dictionary<string, (int Count, long Bytes)> _seen = [];
    private volatile bool _on;

    private AllocationSampler()
    {
    }

    public static AllocationSampler? Create() =>
        Environment.GetEnvironmentVariable("BENCH_ALLOC_TYPES") == "1" ? new AllocationSampler() : null;

    /// <summary>Counts what is reported while on (samples come on the runtime's own thread, a little late).</summary>
    public bool On { get => _on; set => _on = value; }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (!_on || eventData.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || eventData.PayloadNames == null) return;
        var type = eventData.PayloadNames.IndexOf("TypeName") is var t and >= 0 ? eventData.Payload![t]?.ToString() ?? "?" : "?";
        var size = eventData.PayloadNames.IndexOf("ObjectSize") is var s and >= 0 ? Convert.ToInt64(eventData.Payload![s], System.Globalization.CultureInfo.InvariantCulture) : 0;
        lock (_gate)
        {
            _seen.TryGetValue(type, out var seen);
            _seen[type] = (seen.Count + 1, seen.Bytes + size);
        }
    }

    /// <summary>Prints the types seen, most often first, as comment lines of the report.</summary>
    public void Print(string what)
    {
        lock (_gate)
        {
            Console.WriteLine($"# allocation samples, {what} (one about every 100 KB):");
            foreach (var (type, (count, bytes)) in _seen.OrderByDescending(p => p.Value.Count))
                Console.WriteLine($"#   {count} x {type} (last sizes {bytes / count} B)");
            _seen.Clear();
        }
    }
}
