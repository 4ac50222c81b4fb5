namespace Kestrow.UI;

/// <summary>
/// Sizes the 1080 × 1920 design to the window. A window taller than the design's 9:16 follows
/// its width, so the design spans it side to side. A wider one (a landscape desktop window, a
/// tablet) scales by its shorter side, as a phone of that width would, so texts and buttons keep
/// a readable size instead of shrinking until the design's full height fits; only so far, though,
/// that at least <see cref="MinimumDesignHeight"/> units of height stay on screen, the height the
/// screens are laid out to hold (they anchor their blocks to the top, the bottom and the middle,
/// so the gaps between them take up the difference). Screens put their content in a centred
/// column of the design's width (<see cref="UILayout.Column"/>) and stretch only their backgrounds.
/// </summary>
public sealed class UIPortraitCanvas : SceneScript
{
    /// <summary>The least canvas height, in design units, that a short window still gets.</summary>
    public const float MinimumDesignHeight = 1440f;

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

    /// <summary>Pixels per design unit for a window of the given size.</summary>
    public static float ScaleFor(float width, float height, float referenceWidth = UILayout.DesignWidth, float referenceHeight = 1920f)
    {
        if (width <= 0f || height <= 0f) return 1f;
        var byWidth = width / referenceWidth;
        if (width * referenceHeight <= height * referenceWidth) return byWidth;
        var byShorterSide = MathF.Min(width, height) / referenceWidth;
        return MathF.Max(height / referenceHeight, MathF.Min(byShorterSide, height / MinimumDesignHeight));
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
        var match = MatchFor(ScaleFor(w, h, reference.X, reference.Y), w, h, reference.X, reference.Y);
        if (MathF.Abs(_scaler.MatchWidthOrHeight - match) > 1e-5f) _scaler.MatchWidthOrHeight = match;
    }
}
