using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Lets the pointer hit the graphics of its canvas (the graphics whose nearest canvas is the
/// one on this object). Disabled, the canvas still draws but takes no touches; graphics of
/// canvases nested inside are served by their own raycasters.
/// </summary>
public sealed class GraphicRaycaster : SceneScript
{
    protected override void OnCreated() => UiObjects.RequireRect(SceneObject);

    protected override void OnEnabled() => SceneObject.Runtime.GetService<CanvasSystem>().MarkStructureChanged();

    protected override void OnDisabled() => SceneObject.Runtime.TryGetService<CanvasSystem>()?.MarkStructureChanged();

    /// <summary>Appends this raycaster's hits at <paramref name="screen"/>, topmost first.</summary>
    public void Raycast(Vector2 screen, List<RaycastResult> results)
    {
        var canvas = GetScript<Canvas>();
        if (canvas == null) return;
        UiRaycast.Canvas(canvas.RootCanvas, screen, results, only: this);
    }
}

internal static class UiRaycast
{
    /// <summary>Appends the hits on one root canvas, topmost (last drawn) first.</summary>
    public static void Canvas(Canvas root, Vector2 screen, List<RaycastResult> results, GraphicRaycaster? only = null)
    {
        if (!root.IsActiveAndEnabled) return;
        root.UpdateNodeState();
        var scale = root.ScaleFactor;
        if (scale <= 0f) return;
        var p = screen / scale;
        var nodes = CollectionsMarshal.AsSpan(root.Nodes);
        for (var i = nodes.Length - 1; i >= 0; i--)
        {
            ref var n = ref nodes[i];
            var g = n.Graphic;
            if (g == null || !n.Visible || !n.BlocksRaycasts || !g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            var rc = n.ActiveRaycaster;
            if (rc == null || !rc.IsActiveAndEnabled || (only != null && rc != only)) continue;
            if (n.HasClip && !n.Clip.Contains(p)) continue;
            if (!Matrix3x2.Invert(n.Rect.LocalToCanvas, out var inv)) continue;
            if (!g.HitTest(Vector2.Transform(p, inv))) continue;
            results.Add(new RaycastResult(g, rc, root.SortOrder, i, screen));
        }
    }
}
