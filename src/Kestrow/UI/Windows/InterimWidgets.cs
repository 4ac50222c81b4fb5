using System.Numerics;
using Engine;

namespace Kestrow.UI;

// Interim: the full version comes with the screens work.

/// <summary>Plain labels and buttons for the interim windows (reference screen 1080 × 1920).</summary>
internal static class InterimWidgets
{
    public static readonly Color Ink = Color.FromHex("#FFFFFF");
    public static readonly Color Accent = Color.FromHex("#F4B942");
    public static readonly Color Scrim = new(0.06f, 0.09f, 0.14f, 0.55f);

    public static Text Label(Transform parent, string name, Vector2 anchor, Vector2 position, float height, string value, float fontSize, Color color)
    {
        var rect = UiObjects.CreateChild(parent, name, anchor, position, new Vector2(1000f, height));
        var text = rect.With<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Bold = true;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A transparent button over the whole window: the first touch anywhere.</summary>
    public static Button FullScreenButton(Transform parent, string name)
    {
        var rect = UiObjects.CreateStretched(parent, name);
        var image = rect.With<Image>();
        image.Color = new Color(0f, 0f, 0f, 0f);
        var button = rect.With<Button>();
        button.TargetGraphic = image;
        return button;
    }

    public static Image Backdrop(Transform parent, Color color)
    {
        var image = UiObjects.CreateStretched(parent, "Backdrop").With<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }
}
