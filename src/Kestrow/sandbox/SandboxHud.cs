/*
 * Lays out the sandbox's canvas in code and hands back the buttons and texts that the director
 * works with. Build is the way in: it places texts through Label and buttons through RaisedButton,
 * and fills the null! properties before it returns the hud. Clicks are not handled here;
 * SandboxDirector subscribes to the buttons and writes captions and figures back through the
 * exposed labels. Positions are offsets from an anchor corner to a pivot that the helpers choose:
 * left middle for labels, bottom centre for buttons.
 */
using System.Globalization;
using System.Numerics;

namespace Kestrow.Sandbox;

/// <summary>
/// The sandbox's canvas: a title and a live line of figures at the top, a hint, four big
/// raised buttons at the bottom (spawn, explode, shadows, camera) and an advert button under
/// the dev panel's corner button. Units are the canvas's 1080-wide reference.
/// </summary>
public sealed class SandboxHud
{
    public static readonly Vector2 ButtonSize = new(480f, 170f);
    /// <summary>
    /// Height of the shadow strip left visible below a button's face.
    /// </summary>
    private const float Raise = 16f;
    private const float Corner = 60f;

    private SandboxHud(Canvas canvas) => Canvas = canvas;

    public Canvas Canvas { get; private set; }

    public Button Spawn { get; private set; } = null!;
    public Button Explode { get; private set; } = null!;
    public Button Shadows { get; private set; } = null!;
    public Button Camera { get; private set; } = null!;
    public Button Advert { get; private set; } = null!;
    public Text ShadowsLabel { get; private set; } = null!;
    public Text CameraLabel { get; private set; } = null!;
    public Text AdvertLabel { get; private set; } = null!;
    /// <summary>
    /// Empty until the director's first ShowStats, about half a second into the run.
    /// </summary>
    public ShadedLabel Stats { get; private set; } = null!;

    public static SandboxHud Build()
    {
        var canvas = UiObjects.CreateCanvas("Sandbox Canvas");
        var hud = new SandboxHud(canvas);
        var root = canvas.Transform;
        var top = new Vector2(0f, 1f);

        // The y offset marks a label's middle: the title covers 25 to 115 units below the top edge
        // and the figures 120 to 180.
        Label(root, "Title", top, new Vector2(40f, -70f), new Vector2(700f, 90f), "ENGINE SANDBOX", 64f, TextAnchor.MiddleLeft).Bold = true;
        hud.Stats = Label(root, "Stats", top, new Vector2(40f, -150f), new Vector2(1000f, 60f), "", 38f, TextAnchor.MiddleLeft);
        Label(root, "Hint", Vector2.Zero, new Vector2(40f, 420f), new Vector2(1000f, 60f), "Tap a person · drag a crate or barrel to throw it", 36f, TextAnchor.MiddleLeft);

        // Two rows of two, above the bottom edge with a comfortable thumb margin.
        const float Left = 290f;
        const float Right = 790f;
        var bottom = Vector2.Zero;
        // Each x is a button's centre and each y its bottom edge. At 480 wide the columns cover 50
        // to 530 and 550 to 1030 of the 1080 units; at 170 high the rows cover 40 to 210 and 230
        // to 400. Changing ButtonSize means working these positions out again.
        hud.Spawn = RaisedButton(root, "Spawn Button", bottom, new Vector2(Left, 230f), ButtonSize, "SPAWN", SandboxPalette.ButtonFace, SandboxPalette.ButtonShadow, SandboxPalette.ButtonText, out _);
        hud.Explode = RaisedButton(root, "Explode Button", bottom, new Vector2(Right, 230f), ButtonSize, "EXPLODE", SandboxPalette.Accent, SandboxPalette.AccentShadow, SandboxPalette.Label, out _);
        hud.Shadows = RaisedButton(root, "Shadows Button", bottom, new Vector2(Left, 40f), ButtonSize, "SHADOWS ON", SandboxPalette.ButtonFace, SandboxPalette.ButtonShadow, SandboxPalette.ButtonText, out var shadows);
        hud.Camera = RaisedButton(root, "Camera Button", bottom, new Vector2(Right, 40f), ButtonSize, "CAMERA", SandboxPalette.ButtonFace, SandboxPalette.ButtonShadow, SandboxPalette.ButtonText, out var camera);
        // Anchored to the top right corner, so negative offsets lead inwards: the button covers 40
        // to 260 units from the right edge and 90 to 200 from the top.
        hud.Advert = RaisedButton(root, "Advert Button", new Vector2(1f, 1f), new Vector2(-150f, -200f), new Vector2(220f, 110f), "AD", SandboxPalette.AdvertFace, SandboxPalette.AdvertShadow, SandboxPalette.Label, out var advert);
        hud.ShadowsLabel = shadows;
        hud.CameraLabel = camera;
        hud.AdvertLabel = advert;
        return hud;
    }

    /// <summary>Writes the figures line: frame rate, humanoids standing and limp, props, blasts.</summary>
    public void ShowStats(int fps, int standing, int limp, int props, int blasts) =>
        Stats.Value = string.Create(CultureInfo.InvariantCulture, $"{fps} FPS   ·   {standing} walking, {limp} limp   ·   {props} props   ·   {blasts} {(blasts == 1 ? "blast" : "blasts")}");

    /// <summary>The screen rectangle of a button (pixels, bottom-left origin), for scripted presses.</summary>
    public static Rect ScreenRectOf(Button button) => button.SceneObject.GetScript<RectTransform>()!.GetScreenRect();

    private static ShadedLabel Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string value, float fontSize, TextAnchor alignment)
    {
        var rect = UiObjects.CreateChild(parent, name, anchor, position, size);
        rect.Pivot = new Vector2(0f, 0.5f);
        // A soft shade under the text keeps it readable over the bright sky and ground.
        var shade = UiObjects.CreateStretched(rect.Transform, "Shade").With<Text>();
        // Equal offsets on both corners shift the stretched rectangle without resizing it, here 2
        // to the right and 3 down.
        shade.RectTransform.OffsetMin = new Vector2(2f, -3f);
        shade.RectTransform.OffsetMax = new Vector2(2f, -3f);
        var text = UiObjects.CreateStretched(rect.Transform, "Text").With<Text>();
        foreach (var t in (ReadOnlySpan<Text>)[shade, text])
        {
            t.Value = value;
            t.FontSize = fontSize;
            t.Alignment = alignment;
            // PointerTool ignores a press when the event system hits something on the canvas, so a
            // label that took rays would block the props and people behind it.
            t.RaycastTarget = false;
        }

        shade.Color = SandboxPalette.LabelShade;
        text.Color = SandboxPalette.Ink;
        return new ShadedLabel(shade, text);
    }

    private static Button RaisedButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string label, Color face, Color shadow, Color textColor, out Text text)
    {
        var rect = UiObjects.CreateChild(parent, name, anchor, position, size);
        rect.Pivot = new Vector2(0.5f, 0f);
        // Made before the face so that it lies beneath it, and stretched over the whole button.
        var under = UiObjects.CreateStretched(rect.Transform, "Shadow").With<RoundedImage>();
        under.CornerRadius = Corner;
        under.Color = shadow;
        var faceRect = UiObjects.CreateStretched(rect.Transform, "Face");
        // Moves only the bottom edge up: a button 170 high gets a face 154 high, with 16 units of
        // shadow showing.
        faceRect.OffsetMin = new Vector2(0f, Raise);
        var faceImage = faceRect.With<RoundedImage>();
        faceImage.CornerRadius = Corner;
        faceImage.Color = face;
        var button = rect.With<Button>();
        // The button sits on the outer rectangle, but its target is the face alone, which keeps
        // the shadow out of its state changes.
        button.TargetGraphic = faceImage;
        text = UiObjects.CreateStretched(faceRect.Transform, "Label").With<Text>();
        text.Value = label;
        // Follows the button's height: 170 gives 61.2, and the advert button's 110 gives 39.6.
        text.FontSize = size.Y * 0.36f;
        text.Bold = true;
        text.Color = textColor;
        text.Alignment = TextAnchor.MiddleCenter;
        // Lets the press fall through to the face behind the caption.
        text.RaycastTarget = false;
        return button;
    }
}

/// <summary>A text with a soft copy offset under it; setting the value sets both.</summary>
public sealed class ShadedLabel(Text shade, Text text)
{
    /// <summary>
    /// Reads come from the front text and writes go to both, so the two stay equal as long as
    /// nothing changes either Text directly.
    /// </summary>
    public string Value
    {
        get => text.Value;
        set
        {
            shade.Value = value;
            text.Value = value;
        }
    }

    /// <summary>
    /// Has to reach the shade as well: bold letters are usually wider, and a regular copy would no
    /// longer line up beneath them.
    /// </summary>
    public bool Bold
    {
        get => text.Bold;
        set
        {
            shade.Bold = value;
            text.Bold = value;
        }
    }
}
