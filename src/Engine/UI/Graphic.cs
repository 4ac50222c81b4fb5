using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Base of everything drawn on a canvas: a colour, a flag for taking pointer hits, and the
/// triangles it builds in its rectangle. The drawn colour is <see cref="Color"/> × the
/// selectable tint × the canvas groups' alpha. One graphic per object.
/// </summary>
public abstract class Graphic : SceneScript
{
    private Color _color = Color.White;
    private bool _geometryDirty = true;
    private readonly UiMesh _mesh = new();
    private RectTransform? _rect;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>A multiplier set by selectables' state transitions, separate from the authored colour.</summary>
    public Color TintColor { get; set; } = Color.White;

    /// <summary>Whether pointer hits stop at this element (alpha does not matter: an invisible target still blocks).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Shader properties for the element (see <see cref="UiMaterial"/>).</summary>
    public UiMaterial? Material { get; set; }

    public RectTransform RectTransform => _rect ??= UiObjects.RequireRect(SceneObject);

    /// <summary>The canvas that draws this element, null outside a canvas.</summary>
    public Canvas? Canvas => RectTransform.Canvas;

    /// <summary>Marks the triangles for rebuilding before the next draw.</summary>
    public void SetGeometryDirty() => _geometryDirty = true;

    /// <summary>Whether a point (in this element's local space) counts as a hit; the rectangle by default.</summary>
    public virtual bool HitTest(Vector2 local) => RectTransform.LocalRect.Contains(local);

    /// <summary>The texture the triangles sample, null for plain colour.</summary>
    internal virtual UiTexture? MainTexture => null;

    /// <summary>Builds the element's triangles for <paramref name="rect"/> (local space, relative to the pivot).</summary>
    protected abstract void PopulateMesh(UiMesh mesh, Rect rect);

    /// <summary>The element's triangles for its current layout (rebuilt if anything changed).</summary>
    public UiMesh GetMesh()
    {
        RectTransform.EnsureLayout();
        return MeshForDraw();
    }

    /// <summary>The triangles, for a caller that has just brought the layout up to date.</summary>
    internal UiMesh MeshForDraw()
    {
        if (_geometryDirty)
        {
            _geometryDirty = false;
            _mesh.Clear();
            PopulateMesh(_mesh, RectTransform.LocalRect);
        }

        return _mesh;
    }

    protected override void OnCreated() => _ = RectTransform;

    protected override void OnEnabled() => SceneObject.Runtime.GetService<CanvasSystem>().MarkStructureChanged();

    protected override void OnDisabled() => SceneObject.Runtime.TryGetService<CanvasSystem>()?.MarkStructureChanged();
}
