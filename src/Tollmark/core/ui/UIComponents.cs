namespace Tollmark.Core.UI;

/// <summary>
/// The three components every UI entity and transition draws and takes touches with, on the
/// root of its template: a nested canvas (drawing), a raycaster (touches) and a canvas group
/// (alpha). A root that lacks one gets it, so a template built without them still works.
/// </summary>
internal static class UIComponents
{
    public static (Canvas Canvas, GraphicRaycaster Raycaster, CanvasGroup Group) Require(SceneObject root)
    {
        var canvas = root.GetScript<Canvas>() ?? root.AddScript<Canvas>();
        var raycaster = root.GetScript<GraphicRaycaster>() ?? root.AddScript<GraphicRaycaster>();
        var group = root.GetScript<CanvasGroup>() ?? root.AddScript<CanvasGroup>();
        return (canvas, raycaster, group);
    }

    /// <summary>Switches drawing and touches, canvas first then raycaster, both ways (a transition switches off in its own order).</summary>
    public static void SetShown(Canvas? canvas, GraphicRaycaster? raycaster, bool shown)
    {
        if (shown)
        {
            if (canvas != null) canvas.Enabled = true;
            if (raycaster != null) raycaster.Enabled = true;
        }
        else
        {
            if (canvas != null) canvas.Enabled = false;
            if (raycaster != null) raycaster.Enabled = false;
        }
    }
}
