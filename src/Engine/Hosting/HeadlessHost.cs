using Engine.Core;
using Engine.Input;
using Engine.Logging;
using Engine.Storage;

namespace Engine.Hosting;

/// <summary>
/// Runs the engine without a window: a fixed frame time on every clock (real time included),
/// no GPU (<see cref="EngineRuntime.HasGraphics"/> stays false), the log captured in memory.
/// Tests and tools drive it frame by frame; <see cref="EngineOptions.LogToFile"/> adds the
/// data directory's log file, as for a real run.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly SynchronizationContext? _previousContext;
    private readonly string? _ownedDataDirectory;
    private bool _disposed;

    public HeadlessHost(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        if (options.DataDirectory == null)
        {
            _ownedDataDirectory = Path.Combine(Path.GetTempPath(), options.ApplicationName + "-headless", Guid.NewGuid().ToString("N"));
            options = options with { DataDirectory = _ownedDataDirectory };
        }

        DataFolder.Create(options.DataDirectory!);
        Runtime = new EngineRuntime(options);
        LogCapture = new MemoryLogSink(capacity: 1024); // a round's log without growing in its frames
        Runtime.LogHub.AddSink(LogCapture);
        // Tests stay quiet unless asked; the log file is written only when the options ask for it.
        HostLogging.AttachSinks(Runtime, options, console: Environment.GetEnvironmentVariable("ENGINE_TEST_LOG") == "1");

        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Runtime.SynchronizationContext);
        Runtime.Activate();
        Runtime.GetService<InputSystem>();
        Started?.Invoke(this);
    }

    /// <summary>Raised when a headless host has made its run current (input simulators attach here).</summary>
    public static event Action<HeadlessHost>? Started;

    public EngineRuntime Runtime { get; }

    /// <summary>Every log entry of the run.</summary>
    public MemoryLogSink LogCapture { get; }

    public float FrameTime => Runtime.Options.HeadlessFrameTime;

    /// <summary>True once the run has ended after a quit request; frames are no longer run.</summary>
    public bool HasQuit => Runtime.HasEnded;

    /// <summary>Runs one frame; if a quit was requested, the run then ends (quit hooks, saves). Does nothing once it has ended.</summary>
    public void RunFrame() => RunFrame(FrameTime, FrameTime);

    /// <summary>Runs one frame of the given lengths (a replay's recorded frame) instead of the fixed frame time.</summary>
    public void RunFrame(float delta, double realDelta)
    {
        if (Runtime.HasEnded) return;
        Runtime.Loop.RunFrame(delta, realDelta);
        Runtime.EndIfQuitRequested();
    }

    /// <summary>Runs <paramref name="count"/> frames, fewer if the run quits.</summary>
    public void RunFrames(int count)
    {
        for (var i = 0; i < count && !Runtime.HasEnded; i++) RunFrame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within the simulated time.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (var i = 0; i < frames && !Runtime.HasEnded; i++)
        {
            if (condition()) return true;
            RunFrame();
        }

        return condition();
    }

    /// <summary>Runs frames until the task ends, then rethrows its failure; throws <see cref="TimeoutException"/> if it does not end in time.</summary>
    public void RunUntil(Task task, float maxSeconds = 10f)
    {
        if (!RunUntil(() => task.IsCompleted, maxSeconds) && Runtime.HasEnded)
            throw new InvalidOperationException($"The run quit ({Runtime.QuitReason}) before the task finished.");
        if (!task.IsCompleted)
            throw new TimeoutException($"The task did not finish within {maxSeconds} s of simulated time.");
        task.GetAwaiter().GetResult();
    }

    public T RunUntil<T>(Task<T> task, float maxSeconds = 10f)
    {
        RunUntil((Task)task, maxSeconds);
        return task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            Runtime.Dispose();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(_previousContext);
            if (_ownedDataDirectory != null)
            {
                try
                {
                    Directory.Delete(_ownedDataDirectory, recursive: true);
                }
                catch (IOException)
                {
                }
                catch (UnauthorizedAccessException)
                {
                }
            }
        }
    }
}
