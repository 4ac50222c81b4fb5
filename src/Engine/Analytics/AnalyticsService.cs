using System.Buffers;
using System.Text;
using System.Text.Json;
using Engine.Core;

namespace Engine.Analytics;

/// <summary>
/// The run's analytics sinks: named events with ordered parameters (the mobile analytics SDK's
/// part) and progression events (the progression SDK's part), written as JSON Lines to
/// "events.jsonl" and "progression.jsonl" in the "analytics" folder of the data directory.
/// Lines are buffered and written on <see cref="Flush"/>, when the buffer is full, and when the
/// run ends; files rotate by size. Nothing is sent anywhere: this desktop keeps the files, and
/// <see cref="AnalyticsReader"/> reads them back for tests and tools.
/// </summary>
public sealed class AnalyticsService : IEngineService
{
    public const string EventsFileName = "events";
    public const string ProgressionFileName = "progression";

    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private readonly List<(ProgressionStatus Status, string Name, DateTime Time, double Realtime)> _beforeInit = [];
    private EngineRuntime? _runtime;
    private long _sequence;
    private bool _reportedWriteFailure;

    public string Directory { get; private set; } = "";

    /// <summary>A new identifier each run, written on every line.</summary>
    public string Session { get; } = Guid.NewGuid().ToString("N");

    public JsonLinesFile Events { get; private set; } = null!;

    public JsonLinesFile Progression { get; private set; } = null!;

    /// <summary>Lines buffered before an automatic flush.</summary>
    public int AutoFlushLines { get; set; } = 64;

    /// <summary>True once the progression sink has been initialised.</summary>
    public bool ProgressionInitialized { get; private set; }

    public static AnalyticsService Current => EngineRuntime.Current.GetService<AnalyticsService>();

    public void Attach(EngineRuntime runtime)
    {
        _runtime = runtime;
        Directory = Path.Combine(runtime.DataDirectory, "analytics");
        Events = new JsonLinesFile(Directory, EventsFileName);
        Progression = new JsonLinesFile(Directory, ProgressionFileName);
    }

    /// <summary>Sets the largest size of one file before it rotates, for both sinks.</summary>
    public void SetRotation(long maxFileBytes, int maxRotatedFiles)
    {
        if (maxFileBytes <= 0) throw new ArgumentOutOfRangeException(nameof(maxFileBytes));
        if (maxRotatedFiles < 1) throw new ArgumentOutOfRangeException(nameof(maxRotatedFiles));
        Events.MaxFileBytes = Progression.MaxFileBytes = maxFileBytes;
        Events.MaxRotatedFiles = Progression.MaxRotatedFiles = maxRotatedFiles;
    }

    /// <summary>Buffers a named event with its parameters in their order.</summary>
    public void ReportEvent(string name, AnalyticsParameters? parameters = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var w = Begin(DateTime.UtcNow, _runtime!.Time.Realtime);
        w.WriteString("event", name);
        w.WriteStartObject("params");
        if (parameters != null)
        {
            foreach (var (key, value) in parameters)
            {
                switch (value.Kind)
                {
                    case AnalyticsValueKind.Int: w.WriteNumber(key, value.AsInt); break;
                    case AnalyticsValueKind.Bool: w.WriteBoolean(key, value.AsBool); break;
                    default: w.WriteString(key, value.AsString); break;
                }
            }
        }

        w.WriteEndObject();
        End(w, Events);
    }

    /// <summary>Starts the progression sink; progression events reported before it are kept and written now.</summary>
    public void InitializeProgression()
    {
        if (ProgressionInitialized) return;
        ProgressionInitialized = true;
        foreach (var (status, name, time, real) in _beforeInit) WriteProgression(status, name, time, real);
        _beforeInit.Clear();
    }

    /// <summary>Reports a progression event (start, complete or fail of a named progression).</summary>
    public void ReportProgression(ProgressionStatus status, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!ProgressionInitialized)
        {
            _beforeInit.Add((status, name, DateTime.UtcNow, _runtime!.Time.Realtime));
            return;
        }

        WriteProgression(status, name, DateTime.UtcNow, _runtime!.Time.Realtime);
    }

    /// <summary>Writes every buffered line to disk now. False (and one logged error) if the disk refused.</summary>
    public bool Flush()
    {
        var a = Events.Flush();
        var b = Progression.Flush();
        var failure = a ?? b;
        if (failure == null) return true;
        if (!_reportedWriteFailure)
        {
            _reportedWriteFailure = true;
            _runtime?.LogHub.Error($"Analytics could not be written to '{Directory}': {failure.Message}. The events stay buffered.");
        }

        return false;
    }

    public void Dispose()
    {
        if (_runtime == null) return;
        InitializeProgression();
        Flush();
    }

    private void WriteProgression(ProgressionStatus status, string name, DateTime time, double realtime)
    {
        var w = Begin(time, realtime);
        w.WriteString("progression", name);
        w.WriteString("status", StatusText(status));
        End(w, Progression);
    }

    internal static string StatusText(ProgressionStatus s) => s switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        _ => "fail",
    };

    private Utf8JsonWriter Begin(DateTime time, double realtime)
    {
        _buffer.Clear();
        var w = new Utf8JsonWriter(_buffer);
        w.WriteStartObject();
        w.WriteString("time", time);
        w.WriteNumber("realtime", Math.Round(realtime, 3));
        w.WriteString("session", Session);
        w.WriteNumber("seq", ++_sequence);
        return w;
    }

    private void End(Utf8JsonWriter w, JsonLinesFile file)
    {
        w.WriteEndObject();
        w.Flush();
        w.Dispose();
        file.Append(Encoding.UTF8.GetString(_buffer.WrittenSpan));
        if (file.PendingCount >= AutoFlushLines) Flush();
    }
}
