using System.Numerics;

namespace Kestrow.UI;

/// <summary>
/// A second placement for a rectangle, taken while its parent is shorter than
/// <see cref="Threshold"/> design units: a landscape window, whose canvas is as tall as the
/// design is wide. The placement the rectangle was built with comes back once the parent is
/// tall again (a window turned or resized).
/// </summary>
public sealed class UIShortLayout : SceneScript
{
    /// <summary>Parent heights (design units) below which the short placement holds; a portrait phone's column is 1600 or more.</summary>
    public const float Threshold = 1400f;

    private RectTransform? _rect;
    private Placement _tall;
    private Placement _short;
    private int _applied = -1;

    /// <summary>Whether the short placement is the one in use.</summary>
    public bool IsShort => _applied == 1;

    /// <summary>
    /// Gives <paramref name="rect"/> a short placement at an anchor of its parent with the pivot
    /// at that anchor (as <see cref="UILayout.At"/> places it); what it has now is the tall one.
    /// </summary>
    public static UIShortLayout At(RectTransform rect, Vector2 anchor, Vector2 offset, Vector2 size, float scale = 1f) =>
        Between(rect, anchor, anchor, anchor, offset, size, scale);

    /// <summary>
    /// Gives <paramref name="rect"/> a short placement by anchors, pivot, position and size (and
    /// a scale other than 1 for a piece that is smaller there); what it has now is the tall one.
    /// </summary>
    public static UIShortLayout Between(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, float scale = 1f)
    {
        var layout = rect.SceneObject.GetScript<UIShortLayout>() ?? rect.SceneObject.AddScript<UIShortLayout>();
        layout._rect = rect;
        layout._tall = Placement.Of(rect);
        layout._short = new Placement(anchorMin, anchorMax, pivot, position, size, scale);
        layout._applied = -1;
        layout.Apply();
        return layout;
    }

    protected override void OnEnabled() => Apply();

    protected override void OnLateUpdate() => Apply();

    private void Apply()
    {
        var rect = _rect;
        if (rect == null || rect.ParentRect is not { } parent) return;
        var height = parent.Rect.Height;
        if (height <= 0f) return;
        var wanted = height < Threshold ? 1 : 0;
        if (wanted == _applied) return;
        _applied = wanted;
        (wanted == 1 ? _short : _tall).ApplyTo(rect, MathF.Abs(_short.Scale - 1f) > 1e-4f);
    }

    /// <summary>Where a rectangle goes; its scale is left alone at 1 (an animation, such as a pulse, may own it).</summary>
    private readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size, float Scale)
    {
        public static Placement Of(RectTransform r) => new(r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition, r.SizeDelta, r.LocalScale.X);

        public void ApplyTo(RectTransform r, bool scaled)
        {
            r.Place(AnchorMin, AnchorMax, Pivot, Position, Size);
            if (scaled) r.LocalScale = new Vector2(Scale, Scale);
        }
    }
}
