using Engine.Async;
using Engine.Logging;
using Engine.Reactive;
using Engine.Routines;

namespace Engine.Core;

/// <summary>
/// One application run: clocks, scenes, the frame loop, the log, the random generator and
/// the subsystems. Static facades (<see cref="Time"/>, <see cref="Scenes"/>, <see cref="Log"/>...)
/// read the current run; a host makes its run current when it starts and clears it when it
/// stops, so a test process can hold many runs one after another.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private static EngineRuntime? _current;
    private readonly Dictionary<Type, IEngineService> _services = [];
    private readonly List<IEngineService> _serviceOrder = [];
    private bool _disposed;
    private string? _quitReason;

    public EngineRuntime(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Time = new TimeState { FixedDeltaTime = Options.FixedDeltaTime };
        LogHub = new LogHub(() => Time.FrameCount);
        Random = new GameRandom(Options.Seed);
        Screen = new ScreenState();
        Screen.SetSize(Options.ScreenWidth, Options.ScreenHeight);
        Loop = new FrameLoop(this);
        Scenes = new SceneManager(this);
        Destroyer = new Destroyer();
        Routines = new RoutineScheduler(this);
        Tasks = new MainLoopTasks(this);
        Reactive = new ReactiveProviders(this);
        DataDirectory = Options.DataDirectory ?? AppPaths.DefaultDataDirectory(Options.ApplicationName);
    }

    /// <summary>Raised when a run becomes current: run-scoped statics of higher layers reset here.</summary>
    public static event Action<EngineRuntime>? RunStarted;

    /// <summary>Raised when the current run ends, before its services are disposed.</summary>
    public static event Action<EngineRuntime>? RunEnding;

    public static EngineRuntime Current =>
        _current ?? throw new InvalidOperationException("No engine run is active: start a HeadlessHost or WindowHost first.");

    public static EngineRuntime? CurrentOrNull => _current;

    public EngineOptions Options { get; }
    public TimeState Time { get; }
    public LogHub LogHub { get; }
    public GameRandom Random { get; }
    public ScreenState Screen { get; }
    public FrameLoop Loop { get; }
    public SceneManager Scenes { get; }

    /// <summary>R3 frame and time providers driven by this run's loop; R3's defaults while the run is current.</summary>
    public ReactiveProviders Reactive { get; }

    public string DataDirectory { get; }
    public bool IsQuitting { get; private set; }

    /// <summary>True once <see cref="RequestQuit"/> was called: the run ends at the end of this frame.</summary>
    public bool QuitRequested => Volatile.Read(ref _quitReason) != null;

    /// <summary>Why the run was asked to quit (the first request wins), null before that.</summary>
    public string? QuitReason => Volatile.Read(ref _quitReason);

    /// <summary>True once the run has ended: its quit hooks ran and its services (saves included) were disposed.</summary>
    public bool HasEnded => _disposed;
    internal Destroyer Destroyer { get; }
    internal RoutineScheduler Routines { get; }
    internal MainLoopTasks Tasks { get; }

    /// <summary>The main loop's context; hosts install it on the thread that runs the frames.</summary>
    public MainLoopSynchronizationContext SynchronizationContext => Tasks.Context;

    /// <summary>True when a window exists and GPU calls are allowed.</summary>
    public bool HasGraphics { get; internal set; }

    /// <summary>Makes this run current. Only one run is current at a time.</summary>
    public void Activate()
    {
        if (_current != null && _current != this)
            throw new InvalidOperationException("Another engine run is still active; dispose its host first.");
        _current = this;
        Reactive.InstallDefaults();
        RunStarted?.Invoke(this);
    }

    /// <summary>The run's instance of a subsystem, created and attached on first use.</summary>
    public T GetService<T>() where T : class, IEngineService, new()
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        _services[typeof(T)] = created;
        _serviceOrder.Add(created);
        created.Attach(this);
        return created;
    }

    public T? TryGetService<T>() where T : class, IEngineService =>
        _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Adds a subsystem built elsewhere (a host's input source, a test double).</summary>
    public void AddService<T>(T service) where T : class, IEngineService
    {
        if (!_services.TryAdd(typeof(T), service))
            throw new InvalidOperationException($"The run already has a {typeof(T).Name}.");
        _serviceOrder.Add(service);
        service.Attach(this);
    }

    /// <summary>
    /// Asks the run to end cleanly. Safe from any thread (a signal handler calls it): nothing
    /// happens at once; the host finishes the frame in progress, then ends the run, which runs
    /// the quit hooks and disposes the services, so preferences and logs are flushed. A window
    /// closed by the player and the executable's quit signals come through here too.
    /// </summary>
    public void RequestQuit(string reason = "the game asked to quit")
    {
        ArgumentException.ThrowIfNullOrEmpty(reason);
        Interlocked.CompareExchange(ref _quitReason, reason, null);
    }

    /// <summary>Called by hosts after each frame: ends the run if a quit was requested; true if it has ended.</summary>
    public bool EndIfQuitRequested()
    {
        if (_disposed) return true;
        if (!QuitRequested) return false;
        LogHub.Info($"Quitting at the end of frame {Time.FrameCount}: {QuitReason}.");
        Dispose();
        return true;
    }

    /// <summary>Quit hooks on every live script, then services are disposed and the run stops being current.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        IsQuitting = true;
        var objects = new List<SceneObject>();
        Scenes.CollectObjects(objects);
        foreach (var o in objects)
            foreach (var s in o.Scripts.ToArray())
                s.RunApplicationQuit();

        if (_current == this) RunEnding?.Invoke(this);
        for (var i = _serviceOrder.Count - 1; i >= 0; i--)
        {
            try
            {
                _serviceOrder[i].Dispose();
            }
            catch (Exception e)
            {
                LogHub.Exception(e, _serviceOrder[i]);
            }
        }

        // Closed sinks leave the hub, so a line logged after the run ended (the host's summary)
        // still reaches the console and the in-memory capture instead of a closed file.
        foreach (var sink in LogHub.Sinks.ToArray())
        {
            if (sink is not IDisposable d) continue;
            LogHub.RemoveSink(sink);
            d.Dispose();
        }
        if (_current != this) return;
        Reactive.RestoreDefaults();
        _current = null;
    }
}
