using System.Diagnostics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Storage;
using Raylib_cs;
using Color = Engine.Core.Color;

namespace Engine.Hosting;

/// <summary>
/// Runs the engine in a Raylib window (GL 3.3): real frame times (or a fixed step, see
/// <see cref="WindowOptions.FixedFrameTime"/>), the window's input, and a
/// render pass after each frame. <see cref="EngineRuntime.HasGraphics"/> is true exactly while
/// the window exists, so GPU resources are created after it opens and released before it
/// closes. Raylib has one global window: one window host at a time.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private static bool _windowOpen;

    private readonly SynchronizationContext? _previousContext;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastFrameAt;
    private string? _screenshotPath;
    private string _screenshotRequested = "";
    private bool _disposed;
    private readonly MsaaGovernor? _msaaGovernor;
    private readonly RenderScaleGovernor? _scaleGovernor;
    private readonly FramePacer _pacer = new();
    private bool _framePending;
    private bool _vsyncOn;

    // The frame whose fence is still out: when it started and the time since the one before.
    private bool _costPending;
    private double _costFrameStart;
    private double _costRealDelta;
    private double _costSubmitted;

    private WindowHost(EngineOptions engine, WindowOptions window)
    {
        Window = window;
        ClearColor = window.ClearColor;
        Runtime = new EngineRuntime(engine with { ScreenWidth = window.Width, ScreenHeight = window.Height });
        Runtime.HasGraphics = true;
        Runtime.Screen.SetSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        var dpi = Raylib.GetWindowScaleDPI();
        Runtime.Screen.SetDpi(96f * MathF.Max(dpi.X, 1f));
        HostLogging.AttachSinks(Runtime, engine, console: true);
        XServerLoss.Watch(Runtime);
        Runtime.Time.TargetFrameRate = window.TargetFps;
        // Raylib keeps the configuration flags of an earlier window of the process: what the swap
        // does now is read back, and the first frame sets what this window asked for.
        _vsyncOn = Raylib.IsWindowState(ConfigFlags.VSyncHint);
        if (window.AutoRenderScale)
        {
            var start = window.RememberRenderScale ? DisplaySettings.Load(Runtime.DataDirectory, m => Runtime.LogHub.Warning(m)).RenderScale ?? 1f : 1f;
            _scaleGovernor = new RenderScaleGovernor(window.TargetFps, window.RenderScaleFloor, start);
            Runtime.GetService<RenderService>().Settings.RenderScale = _scaleGovernor.Scale;
        }

        Runtime.GetService<RenderService>().Settings.AntiAliasing = window.AntiAliasing;
        // The host paces frames itself (see RunFrame): raylib never waits.
        Raylib.SetTargetFPS(0);

        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Runtime.SynchronizationContext);
        Runtime.Activate();
        Runtime.GetService<InputSystem>().Source = new RaylibInputSource(Runtime.LogHub);
        MultisampleCount = window.Msaa ? Math.Max(1, GlState.Samples()) : 1;
        if (window.Msaa)
        {
            Runtime.LogHub.Info(MultisampleCount > 1
                ? $"Anti-aliasing: {MultisampleCount}x multisampling."
                : "Anti-aliasing: this display offers no multisampled window; edges are not smoothed.");
            if (MultisampleCount > 1) _msaaGovernor = new MsaaGovernor(window.MsaaMinimumFps);
        }

        Started?.Invoke(this);
        _lastFrameAt = _clock.Elapsed.TotalSeconds;
    }

    /// <summary>Raised when a window host has made its run current (input and renderers attach here).</summary>
    public static event Action<WindowHost>? Started;

    public EngineRuntime Runtime { get; }

    public WindowOptions Window { get; }

    public Color ClearColor { get; set; }

    public int FramesRun { get; private set; }

    /// <summary>Seconds the last frame spent in the swap that showed the frame before it (waiting for the renderer, and for vsync when it is on).</summary>
    internal double LastPresentSeconds { get; private set; }

    /// <summary>Samples per pixel of the window (1: no multisample anti-aliasing).</summary>
    public int MultisampleCount { get; }

    /// <summary>The governor choosing the render scale, when <see cref="WindowOptions.AutoRenderScale"/> is on.</summary>
    public RenderScaleGovernor? RenderScaleGovernor => _scaleGovernor;

    /// <summary>True while the window draws with multisample anti-aliasing.</summary>
    public bool MultisampleActive => MultisampleCount > 1 && _msaaGovernor is not { TurnedOff: true };

    /// <summary>The outcome of the last screenshot taken, null before the first.</summary>
    public ScreenshotResult? LastScreenshot { get; private set; }

    /// <summary>True while a requested screenshot waits for the next rendered frame.</summary>
    public bool ScreenshotPending => _screenshotPath != null;

    /// <summary>
    /// Opens the window, or explains in one line why not. Without a display, creating a Raylib
    /// window would kill the process, so the display is probed first.
    /// </summary>
    public static WindowHost? TryCreate(EngineOptions engine, WindowOptions window, out string error)
    {
        if (_windowOpen)
        {
            error = "A window is already open; dispose its host first.";
            return null;
        }

        if (window.Width <= 0 || window.Height <= 0)
        {
            error = $"A window of {window.Width}x{window.Height} pixels cannot be opened.";
            return null;
        }

        if (!DisplayProbe.CanOpenDisplay(out var reason))
        {
            error = $"No display: {reason}. Run with --headless, or under xvfb-run.";
            return null;
        }

        if (!GlProbe.CanCreateGl33Context(out var missing))
        {
            error = $"No OpenGL 3.3: {missing}. Run with --headless.";
            return null;
        }

        if (EngineRuntime.CurrentOrNull != null)
        {
            error = "Another engine run is still active; dispose its host first.";
            return null;
        }

        var dataDirectory = engine.DataDirectory ?? AppPaths.DefaultDataDirectory(engine.ApplicationName);
        try
        {
            DataFolder.Create(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"The data directory '{dataDirectory}' cannot be created: {FileProblem.Describe(e, dataDirectory)}.";
            return null;
        }

        if (window.FitToDesktop && DesktopWorkArea.TryGetSize(out var usableWidth, out var usableHeight))
        {
            var (w, h) = DesktopWorkArea.Fit(window.Width, window.Height, usableWidth, usableHeight);
            window = window with { Width = w, Height = h };
        }

        OpenWindow(window, window.Title ?? engine.ApplicationName);
        if (!Raylib.IsWindowReady())
        {
            // The platform layer has already been torn down by raylib; nothing to close.
            error = "The window could not be created (no OpenGL 3.3). Run with --headless.";
            return null;
        }

        _windowOpen = true;
        try
        {
            error = "";
            return new WindowHost(engine with { DataDirectory = dataDirectory }, window);
        }
        catch
        {
            // A start-up handler failed: the run made current a moment ago is this host's.
            EngineRuntime.CurrentOrNull?.Dispose();
            Raylib.CloseWindow();
            _windowOpen = false;
            throw;
        }
    }

    private static void OpenWindow(WindowOptions window, string title)
    {
        var flags = (ConfigFlags)0;
        if (window.VSync) flags |= ConfigFlags.VSyncHint;
        if (window.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (window.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (window.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibTraceLog.Install();
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(window.Width, window.Height, title);
        if (!Raylib.IsWindowReady()) return;
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    /// <summary>
    /// True once the run is quitting or has ended: the player closed the window, the game or a
    /// quit signal asked to quit (<see cref="EngineRuntime.RequestQuit"/>), or the host is disposed.
    /// </summary>
    public bool CloseRequested => _disposed || Runtime.HasEnded || Runtime.QuitRequested || Raylib.WindowShouldClose();

    /// <summary>
    /// Writes a PNG of the next rendered frame, read back from the framebuffer, to this path
    /// made absolute; <see cref="LastScreenshot"/> then says whether it was written.
    /// </summary>
    public void RequestScreenshot(string path)
    {
        _screenshotPath = Path.GetFullPath(path);
        _screenshotRequested = path;
    }

    /// <summary>Runs frames until the window is closed, <paramref name="maxFrames"/> have run, or <paramref name="until"/> holds.</summary>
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

    /// <summary>
    /// Runs and draws one frame. A close of the window becomes a quit request, and a quit
    /// requested during the frame ends the run after it is drawn (quit hooks, saves), while the
    /// window still exists. Does nothing once the run has ended.
    /// The frame drawn is shown at the start of the next one, after its update: a software
    /// renderer draws on its own threads from the commands it was given, and showing the frame
    /// waits for them, so the update runs while they draw instead of after they finish. Input
    /// is read first, so the update sees the freshest events.
    /// </summary>
    public void RunFrame() => RunFrame(null);

    /// <summary>
    /// Runs and draws one frame whose clocks advance by the given lengths (a replay's recorded
    /// frame), whatever time really passed, and is paced to last as long as that frame did; the
    /// governors still see real time.
    /// </summary>
    public void RunFrame(float delta, double realDelta) => RunFrame((delta, realDelta));

    private void RunFrame((float Delta, double RealDelta)? given)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Runtime.HasEnded) return;
        var now = _clock.Elapsed.TotalSeconds;
        var realDelta = now - _lastFrameAt;
        var delta = Window.FixedFrameTime is { } fixedTime ? fixedTime : realDelta;
        var clockDelta = given?.RealDelta ?? delta;
        if (given is { } frame) delta = frame.Delta;
        _lastFrameAt = now;
        if (_costPending && FrameFence.WaitFinished(0)) JudgeCost(now);
        if (_msaaGovernor != null && _msaaGovernor.OnFrame(realDelta))
        {
            GlState.SetMultisample(false);
            Runtime.LogHub.Info($"Anti-aliasing turned off: {_msaaGovernor.MeasuredFps:F0} frames a second is under {_msaaGovernor.MinimumFps:F0}.");
        }

        Raylib.PollInputEvents();
        if (Raylib.IsWindowResized()) Runtime.Screen.SetSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        Runtime.Loop.RunFrame((float)delta, clockDelta);
        PresentDrawnFrame();

        Raylib.BeginDrawing();
        var (r, g, b, a) = ClearColor.ToBytes();
        Raylib.ClearBackground(new Raylib_cs.Color(r, g, b, a));
        Runtime.Loop.Render();
        if (_screenshotPath != null) TakeScreenshot(_screenshotPath);
        // What raylib's EndDrawing would do, but the swap and the input poll wait for the next frame.
        Rlgl.DrawRenderBatchActive();
        GlState.Flush();
        _framePending = true;
        GovernFrameRate(now, realDelta, given?.RealDelta);
        FramesRun++;
        if (Raylib.WindowShouldClose()) Runtime.RequestQuit("the window was closed");
        if (Runtime.QuitRequested) PresentDrawnFrame();
        Runtime.EndIfQuitRequested();
    }

    /// <summary>Shows the frame drawn last, once (the swap waits for the renderer to finish it).</summary>
    private void PresentDrawnFrame()
    {
        if (!_framePending) return;
        _framePending = false;
        var before = _clock.Elapsed.TotalSeconds;
        Raylib.SwapScreenBuffer();
        LastPresentSeconds = _clock.Elapsed.TotalSeconds - before;
        if (_costPending && FrameFence.WaitFinished(0)) JudgeCost(_clock.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// Tells the render scale governor (when there is one) how long this frame took to make and
    /// applies the scale it chooses, then waits for the frame's slot at the target rate. The host
    /// paces every frame itself: raylib's own wait sits in the EndDrawing it no longer calls, and
    /// would hide how much room a frame leaves. A software renderer is still drawing the frame
    /// when its commands have been handed over, so the time a frame costs runs from its start
    /// until a fence placed after its commands is signalled, watched for during the cap's wait
    /// (which it does not lengthen) and, when the frame overruns its slot, at the next frame's
    /// start and after its swap. Where fences cannot be used, the time to submit the frame stands in.
    /// </summary>
    private void GovernFrameRate(double frameStart, double realDelta, double? givenLength)
    {
        var fps = Runtime.Time.TargetFrameRate;
        FollowCapWithVSync(fps);
        if (_scaleGovernor is { } governor)
        {
            governor.TargetFps = fps;
            var submitted = _clock.Elapsed.TotalSeconds - frameStart;
            // A fence still out from the frame before (a renderer a frame or more behind): that frame is judged on its submission.
            if (_costPending) Judge(_costSubmitted, _costRealDelta);
            _costPending = FrameFence.Place();
            if (_costPending)
            {
                _costFrameStart = frameStart;
                _costRealDelta = realDelta;
                _costSubmitted = submitted;
            }
            else
            {
                Judge(submitted, realDelta);
            }
        }

        // A replayed frame lasts as long as it did when it was recorded, so playback keeps the recorded pace.
        if (givenLength is { } length) WaitForNextFrame(length);
        else if (fps > 0) WaitForNextFrame(1.0 / fps);
    }

    /// <summary>Judges the frame whose fence was just seen signalled at <paramref name="finishedAt"/>.</summary>
    private void JudgeCost(double finishedAt) => Judge(finishedAt - _costFrameStart, _costRealDelta);

    private void Judge(double busy, double realDelta)
    {
        _costPending = false;
        if (_scaleGovernor is not { } governor || !governor.OnFrame(busy, realDelta)) return;
        Runtime.GetService<RenderService>().Settings.RenderScale = governor.Scale;
        Runtime.LogHub.Info($"Render scale {governor.Scale:0.0}: frames took {1000.0 / governor.MeasuredFps:0.0} ms for a target of {governor.TargetFps} a second.");
    }

    /// <summary>
    /// Vsync (when the window asked for it) is on only while there is a frame rate cap: a run
    /// that lifts the cap, as the game's loading does until its menu shows, is paced by neither.
    /// </summary>
    private void FollowCapWithVSync(int fps)
    {
        var wanted = Window.VSync && fps > 0;
        if (wanted == _vsyncOn) return;
        _vsyncOn = wanted;
        if (wanted) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>True while the window's buffer swaps wait for the display's refresh.</summary>
    public bool VSyncActive => _vsyncOn;

    private void WaitForNextFrame(double period)
    {
        var now = _clock.Elapsed.TotalSeconds;
        var wait = _pacer.WaitAfter(now, period);
        if (!(wait > 0)) return;
        if (_costPending && FrameFence.WaitFinished(wait))
        {
            var finishedAt = _clock.Elapsed.TotalSeconds;
            JudgeCost(finishedAt);
            wait = now + wait - finishedAt;
        }

        if (wait > 0) Raylib.WaitTime(wait);
    }

    private void TakeScreenshot(string path)
    {
        _screenshotPath = null;
        var error = FramebufferScreenshot.Write(path);
        LastScreenshot = new ScreenshotResult(path, error, _screenshotRequested);
        if (error == null) Runtime.LogHub.Info($"Screenshot written to '{path}'.");
        else Runtime.LogHub.Error($"Could not write the screenshot '{_screenshotRequested}': {error}.");
    }

    /// <summary>Keeps the scale the governor settled at for the next run's start.</summary>
    private void SaveRenderScale()
    {
        if (_scaleGovernor == null || !Window.RememberRenderScale) return;
        var dir = Runtime.DataDirectory;
        var saved = DisplaySettings.Load(dir);
        if (saved.RenderScale == _scaleGovernor.Scale) return;
        (saved with { RenderScale = _scaleGovernor.Scale }).Save(dir, m => Runtime.LogHub.Warning(m));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            SaveRenderScale();
            // Services release their GPU resources here, while the window still exists.
            Runtime.Dispose();
        }
        finally
        {
            Runtime.HasGraphics = false;
            FrameFence.Delete();
            _costPending = false;
            SynchronizationContext.SetSynchronizationContext(_previousContext);
            Raylib.CloseWindow();
            _windowOpen = false;
        }
    }
}
