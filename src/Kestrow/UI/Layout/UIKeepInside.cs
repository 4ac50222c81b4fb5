using System.Numerics;

namespace Kestrow.UI;

/// <summary>
/// Keeps a block of pieces hung from its middle inside its own height: on a short canvas (a
/// landscape window) the block is moved the least that brings it inside, then, only if it is
/// still taller than the room, scaled down about its middle until it fits. Children stretched
/// over the block (groups of pieces) count by their own children while shown; a piece counts
/// shown or not, so a button that appears later does not move the rest.
/// </summary>
public sealed class UIKeepInside : SceneScript
{
    /// <summary>Design units kept free above and below the block.</summary>
    public const float Margin = 8f;

    private RectTransform? _rect;

    protected override void OnLateUpdate() => Fit();

    protected override void OnEnabled() => Fit();

    private void Fit()
    {
        _rect ??= GetScript<RectTransform>();
        var rect = _rect;
        if (rect == null) return;
        var room = rect.Rect;
        if (room.Height <= 0f) return;
        float top = float.MinValue, bottom = float.MaxValue;
        Extent(rect, 0f, ref top, ref bottom);
        if (top < bottom) return;
        var half = (room.Height / 2f) - Margin;
        var scale = Math.Min(1f, 2f * half / Math.Max(1f, top - bottom));
        var shift = 0f;
        if ((scale * top) > half) shift = half - (scale * top);
        else if ((scale * bottom) < -half) shift = -half - (scale * bottom);
        var position = new Vector2(0f, shift);
        if (MathF.Abs(rect.LocalScale.X - scale) > 1e-4f) rect.LocalScale = new Vector2(scale, scale);
        if (Vector2.DistanceSquared(rect.AnchoredPosition, position) > 1e-4f) rect.AnchoredPosition = position;
    }

    /// <summary>The vertical extent of the pieces under <paramref name="parent"/>, from its middle, before any scale.</summary>
    private static void Extent(RectTransform parent, float offset, ref float top, ref float bottom)
    {
        var middle = parent.Rect.Y + (parent.Rect.Height / 2f);
        var t = parent.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.SceneObject.GetScript<RectTransform>() is not { } r) continue;
            var at = offset + r.LocalPosition.Y - middle;
            if (r.AnchorMin == Vector2.Zero && r.AnchorMax == Vector2.One)
            {
                if (child.SceneObject.ActiveSelf) Extent(r, at + r.Rect.Y + (r.Rect.Height / 2f), ref top, ref bottom);
                continue;
            }

            // By its laid-out box, not its scale of the moment: a title's punch-in must not shake the block.
            var box = r.Rect;
            top = Math.Max(top, at + box.Y + box.Height);
            bottom = Math.Min(bottom, at + box.Y);
        }
    }
}
