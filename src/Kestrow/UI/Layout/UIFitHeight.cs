using System.Numerics;

namespace Kestrow.UI;

/// <summary>
/// Keeps a block laid out for <see cref="NaturalHeight"/> units whole inside this rectangle: its
/// <see cref="Content"/> (centred here, the block's own size) is scaled down, evenly, as far as
/// this rectangle is shorter, and never up. A screen that gives a block a share of the window's
/// height keeps it together however many units of height the window has.
/// </summary>
public sealed class UIFitHeight : SceneScript
{
    public float NaturalHeight { get; set; }

    public RectTransform? Content { get; set; }

    /// <summary>The content's scale for a rectangle <paramref name="height"/> units tall.</summary>
    public static float ScaleFor(float height, float naturalHeight) =>
        height <= 0f || naturalHeight <= 0f ? 1f : MathF.Min(1f, height / naturalHeight);

    protected override void OnEnabled() => Fit();

    protected override void OnLateUpdate() => Fit();

    private void Fit()
    {
        if (Content == null) return;
        var scale = ScaleFor(UiObjects.RequireRect(SceneObject).Rect.Height, NaturalHeight);
        if (MathF.Abs(Content.LocalScale.X - scale) > 1e-4f) Content.LocalScale = new Vector2(scale, scale);
    }
}
