using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The run's canvases: which rectangles belong to which root canvas, when layout must be
/// recomputed, per-frame effects (particles), and drawing in <see cref="FramePhase.Render"/>
/// at order <see cref="RenderOrder"/> (after 3D cameras at 0, before overlays at 200 and up).
/// Created by the first canvas or rectangle of a run; it also creates the run's
/// <see cref="EventSystem"/>.
/// </summary>
public sealed class CanvasSystem : IEngineService, IFramePhaseHandler
{
    public const int RenderOrder = 100;

    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _roots = [];
    private readonly List<IUiAnimated> _animated = [];
    private EngineRuntime _runtime = null!;
    private bool _structureDirty = true;
    private int _screenWidth;
    private int _screenHeight;
    private UiRenderer? _renderer;

    /// <summary>Grows whenever any rectangle's layout inputs change; rectangles compare it to their own.</summary>
    internal int LayoutStamp { get; private set; }

    /// <summary>Root canvases, in drawing order (ascending sort order, then creation order).</summary>
    public IReadOnlyList<Canvas> RootCanvases
    {
        get
        {
            EnsureStructure();
            return _roots;
        }
    }

    internal EngineRuntime Runtime => _runtime;

    internal UiRenderer Renderer => _renderer ??= new UiRenderer(this);

    public void Attach(EngineRuntime runtime)
    {
        _runtime = runtime;
        runtime.Loop.Register(FramePhase.Update, this, order: 500);
        runtime.Loop.Register(FramePhase.Render, this, RenderOrder);
        runtime.GetService<EventSystem>();
    }

    public void Dispose() => _renderer?.Dispose();

    public void OnFramePhase(FramePhase phase)
    {
        if (phase == FramePhase.Update)
        {
            for (var i = 0; i < _animated.Count; i++) _animated[i].Advance(_runtime.Time);
            return;
        }

        if (!_runtime.HasGraphics) return;
        var roots = RootCanvases;
        for (var i = 0; i < roots.Count; i++) Renderer.Draw(roots[i]);
    }

    internal void MarkLayoutChanged() => LayoutStamp++;

    internal void MarkStructureChanged()
    {
        _structureDirty = true;
        LayoutStamp++;
    }

    internal void AddCanvas(Canvas canvas)
    {
        _canvases.Add(canvas);
        MarkStructureChanged();
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        _canvases.Remove(canvas);
        MarkStructureChanged();
    }

    internal void AddAnimated(IUiAnimated item)
    {
        if (!_animated.Contains(item)) _animated.Add(item);
    }

    internal void RemoveAnimated(IUiAnimated item) => _animated.Remove(item);

    /// <summary>Rebuilds the canvases' element lists after objects moved, appeared or went away.</summary>
    internal void EnsureStructure()
    {
        var screen = _runtime.Screen;
        if (screen.Width != _screenWidth || screen.Height != _screenHeight)
        {
            _screenWidth = screen.Width;
            _screenHeight = screen.Height;
            LayoutStamp++;
        }

        if (!_structureDirty) return;
        _structureDirty = false;
        for (var i = 0; i < _roots.Count; i++) _roots[i].ClearNodes();
        _roots.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsDestroyed) continue;
            c.ParentCanvas = c.Transform.Parent?.SceneObject.GetScriptInParent<Canvas>();
            if (c.ParentCanvas == null) _roots.Add(c);
        }

        // Stable insertion sort: equal sort orders keep creation order.
        for (var i = 1; i < _roots.Count; i++)
        {
            var c = _roots[i];
            var j = i - 1;
            while (j >= 0 && _roots[j].SortOrder > c.SortOrder)
            {
                _roots[j + 1] = _roots[j];
                j--;
            }

            _roots[j + 1] = c;
        }

        for (var i = 0; i < _roots.Count; i++) _roots[i].BuildNodes();
        LayoutStamp++;
    }

    internal void SortOrderChanged() => _structureDirty = true;
}

/// <summary>Something on a canvas that changes by itself every frame (particles).</summary>
internal interface IUiAnimated
{
    void Advance(TimeState time);
}
