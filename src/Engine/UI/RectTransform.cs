using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The layout rectangle of a UI object. Its size and place follow the parent's rectangle
/// through anchors (fractions of the parent), a pivot (fraction of itself), an anchored
/// position (the pivot's offset from the anchor point) and a size delta (size beyond the
/// anchored span). Units are canvas units, y up. Scale and rotation (about z) come from the
/// object's <see cref="Transform"/>; its local position is not used: UI objects are placed
/// through the rectangle.
/// </summary>
public sealed class RectTransform : SceneScript
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private CanvasSystem? _system;

    // Written by the layout pass of the root canvas (or on demand outside a canvas).
    internal Rect LocalRect;
    internal Vector2 PivotInParent;
    internal Matrix3x2 LocalToCanvas = Matrix3x2.Identity;
    internal int LayoutStamp = -1;
    internal int MatrixVersion = -1;
    internal Canvas? OwnerCanvas;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>The pivot's offset from the anchor reference point (the anchors' span interpolated by the pivot).</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    /// <summary>Size beyond the span of the anchors: the plain size when both anchors coincide.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - (_anchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Changed();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - (_anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Changed();
        }
    }

    /// <summary>Uniform or per-axis scale (the object's local scale, x and y).</summary>
    public Vector2 LocalScale
    {
        get => new(Transform.LocalScale.X, Transform.LocalScale.Y);
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>Rotation about the screen's normal, in degrees, counter-clockwise.</summary>
    public float LocalRotationDegrees
    {
        get => ZDegrees(Transform.LocalRotation);
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    /// <summary>The computed rectangle in local units, relative to the pivot (x, y is the lower-left corner).</summary>
    public Rect Rect
    {
        get
        {
            EnsureLayout();
            return LocalRect;
        }
    }

    /// <summary>The pivot's position relative to the parent rectangle's pivot.</summary>
    public Vector2 LocalPosition
    {
        get
        {
            EnsureLayout();
            return PivotInParent;
        }
        set
        {
            EnsureLayout();
            AnchoredPosition = _anchoredPosition + (value - PivotInParent);
        }
    }

    /// <summary>The canvas this rectangle is drawn by (its nearest canvas), or null outside one.</summary>
    public Canvas? Canvas
    {
        get
        {
            EnsureLayout();
            return OwnerCanvas;
        }
    }

    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetScript<RectTransform>();

    /// <summary>Sets both anchors, the pivot, the anchored position and the size in one go.</summary>
    public RectTransform Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        Changed();
        return this;
    }

    /// <summary>Stretches over the whole parent with the given margins (left/bottom, right/top).</summary>
    public RectTransform Stretch(Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = offsetMax - offsetMin;
        _anchoredPosition = offsetMin + _sizeDelta * _pivot;
        Changed();
        return this;
    }

    /// <summary>Maps a point of this rectangle's local space to screen pixels (origin bottom-left).</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        EnsureLayout();
        var p = Vector2.Transform(local, LocalToCanvas);
        return OwnerCanvas == null ? p : p * OwnerCanvas.RootCanvas.ScaleFactor;
    }

    /// <summary>Maps a screen point into this rectangle's local space; false when the transform cannot be inverted.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        EnsureLayout();
        var scale = OwnerCanvas?.RootCanvas.ScaleFactor ?? 1f;
        if (!Matrix3x2.Invert(LocalToCanvas, out var inv) || scale <= 0f)
        {
            local = default;
            return false;
        }

        local = Vector2.Transform(screen / scale, inv);
        return true;
    }

    /// <summary>Whether a screen point falls inside this rectangle (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var p) && LocalRect.Contains(p);

    /// <summary>The axis-aligned bounds of this rectangle on the screen, in pixels.</summary>
    public Rect GetScreenRect()
    {
        EnsureLayout();
        var scale = OwnerCanvas?.RootCanvas.ScaleFactor ?? 1f;
        return UiMath.Bounds(LocalRect, LocalToCanvas * Matrix3x2.CreateScale(scale));
    }

    protected override void OnCreated()
    {
        SceneObject.HierarchyChanged += OnHierarchyChanged;
    }

    protected override void OnEnabled() => System?.MarkStructureChanged();

    protected override void OnDisabled() => System?.MarkStructureChanged();

    protected override void OnDestroyed()
    {
        SceneObject.HierarchyChanged -= OnHierarchyChanged;
        System?.MarkStructureChanged();
    }

    private CanvasSystem? System => _system ??= SceneObject.Runtime.TryGetService<CanvasSystem>();

    private void OnHierarchyChanged(SceneObject _) => SceneObject.Runtime.GetService<CanvasSystem>().MarkStructureChanged();

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        Changed();
    }

    private void Changed() => SceneObject.Runtime.GetService<CanvasSystem>().MarkLayoutChanged();

    /// <summary>Brings the computed rectangle up to date: through the root canvas, or along the parent chain outside one.</summary>
    internal void EnsureLayout()
    {
        var system = SceneObject.Runtime.GetService<CanvasSystem>();
        system.EnsureStructure();
        if (OwnerCanvas != null)
        {
            OwnerCanvas.RootCanvas.EnsureLayout();
            return;
        }

        if (LayoutStamp == system.LayoutStamp && MatrixVersion == Transform.Version) return;
        var parent = ParentRect;
        if (parent != null)
        {
            parent.EnsureLayout();
            ComputeLayout(parent.LocalRect, parent.LocalToCanvas, system.LayoutStamp);
        }
        else
        {
            ComputeLayout(new Rect(0, 0, 0, 0), Matrix3x2.Identity, system.LayoutStamp);
        }
    }

    /// <summary>Places this rectangle inside <paramref name="parentRect"/> (in the parent's local space).</summary>
    internal void ComputeLayout(Rect parentRect, Matrix3x2 parentToCanvas, int stamp)
    {
        var parentSize = parentRect.Size;
        var size = parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        var anchorRef = parentRect.Min + parentSize * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        PivotInParent = anchorRef + _anchoredPosition;
        LocalRect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        LayoutStamp = stamp;
        ComputeMatrix(parentToCanvas);
    }

    internal void ComputeMatrix(Matrix3x2 parentToCanvas)
    {
        var t = Transform;
        var s = t.LocalScale;
        var local = Matrix3x2.CreateScale(s.X, s.Y)
                    * Matrix3x2.CreateRotation(ZDegrees(t.LocalRotation) * MathF.PI / 180f)
                    * Matrix3x2.CreateTranslation(PivotInParent);
        LocalToCanvas = local * parentToCanvas;
        MatrixVersion = t.Version;
    }

    private static float ZDegrees(Quaternion q)
    {
        var x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X) * 180f / MathF.PI;
    }
}
