using System.Diagnostics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The run's renderer. Without a window it only keeps the lists of cameras, renderers, lights
/// and particle systems, the render settings and the global shader values (everything plain
/// data, no GPU call). In a window run it draws every enabled camera at
/// <see cref="FramePhase.Render"/> order <see cref="CameraRenderOrder"/> (canvases draw after, at
/// 100, overlays from 200) and shows the statistics overlay (F3) at <see cref="StatsOverlayOrder"/>.
/// </summary>
public sealed class RenderService : IEngineService, IFramePhaseHandler
{
    public const int CameraRenderOrder = 0;
    public const int StatsOverlayOrder = 1000;

    private readonly List<Camera> _cameras = [];
    private readonly List<Renderer> _renderers = [];
    private readonly StatsOverlay _overlay = new();
    private IFramePhaseHandler? _overlayHandler;
    private EngineRuntime? _runtime;
    private long _lastFrameAt;
    private int _collectionsSeen;

    public RenderSettingsState Settings { get; } = new();
    public RenderStats Stats { get; } = new();
    internal GlobalShaderValues Globals { get; } = new();
    internal TemporaryTexturePool Temporaries { get; } = new();
    internal List<Light> Lights { get; } = [];
    internal List<ParticleSystem> Particles { get; } = [];
    internal RenderPipeline? Pipeline { get; private set; }

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>Shows the statistics overlay (the window host toggles it with F3).</summary>
    public bool ShowStats { get; set; }

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
                if (c.IsMain) return c;
            foreach (var c in _cameras)
                if (c.TargetTexture == null) return c;
            return null;
        }
    }

    /// <summary>The sun: the settings' light if enabled, else the first enabled light.</summary>
    public Light? Sun => Settings.Sun is { IsActiveAndEnabled: true } s ? s : Lights.Count > 0 ? Lights[0] : null;

    public void Attach(EngineRuntime runtime)
    {
        _runtime = runtime;
        if (!runtime.HasGraphics) return;
        GpuContext.Begin();
        Pipeline = new RenderPipeline(this);
        runtime.Loop.Register(FramePhase.Render, this, CameraRenderOrder);
        _overlayHandler = _overlay.Handler(this);
        runtime.Loop.Register(FramePhase.Render, _overlayHandler, StatsOverlayOrder);
    }

    public void OnFramePhase(FramePhase phase)
    {
        var now = Stopwatch.GetTimestamp();
        if (_lastFrameAt != 0) Stats.FrameTimeMs = Stopwatch.GetElapsedTime(_lastFrameAt, now).TotalMilliseconds;
        _lastFrameAt = now;
        Stats.Reset();
        SortCameras();
        Pipeline!.RenderFrame(_cameras, _renderers, _runtime!.Screen);
        Temporaries.EndFrame();
        // Owners of GPU copies disappear only in a collection; steady frames allocate nothing, so this is rare.
        var collections = GC.CollectionCount(0);
        if (collections != _collectionsSeen)
        {
            _collectionsSeen = collections;
            GpuContext.ReleaseOrphans();
        }

        Stats.SubmitCpuMs = Stopwatch.GetElapsedTime(now).TotalMilliseconds;
    }

    internal void Log(Exception e, object context) => _runtime?.LogHub.Exception(e, context);

    internal void AddCamera(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    internal void AddRenderer(Renderer r)
    {
        if (r.ServiceSlot >= 0) return;
        r.ServiceSlot = _renderers.Count;
        _renderers.Add(r);
    }

    internal void RemoveRenderer(Renderer r)
    {
        var i = r.ServiceSlot;
        if (i < 0) return;
        var last = _renderers[^1];
        _renderers[i] = last;
        last.ServiceSlot = i;
        _renderers.RemoveAt(_renderers.Count - 1);
        r.ServiceSlot = -1;
    }

    private void SortCameras()
    {
        // Insertion sort: stable, allocation-free, and the list is nearly always sorted already.
        for (var i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            var j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }

            _cameras[j + 1] = c;
        }
    }

    public void Dispose()
    {
        if (Pipeline != null)
        {
            _runtime?.Loop.Unregister(FramePhase.Render, this);
            if (_overlayHandler != null) _runtime?.Loop.Unregister(FramePhase.Render, _overlayHandler);
            Temporaries.Clear();
            Pipeline.Dispose();
            Pipeline = null;
            GpuContext.End();
        }

        Globals.Clear();
    }
}
