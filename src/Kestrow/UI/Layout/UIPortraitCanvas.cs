namespace Kestrow.UI;

/// <summary>
/// Sizes the 1080 × 1920 design to the window by its shorter side: a portrait window follows
/// its width, so the design spans it side to side, and a landscape one (a desktop window) its
/// height, as a phone of that size would, so texts and buttons keep a readable size. A
/// landscape canvas is then <see cref="UILayout.DesignWidth"/> units tall: screens put their
/// content in a centred column of the design's width (<see cref="UILayout.Column"/>), stretch
/// only their backgrounds, and switch to a compact arrangement where the column is short
/// (<see cref="UIShortLayout"/>).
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

    /// <summary>Pixels per design unit for a window of the given size: its shorter side over the design's width.</summary>
    public static float ScaleFor(float width, float height, float referenceWidth = UILayout.DesignWidth)
    {
        if (width <= 0f || height <= 0f) return 1f;
        return MathF.Min(width, height) / referenceWidth;
    }

    /// <summary>
    /// The scaler's width-or-height blend that gives <paramref name="scale"/>: it interpolates
    /// on a log scale between following the width (0) and the height (1).
    /// </summary>
    public static float MatchFor(float scale, float width, float height, float referenceWidth, float referenceHeight)
    {
        var logW = MathF.Log2(width / referenceWidth);
        var logH = MathF.Log2(height / referenceHeight);
        if (MathF.Abs(logH - logW) < 1e-6f) return 0f;
        return Math.Clamp((MathF.Log2(scale) - logW) / (logH - logW), 0f, 1f);
    }

    protected override void OnEnabled() => Fit();

    protected override void OnLateUpdate() => Fit();

    private void Fit()
    {
        _scaler ??= GetScript<CanvasScaler>();
        if (_scaler == null || _scaler.Mode != CanvasScaleMode.ScaleWithScreenSize) return;
        var reference = _scaler.ReferenceResolution;
        float w = Screen.Width, h = Screen.Height;
        if (w <= 0f || h <= 0f) return;
        var match = MatchFor(ScaleFor(w, h, reference.X), w, h, reference.X, reference.Y);
        if (MathF.Abs(_scaler.MatchWidthOrHeight - match) > 1e-5f) _scaler.MatchWidthOrHeight = match;
    }
}
