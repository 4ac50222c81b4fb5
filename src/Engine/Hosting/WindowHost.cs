using System.Diagnostics;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// Runs the engine in a Raylib window (GL 3.3): real frame times, the window's input, and a
/// render pass after each frame. GPU calls are allowed only while the window exists.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly SynchronizationContext? _previousContext;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastFrameAt;
    private string? _screenshotPath;
    private bool _disposed;

    private WindowHost(EngineOptions engine, WindowOptions window)
    {
        Window = window;
        var flags = ConfigFlags.VSyncHint;
        if (window.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (window.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (window.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(window.Width, window.Height, window.Title);
        Raylib.SetTargetFPS(window.TargetFps);
        Raylib.SetExitKey(KeyboardKey.Null);

        Runtime = new EngineRuntime(engine with { ScreenWidth = window.Width, ScreenHeight = window.Height });
        Runtime.HasGraphics = true;
        Runtime.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var dpi = Raylib.GetWindowScaleDPI();
        Runtime.Screen.SetDpi(96f * MathF.Max(dpi.X, 1f));
        if (engine.LogToConsole) Runtime.LogHub.AddSink(new ConsoleLogSink());
        if (engine.LogToFile) Runtime.LogHub.AddSink(new FileLogSink(Path.Combine(Runtime.DataDirectory, FileLogSink.DefaultFileName)));

        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Runtime.SynchronizationContext);
        Runtime.Activate();
        Runtime.GetService<InputSystem>().Source = new RaylibInputSource();
        Started?.Invoke(this);
        _lastFrameAt = _clock.Elapsed.TotalSeconds;
    }

    /// <summary>Raised when a window host has made its run current (input and renderers attach here).</summary>
    public static event Action<WindowHost>? Started;

    public EngineRuntime Runtime { get; }

    public WindowOptions Window { get; }

    public Color ClearColor { get; set; }

    public int FramesRun { get; private set; }

    /// <summary>
    /// Opens the window, or explains why not. Without a display, creating a Raylib window would
    /// kill the process, so the display is probed first.
    /// </summary>
    public static WindowHost? TryCreate(EngineOptions engine, WindowOptions window, out string error)
    {
        if (!DisplayProbe.CanOpenDisplay(out var reason))
        {
            error = $"No display: {reason}. Run with --headless, or under xvfb-run.";
            return null;
        }

        Directory.CreateDirectory(engine.DataDirectory ?? AppPaths.DefaultDataDirectory());
        error = "";
        return new WindowHost(engine, window) { ClearColor = window.ClearColor };
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Writes a PNG of the next rendered frame, read back from the framebuffer, to this full path.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = Path.GetFullPath(path);

    /// <summary>Runs frames until the window is closed or <paramref name="maxFrames"/> have run.</summary>
    public void Run(int? maxFrames = null, Func<bool>? until = null)
    {
        while (!CloseRequested)
        {
            if (maxFrames.HasValue && FramesRun >= maxFrames.Value) break;
            if (until != null && until()) break;
            RunFrame();
        }
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count && !CloseRequested; i++) RunFrame();
    }

    public void RunFrame()
    {
        var now = _clock.Elapsed.TotalSeconds;
        var delta = now - _lastFrameAt;
        _lastFrameAt = now;

        if (Raylib.IsWindowResized()) Runtime.Screen.SetSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        Runtime.Loop.RunFrame((float)delta, delta);

        Raylib.BeginDrawing();
        var (r, g, b, a) = ClearColor.ToBytes();
        Raylib.ClearBackground(new Raylib_cs.Color(r, g, b, a));
        Runtime.Loop.Render();
        if (_screenshotPath != null) WriteScreenshot(_screenshotPath);
        Raylib.EndDrawing();
        FramesRun++;
    }

    private void WriteScreenshot(string path)
    {
        _screenshotPath = null;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(image, path)) Runtime.LogHub.Error($"Could not write the screenshot to '{path}'.");
            else Runtime.LogHub.Info($"Screenshot written to '{path}'.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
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
            Runtime.HasGraphics = false;
            SynchronizationContext.SetSynchronizationContext(_previousContext);
            Raylib.CloseWindow();
        }
    }
}
