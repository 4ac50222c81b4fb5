using System.Globalization;
using Engine.Core;
using Engine.Input;

namespace Engine.Replay;

/// <summary>How a run is recorded: to a file, into the crash buffer, or both.</summary>
public sealed record ReplayRecorderOptions
{
    /// <summary>The replay file the whole run is written to (--record), or null.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Keep at least the last <see cref="ReplayRecorder.CrashWindowSeconds"/> in memory for a crash replay.</summary>
    public bool KeepCrashBuffer { get; init; } = true;

    /// <summary>Where crash replays are written; null: the run's data directory (next to its log).</summary>
    public string? CrashDirectory { get; init; }

    /// <summary>Files of the data directory whose final content the end block records (the saved data).</summary>
    public IReadOnlyList<string> SavedFileNames { get; init; } = [];
}

/// <summary>
/// Records a run as it is played: in the input phase of every frame, right after the input
/// source is read, the frame's lengths, the screen's size and the raw input go to the replay
/// file (--record) and to a buffer of at least the last two minutes (most runs whole), from which an unhandled error or a
/// stalled round writes <c>crash-&lt;time&gt;.kreplay</c> next to the log
/// (<see cref="WriteCrashReplay"/>). Steady frames allocate nothing: the bytes go into buffers made at the start.
/// </summary>
public sealed class ReplayRecorder : IEngineService, IRawInputObserver
{
    /// <summary>Real seconds of play a crash replay holds at least (more while the buffers have room: most runs whole).</summary>
    public const double CrashWindowSeconds = 120;

    /// <summary>Bytes of the crash buffer: two minutes at 240 frames a second of 70-byte frames (a busy window frame is about 25).</summary>
    public const int CrashBufferBytes = 2 * 1024 * 1024;

    /// <summary>Frames the crash buffer holds: two minutes at 1000 frames a second, half an hour at 60.</summary>
    public const int CrashBufferFrames = 120_000;

    private readonly ReplayHeader _header;
    private readonly ReplayRecorderOptions _options;
    private readonly ReplayFrameEncoder _encoder;
    private readonly ReplayBytes _frame = new(1024);
    private readonly ReplayRing? _ring;
    private ReplayFileWriter? _file;
    private EngineRuntime? _runtime;
    private string? _stateAtEnd;
    private bool _finished;

    private ReplayRecorder(ReplayHeader header, ReplayRecorderOptions options)
    {
        _header = header;
        _options = options;
        // No screen yet: the first frame always says the screen's size, whatever the header holds.
        _encoder = new ReplayFrameEncoder(0, 0);
        if (options.KeepCrashBuffer) _ring = new ReplayRing(CrashBufferBytes, CrashBufferFrames);
    }

    /// <summary>The file being written (--record), or null.</summary>
    public string? RecordPath => _options.RecordPath;

    public long FramesRecorded { get; private set; }

    /// <summary>The header every replay of this run starts with.</summary>
    public ReplayHeader Header => _header;

    /// <summary>
    /// Starts recording <paramref name="runtime"/> before its first frame (a window's size for a
    /// playback window is best given as "screen-width" and "screen-height"); the file, when asked
    /// for, is created now, so a path that cannot be written fails here (an I/O error naming it).
    /// </summary>
    public static ReplayRecorder Start(EngineRuntime runtime, ReplayHeader header, ReplayRecorderOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(header);
        ArgumentNullException.ThrowIfNull(options);
        var recorder = new ReplayRecorder(header, options);
        if (options.RecordPath != null)
        {
            var stream = new FileStream(options.RecordPath, FileMode.Create, FileAccess.Write, FileShare.Read, 64 * 1024);
            try
            {
                recorder._file = new ReplayFileWriter(stream, header);
            }
            catch
            {
                stream.Dispose();
                throw;
            }
        }

        runtime.AddService(recorder);
        return recorder;
    }

    /// <summary>
    /// Writes the current run's crash replay (the whole run while the buffer holds it, else at
    /// least its last two minutes) as <c>crash-&lt;UTC time&gt;.kreplay</c> next to the log, and logs its path as the
    /// last line; the path, or null when the run records nothing or the file could not be written.
    /// Game code calls this when a round is lost to a rule that means the game went wrong.
    /// </summary>
    public static string? WriteCrashReplay(string reason) =>
        EngineRuntime.CurrentOrNull?.TryGetService<ReplayRecorder>()?.WriteCrashFile(reason);

    public void Attach(EngineRuntime runtime)
    {
        _runtime = runtime;
        runtime.GetService<InputSystem>().PollObserver = this;
        EngineRuntime.RunEnding += OnRunEnding;
    }

    public void OnPolled(RawInputFrame frame)
    {
        var runtime = _runtime!;
        var time = runtime.Time;
        _encoder.Encode(time.UnscaledDeltaTime, time.RealDeltaTime, runtime.Screen.Width, runtime.Screen.Height, frame, _frame);
        FramesRecorded++;
        _ring?.Add(_frame.Span, time.RealDeltaTime);
        if (_file == null) return;
        try
        {
            _file.AppendFrame(_frame.Span);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk ends the recording, not the game.
            runtime.LogHub.Error($"The replay '{RecordPath}' could not be written further, so it stops before frame {FramesRecorded}: {FileProblem.Describe(e, RecordPath!)}.");
            _file.Dispose();
            _file = null;
        }
    }

    /// <inheritdoc cref="WriteCrashReplay"/>
    public string? WriteCrashFile(string reason)
    {
        ArgumentException.ThrowIfNullOrEmpty(reason);
        var runtime = _runtime;
        if (_ring == null || runtime == null) return null;
        var directory = _options.CrashDirectory ?? runtime.DataDirectory;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(directory, $"crash-{stamp}{ReplayFormat.Extension}");
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(directory, $"crash-{stamp}-{n}{ReplayFormat.Extension}");

        // A release run turns logging off after start-up; the crash and its replay are logged anyway.
        runtime.LogHub.Enabled = true;
        try
        {
            // Beside the saved data in the data directory, and as private as it.
            var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using var writer = new ReplayFileWriter(new FileStream(path, create), _header);
            _ring.CopyTo(writer);
            writer.Finish(
            [
                new("frames", Text(_ring.Count)),
                new("first-frame", Text(_ring.FirstFrame)),
                new("crash", reason),
                new("state", ReplayStateHash.Compute(runtime)),
            ]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.LogHub.Error($"The crash replay '{path}' could not be written: {FileProblem.Describe(e, path)}.");
            return null;
        }

        runtime.LogHub.Error(_ring.FirstFrame == 1
            ? $"Crash replay written to '{path}' ({reason}): frames 1 to {runtime.Time.FrameCount}; play it with --replay."
            : $"Crash replay written to '{path}' ({reason}): the last {_ring.SecondsHeld:0} s, frames {_ring.FirstFrame} to {runtime.Time.FrameCount}.");
        return path;
    }

    /// <summary>
    /// Ends the replay file once the run is over and its data saved: the end block records the
    /// frames, the world's digest when the run ended and the saved files' digests.
    /// </summary>
    public void Finish(string? endReason = null)
    {
        if (_finished) return;
        _finished = true;
        EngineRuntime.RunEnding -= OnRunEnding;
        if (_file == null) return;
        var end = new List<KeyValuePair<string, string>> { new("frames", Text(FramesRecorded)) };
        if (_stateAtEnd != null) end.Add(new("state", _stateAtEnd));
        var dataDirectory = _runtime?.DataDirectory;
        if (dataDirectory != null)
            foreach (var name in _options.SavedFileNames) end.Add(new("saved:" + name, ReplayStateHash.OfFile(Path.Combine(dataDirectory, name))));
        if ((endReason ?? _runtime?.QuitReason) is { } reason) end.Add(new("end", reason));
        try
        {
            _file.Finish(end);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _runtime?.LogHub.Error($"The replay '{RecordPath}' could not be finished: {FileProblem.Describe(e, RecordPath!)}.");
        }
        finally
        {
            _file.Dispose();
            _file = null;
        }
    }

    public void Dispose()
    {
        if (_runtime != null && _runtime.TryGetService<InputSystem>() is { } input && input.PollObserver == this) input.PollObserver = null;
    }

    private void OnRunEnding(EngineRuntime runtime)
    {
        if (runtime == _runtime) _stateAtEnd = ReplayStateHash.Compute(runtime);
    }

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}
