using Engine;

namespace Kestrow.UI;

/// <summary>
/// Keeps the whole 1080 × 1920 design inside the window whatever its shape: the canvas follows
/// the window's width while the window is taller than the design and its height once it is
/// wider, so a portrait phone gets a taller canvas and a landscape window a wider one, never a
/// cut one. Screens put their content in a centred column of the design's width
/// (<see cref="UILayout.Column"/>) and stretch only their backgrounds.
/// </summary>
public sealed class UIPortraitCanvas : SceneScript
{
    private CanvasScaler? _scaler;

    /// <summary>Adds the fitter to the root canvas above <paramref name="anyElement"/> (once).</summary>
    public static void Ensure(SceneObject anyElement)
    {
        var root = UiObjects.RequireRect(anyElement).Canvas;
        for (var t = anyElement.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetScript<CanvasScaler>() != null) root = t.SceneObject.GetScript<Canvas>();
        if (root == null) return;
        if (root.SceneObject.GetScript<UIPortraitCanvas>() == null) root.SceneObject.AddScript<UIPortraitCanvas>();
    }

    protected override void OnEnabled() => Fit();

    protected override void OnLateUpdate() => Fit();

    private void Fit()
    {
        _scaler ??= GetScript<CanvasScaler>();
        if (_scaler == null || _scaler.Mode != CanvasScaleMode.ScaleWithScreenSize) return;
        var reference = _scaler.ReferenceResolution;
        var wider = Screen.Width * reference.Y > Screen.Height * reference.X;
        var match = wider ? 1f : 0f;
        if (_scaler.MatchWidthOrHeight != match) _scaler.MatchWidthOrHeight = match;
    }
}
