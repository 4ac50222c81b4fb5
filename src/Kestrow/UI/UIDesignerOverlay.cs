using System.Numerics;

namespace Kestrow.UI;

/// <summary>
/// A panel over every screen for the level designer's messages (a watched file's problems, what
/// was reloaded). Hidden while it has nothing to say; it never takes a touch, so the game plays on.
/// </summary>
public sealed class UIDesignerOverlay
{
    /// <summary>Above the game's screens, under the advert overlay.</summary>
    public const int SortOrder = 1000;

    private readonly Canvas _canvas;
    private readonly Text _text;

    private UIDesignerOverlay(Canvas canvas, Text text) => (_canvas, _text) = (canvas, text);

    /// <summary>What the overlay shows now; empty while hidden.</summary>
    public string Message => _canvas.SceneObject.ActiveSelf ? _text.Value : "";

    public static UIDesignerOverlay Create()
    {
        var canvas = UiObjects.CreateCanvas("DesignerOverlay", matchWidthOrHeight: 0f, sortOrder: SortOrder);
        canvas.SceneObject.GetScript<CanvasScaler>()!.ReferenceResolution = new Vector2(1080f, 1920f);
        var root = UiObjects.RequireRect(canvas.SceneObject);
        var panel = UiObjects.CreateChild(root.Transform, "Panel", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1020f, 700f));
        panel.Pivot = new Vector2(0.5f, 1f);
        UILayout.Rounded(panel, new Color(0.08f, 0.02f, 0.03f, 0.86f), 28f);
        var text = UILayout.Label(panel.Transform, "Problems", "", UIFonts.Body, 34f, UIPalette.Text, TextAnchor.UpperLeft);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.RectTransform.OffsetMin = new Vector2(28f, 24f);
        text.RectTransform.OffsetMax = new Vector2(-28f, -24f);
        canvas.SceneObject.SetActive(false);
        return new UIDesignerOverlay(canvas, text);
    }

    public void Show(string message)
    {
        _text.Value = message;
        _canvas.SceneObject.SetActive(true);
    }

    public void Hide() => _canvas.SceneObject.SetActive(false);
}
