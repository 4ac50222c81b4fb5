using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A surface that UI elements are drawn on, always as a screen overlay after the 3D scene. A
/// root canvas (one with no canvas above it) covers the screen; its <see cref="CanvasScaler"/>
/// sets the units. A canvas inside another one is drawn in the parent's hierarchy order and,
/// when disabled, hides everything below it: screens switch their drawing that way. Root
/// canvases draw by ascending <see cref="SortOrder"/>.
/// </summary>
public sealed class Canvas : SceneScript
{
    private readonly List<CanvasNode> _nodes = [];
    private int _sortOrder;
    private int _builtStamp = -1;
    private float _scaleFactor = 1f;
    private CanvasSystem _system = null!;
    private RectTransform? _rect;

    /// <summary>Drawing order among root canvases: higher draws on top and is raycast first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            _system?.SortOrderChanged();
        }
    }

    /// <summary>Always true: canvases draw over the whole screen after the cameras.</summary>
    public bool IsOverlay => true;

    public bool IsRootCanvas => ParentCanvas == null;

    /// <summary>The nearest enclosing canvas, null for a root canvas.</summary>
    public Canvas? ParentCanvas { get; internal set; }

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas != null) c = c.ParentCanvas;
            return c;
        }
    }

    /// <summary>Screen pixels per canvas unit (from the root canvas's scaler).</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            root.EnsureLayout();
            return root._scaleFactor;
        }
    }

    /// <summary>Drawn this frame: enabled, active, and every enclosing canvas too.</summary>
    public bool IsDrawing
    {
        get
        {
            for (var c = this; c != null; c = c.ParentCanvas)
                if (!c.IsActiveAndEnabled) return false;
            return true;
        }
    }

    public RectTransform RectTransform => _rect ??= UiObjects.RequireRect(SceneObject);

    internal List<CanvasNode> Nodes => _nodes;

    /// <summary>Converts a screen point to this canvas's root units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    protected override void OnCreated()
    {
        _ = RectTransform;
        _system = SceneObject.Runtime.GetService<CanvasSystem>();
        _system.AddCanvas(this);
    }

    protected override void OnEnabled() => _system.MarkLayoutChanged();

    protected override void OnDisabled() => _system.MarkLayoutChanged();

    protected override void OnDestroyed() => _system.RemoveCanvas(this);

    internal void ClearNodes()
    {
        for (var i = 0; i < _nodes.Count; i++) _nodes[i].Rect.OwnerCanvas = null;
        _nodes.Clear();
        _builtStamp = -1;
    }

    /// <summary>Flattens the tree below this root canvas, depth first, in drawing order.</summary>
    internal void BuildNodes()
    {
        _nodes.Clear();
        Add(Transform, -1, this);
        _builtStamp = -1;
    }

    private void Add(Transform t, int parent, Canvas owner)
    {
        var obj = t.SceneObject;
        if (obj.IsDestroyed) return;
        var rect = obj.GetScript<RectTransform>();
        if (rect == null) return;
        var canvas = obj.GetScript<Canvas>();
        if (canvas != null && canvas != this)
        {
            canvas.ParentCanvas = owner;
            owner = canvas;
        }

        rect.OwnerCanvas = owner;
        var index = _nodes.Count;
        _nodes.Add(new CanvasNode
        {
            Rect = rect,
            Parent = parent,
            Graphic = obj.GetScript<Graphic>(),
            Group = obj.GetScript<CanvasGroup>(),
            Canvas = canvas,
            Mask = obj.GetScript<RectMask>(),
            Raycaster = canvas != null ? obj.GetScript<GraphicRaycaster>() : null,
        });
        for (var i = 0; i < t.ChildCount; i++) Add(t.GetChild(i), index, owner);
        var n = _nodes[index];
        n.End = _nodes.Count;
        _nodes[index] = n;
    }

    /// <summary>Recomputes rectangles when any layout input changed, and matrices of moved, scaled or rotated objects.</summary>
    internal void EnsureLayout()
    {
        _system.EnsureStructure();
        if (!IsRootCanvas)
        {
            RootCanvas.EnsureLayout();
            return;
        }

        var stamp = _system.LayoutStamp;
        if (_builtStamp != stamp)
        {
            _builtStamp = stamp;
            var screen = _system.Runtime.Screen;
            var scaler = GetScript<CanvasScaler>();
            _scaleFactor = scaler != null && scaler.Enabled ? scaler.ComputeScale(screen.Width, screen.Height) : 1f;
            var size = new Vector2(screen.Width, screen.Height) / _scaleFactor;
            var root = RectTransform;
            root.PivotInParent = root.Pivot * size;
            root.LocalRect = new Rect(-root.Pivot.X * size.X, -root.Pivot.Y * size.Y, size.X, size.Y);
            root.LocalToCanvas = Matrix3x2.CreateTranslation(root.PivotInParent);
            root.LayoutStamp = stamp;
            root.MatrixVersion = root.Transform.Version;
            for (var i = 1; i < _nodes.Count; i++)
            {
                var p = _nodes[_nodes[i].Parent].Rect;
                var r = _nodes[i].Rect;
                var oldSize = r.LocalRect.Size;
                r.ComputeLayout(p.LocalRect, p.LocalToCanvas, stamp);
                if (r.LocalRect.Size != oldSize) _nodes[i].Graphic?.SetGeometryDirty();
            }

            return;
        }

        // Nothing in the layout changed: only objects whose transform moved need new matrices.
        for (var i = 1; i < _nodes.Count; i++)
        {
            var r = _nodes[i].Rect;
            if (r.MatrixVersion != r.Transform.Version) r.ComputeMatrix(_nodes[_nodes[i].Parent].Rect.LocalToCanvas);
        }
    }

    /// <summary>
    /// Works out, for this frame's state, which elements are visible, their alpha, whether they
    /// take raycasts and their clip rectangle (canvas units).
    /// </summary>
    internal void UpdateNodeState()
    {
        EnsureLayout();
        var nodes = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_nodes);
        for (var i = 0; i < nodes.Length; i++)
        {
            ref var n = ref nodes[i];
            var visible = n.Rect.SceneObject.ActiveInHierarchy;
            var alpha = 1f;
            var blocks = true;
            var interactable = true;
            var hasClip = false;
            var clip = default(Rect);
            GraphicRaycaster? raycaster = null;
            if (n.Parent >= 0)
            {
                ref var p = ref nodes[n.Parent];
                visible &= p.Visible;
                alpha = p.Alpha;
                blocks = p.BlocksRaycasts;
                interactable = p.Interactable;
                hasClip = p.HasClip;
                clip = p.Clip;
                raycaster = p.ActiveRaycaster;
            }

            if (n.Canvas != null)
            {
                visible &= n.Canvas.Enabled;
                raycaster = n.Raycaster;
            }

            var g = n.Group;
            if (g != null && g.IsActiveAndEnabled)
            {
                if (g.IgnoreParentGroups)
                {
                    alpha = 1f;
                    blocks = true;
                    interactable = true;
                }

                alpha *= g.Alpha;
                blocks &= g.BlocksRaycasts;
                interactable &= g.Interactable;
            }

            if (n.Mask != null && n.Mask.IsActiveAndEnabled)
            {
                var m = UiMath.Bounds(n.Rect.LocalRect, n.Rect.LocalToCanvas);
                clip = hasClip ? UiMath.Intersect(clip, m) : m;
                hasClip = true;
            }

            n.Visible = visible;
            n.Alpha = alpha;
            n.BlocksRaycasts = blocks;
            n.Interactable = interactable;
            n.HasClip = hasClip;
            n.Clip = clip;
            n.ActiveRaycaster = raycaster;
        }
    }
}

/// <summary>One element of a root canvas's flattened tree.</summary>
internal struct CanvasNode
{
    public RectTransform Rect;
    public int Parent;
    public int End;
    public Graphic? Graphic;
    public CanvasGroup? Group;
    public Canvas? Canvas;
    public RectMask? Mask;
    public GraphicRaycaster? Raycaster;

    // Per-frame state.
    public bool Visible;
    public float Alpha;
    public bool BlocksRaycasts;
    public bool Interactable;
    public bool HasClip;
    public Rect Clip;
    public GraphicRaycaster? ActiveRaycaster;
}
