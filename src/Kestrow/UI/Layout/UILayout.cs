using System.Numerics;

namespace Kestrow.UI;

/// <summary>Builders for the screens' layout: the centred portrait column and common pieces.</summary>
public static class UILayout
{
    /// <summary>Width of the design, in canvas units.</summary>
    public const float DesignWidth = 1080f;

    /// <summary>
    /// A child spanning the parent's height, <see cref="DesignWidth"/> wide (or the parent's
    /// width where that is narrower) and centred: the portrait content of a screen.
    /// </summary>
    public static RectTransform Column(Transform parent, string name = "Column")
    {
        var rect = UiObjects.CreateStretched(parent, name);
        rect.AnchorMin = new Vector2(0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(DesignWidth, 0f);
        return rect;
    }

    /// <summary>A child stretched over its parent, fitted into the safe area.</summary>
    public static RectTransform SafeArea(Transform parent, string name = "SafeArea")
    {
        var rect = UiObjects.CreateStretched(parent, name);
        rect.With<UISafeArea>();
        return rect;
    }

    /// <summary>A child at an anchor of its parent, with a pivot at that same anchor (so positions are offsets from that edge or corner).</summary>
    public static RectTransform At(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size) =>
        UiObjects.RequireRect(new SceneObject(name, parent)).Place(anchor, anchor, anchor, offset, size);

    public static Text Label(Transform parent, string name, string value, UiFont font, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = UiObjects.CreateStretched(parent, name).With<Text>();
        text.Font = font;
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return text;
    }

    /// <summary>A label with a soft dark copy a little below it, so white text reads over a bright level.</summary>
    public static Text ShadowedLabel(Transform parent, string name, string value, UiFont font, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var shadow = Label(parent, name + "Shadow", value, font, size, UIPalette.TextShadow, alignment);
        var offset = MathF.Max(3f, size * 0.04f);
        shadow.RectTransform.OffsetMin = new Vector2(offset * 0.6f, -offset);
        shadow.RectTransform.OffsetMax = new Vector2(offset * 0.6f, -offset);
        return Label(parent, name, value, font, size, color, alignment);
    }

    public static RoundedImage Rounded(RectTransform rect, Color color, float radius, bool raycast = false)
    {
        var image = rect.With<RoundedImage>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = raycast;
        return image;
    }
}
