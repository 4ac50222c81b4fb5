using System.Numerics;
using Tollmark.Utilities;

namespace Kestrow.UI;

/// <summary>The screens' building blocks: raised buttons, round icon buttons, backed labels.</summary>
public static class UIWidgets
{
    /// <summary>Height of the raised lip under a button's face.</summary>
    public const float Lip = 16f;

    /// <summary>
    /// A raised, rounded button (the framework's <see cref="PIButton"/>): a face over a darker
    /// lip, a label (and an optional icon left of it) on the face; it shrinks a little while pressed.
    /// </summary>
    public static PIButton Raised(RectTransform rect, string label, Color face, Color lip, float fontSize, UIIcons.Kind? icon = null, float radius = 44f)
    {
        var shadow = UILayout.Rounded(UiObjects.CreateStretched(rect.Transform, "Lip"), lip, radius);
        var faceImage = UILayout.Rounded(UiObjects.CreateStretched(rect.Transform, "Face"), face, radius, raycast: true);
        var button = rect.With<PIButton>();
        button.MainPartPI = faceImage;
        button.ShadowPartPI = shadow;
        button.TargetGraphic = faceImage;
        button.ButtonColor = face;
        button.ShadowType = PIButton.TypeOfShadow.CustomColor;
        button.InteractableShadowColor = lip;
        button.NotInteractableColor = Color.FromBytes(150, 152, 160);
        button.NotInteractableShadowColor = Color.FromBytes(105, 107, 115);
        button.ButtonRoundness = radius;
        button.ShadowHeight = Lip;

        var content = UiObjects.CreateStretched(faceImage.Transform, "Content");
        var text = UILayout.Label(content.Transform, "Label", label, UIFonts.Display, fontSize, UIPalette.Text);
        if (icon is { } kind)
        {
            var size = fontSize * 0.95f;
            var iconRect = UiObjects.RequireRect(new SceneObject("Icon", content.Transform))
                .Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(48f, 4f), new Vector2(size, size));
            UIIcon.On(iconRect, kind);
            text.RectTransform.OffsetMin = new Vector2(48f + size, 0f);
        }

        return button;
    }

    /// <summary>A round button showing an icon (the settings' gear and switches).</summary>
    public static PIButton RoundIcon(RectTransform rect, UIIcons.Kind icon, out Image iconImage)
    {
        var radius = rect.SizeDelta.X * 0.5f;
        var shadow = UILayout.Rounded(UiObjects.CreateStretched(rect.Transform, "Lip"), UIPalette.RoundShadow, radius);
        var face = UILayout.Rounded(UiObjects.CreateStretched(rect.Transform, "Face"), UIPalette.Round, radius, raycast: true);
        var button = rect.With<PIButton>();
        button.MainPartPI = face;
        button.ShadowPartPI = shadow;
        button.TargetGraphic = face;
        button.ButtonColor = UIPalette.Round;
        button.InteractableShadowColor = UIPalette.RoundShadow;
        button.ButtonRoundness = radius;
        button.ShadowHeight = 10f;
        var iconRect = UiObjects.CreateStretched(face.Transform, "Icon");
        iconRect.OffsetMin = new Vector2(rect.SizeDelta.X * 0.2f);
        iconRect.OffsetMax = -new Vector2(rect.SizeDelta.X * 0.2f);
        iconImage = UIIcon.On(iconRect, icon, UIPalette.IconOn);
        return button;
    }

    /// <summary>A soft dark pill behind a label, so the label reads over a bright sky.</summary>
    public static RoundedImage Backing(RectTransform rect) => UILayout.Rounded(rect, UIPalette.Backing, rect.SizeDelta.Y * 0.5f);

    /// <summary>A text button without a face: small and quiet ("No thanks").</summary>
    public static Button TextButton(RectTransform rect, string label, float fontSize)
    {
        var hit = rect.With<Image>();
        hit.Color = new Color(0f, 0f, 0f, 0f);
        var text = UILayout.Label(rect.Transform, "Label", label, UIFonts.Body, fontSize, new Color(1f, 1f, 1f, 0.8f));
        var button = rect.With<Button>();
        button.TargetGraphic = text;
        return button;
    }
}
