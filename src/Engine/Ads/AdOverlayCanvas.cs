/*
 * Keeps one set of UI objects and pushes the current advert state into them, instead of drawing
 * anything itself. ShowFullScreen and ShowBanner are the two ways in; each hides what is not
 * wanted, or calls EnsureBuilt and then updates position, colour and text through small helpers
 * that compare before they set. The full-screen objects hang under one parent that is switched on
 * and off as a whole, while banner views are made per id and kept in a dictionary. Rectangles come
 * in as screen pixels with the origin at the bottom-left.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Ads;

/// <summary>
/// The player-facing advert overlays — the full-screen interstitial and rewarded adverts and the
/// banners — as canvas UI: one root canvas above every game canvas, in screen pixels
/// (constant pixel size), built when first needed and kept across scene loads. Drawn by the
/// canvases' renderer with their font, so an advert looks like the rest of the game's UI and is
/// laid out and readable in headless runs too. It takes no pointer hits: while a full-screen
/// advert shows, the network holds all input and reads its close button itself.
/// </summary>
internal sealed class AdOverlayCanvas
{
    /// <summary>Above any game canvas.</summary>
    public const int SortOrder = int.MaxValue - 16;

    private readonly EngineRuntime _runtime;
    /// <summary>
    /// Views by banner id, added the first time a banner goes on screen. Hiding one only
    /// deactivates it, so the entry is reused when it shows again.
    /// </summary>
    private readonly Dictionary<string, BannerView> _banners = [];
    /// <summary>
    /// Can still point at a destroyed canvas; the Canvas property turns that case into null, so
    /// test the property and not this field.
    /// </summary>
    private Canvas? _canvas;
    /// <summary>
    /// This and the fields below are assigned by EnsureBuilt and are null until it has run, so
    /// nothing may touch them before that call or a check of Canvas.
    /// </summary>
    private RectTransform _fullScreen = null!;
    private Image _backdrop = null!;
    private RoundedImage _card = null!;
    private Text _title = null!;
    private Text _creative = null!;
    private Text _status = null!;
    private RoundedImage _barTrack = null!;
    private RoundedImage _barFill = null!;
    private RoundedImage _closeButton = null!;
    private Text _closeLabel = null!;
    private Image _countdownDisc = null!;
    private Text _countdownLabel = null!;

    public AdOverlayCanvas(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>The canvas, once built (null before anything was shown).</summary>
    public Canvas? Canvas => _canvas is { IsDestroyed: false } c ? c : null;

    public static Color Backdrop { get; } = new(0.05f, 0.06f, 0.09f, 0.96f);
    public static Color Card { get; } = new(0.16f, 0.45f, 0.85f);
    public static Color RewardCard { get; } = new(0.55f, 0.25f, 0.8f);
    public static Color ButtonColor { get; } = new(0.95f, 0.95f, 0.95f);
    public static Color ButtonText { get; } = new(0.1f, 0.1f, 0.12f);
    public static Color Dim { get; } = new(1f, 1f, 1f, 0.75f);
    public static Color BannerCreativeColor { get; } = new(0.98f, 0.8f, 0.2f);

    /// <summary>The full-screen advert (null: none), its status line and the close button's rectangle.</summary>
    public void ShowFullScreen(ShowingAd? ad, string status, string countdown, string networkName, Rect close)
    {
        if (ad == null)
        {
            // With no canvas there is nothing to hide, and building one just to hide it would be
            // wasted.
            if (Canvas != null) SetActive(_fullScreen, false);
            return;
        }

        EnsureBuilt(networkName);
        SetActive(_fullScreen, true);
        var w = (float)_runtime.Screen.Width;
        var h = (float)_runtime.Screen.Height;
        Place(_fullScreen, new Rect(0f, 0f, w, h));
        Place(_backdrop.RectTransform, new Rect(0f, 0f, w, h));
        var card = new Rect(w * 0.08f, h * 0.22f, w * 0.84f, h * 0.5f);
        Place(_card.RectTransform, card);
        SetColor(_card, ad.Format == AdFormat.Rewarded ? RewardCard : Card);
        SetText(_title, ad.Format == AdFormat.Rewarded ? "Rewarded advert" : "Advert");
        Place(_title.RectTransform, new Rect(card.X, card.Y + card.Height * 0.6f, card.Width, card.Height * 0.3f));
        Place(_creative.RectTransform, new Rect(card.X, card.Y + card.Height * 0.4f, card.Width, card.Height * 0.15f));
        SetText(_status, status);
        Place(_status.RectTransform, new Rect(card.X, card.Y + card.Height * 0.1f, card.Width, card.Height * 0.2f));

        var bar = new Rect(card.X + 24f, card.Y + 16f, card.Width - 48f, 8f);
        Place(_barTrack.RectTransform, bar);
        // A length of zero counts as finished, which also avoids dividing by zero. Otherwise 2.5
        // seconds of 5 gives 0.5, and the clamp keeps an advert left open past its length at a
        // full bar.
        var progress = ad.Length > 0 ? Math.Clamp((float)(ad.Elapsed / ad.Length), 0f, 1f) : 1f;
        SetActive(_barFill.RectTransform, progress > 0f);
        // The width never drops below the bar's height of 8, so the corners of radius 4 always
        // have room. At zero progress the fill is hidden instead, as this minimum would show a
        // dot.
        Place(_barFill.RectTransform, bar with { Width = MathF.Max(bar.Width * progress, 8f) });

        // Exactly one of the button and the countdown disc is active. CanClose is always true for
        // a rewarded advert, so only an interstitial shows the disc.
        SetActive(_closeButton.RectTransform, ad.CanClose);
        SetActive(_countdownDisc.RectTransform, !ad.CanClose);
        if (ad.CanClose)
        {
            Place(_closeButton.RectTransform, close);
            SetRadius(_closeButton, close.Height * 0.5f);
            // "Skip" tells the player that closing now comes before the reward is earned.
            SetText(_closeLabel, ad.Format == AdFormat.Rewarded && !ad.RewardEarned ? "Skip" : "Close");
        }
        else
        {
            // A square as high as the close rectangle, flush with its right edge: for x 800, width
            // 160 and height 60 the disc is 60 by 60 at x 900.
            Place(_countdownDisc.RectTransform, new Rect(close.XMax - close.Height, close.Y, close.Height, close.Height));
            SetText(_countdownLabel, countdown);
        }
    }

    /// <summary>Shows the banner of <paramref name="id"/> in its strip, or hides it.</summary>
    public void ShowBanner(string id, bool onScreen, Rect strip, Rect creative, Color background, string networkName)
    {
        if (!_banners.TryGetValue(id, out var view))
        {
            // A banner that has never been on screen needs no view, so hiding it builds nothing.
            if (!onScreen) return;
            EnsureBuilt(networkName);
            view = BannerView.Create(_canvas!.Transform, id, networkName);
            _banners[id] = view;
            // Banners under the full-screen advert, as on a phone.
            _fullScreen.Transform.SetAsLastSibling();
        }

        SetActive(view.Strip.RectTransform, onScreen);
        if (!onScreen) return;
        Place(view.Strip.RectTransform, strip);
        SetColor(view.Strip, background);
        // Insets the creative by 2 pixels on each side so the strip's background frames it: 320 by
        // 50 becomes 316 by 46.
        var inner = new Rect(creative.X + 2f, creative.Y + 2f, creative.Width - 4f, creative.Height - 4f);
        // The strip is the creative's parent: its children are placed relative to its corner.
        Place(view.Creative.RectTransform, new Rect(inner.X - strip.X, inner.Y - strip.Y, inner.Width, inner.Height));
        // 45% of the inner height, capped at 20: a height of 40 gives 18, and 46 would give 20.7
        // and so gets 20. Equal inputs give the same float, so the exact comparison below is
        // enough to skip repeated sets.
        var size = MathF.Min(20f, inner.Height * 0.45f);
        if (view.Label.FontSize != size) view.Label.FontSize = size;
    }

    private void EnsureBuilt(string networkName)
    {
        // Tests the property, so a destroyed canvas counts as missing and the fields below are all
        // assigned again.
        if (Canvas != null) return;
        var canvas = UiObjects.CreateCanvas("Advert overlay", 0f, SortOrder);
        // Screen pixels, origin at the bottom-left: the layout is the advert layout's own rectangles.
        var scaler = canvas.SceneObject.GetScript<CanvasScaler>()!;
        scaler.Mode = CanvasScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = 1f;
        canvas.SceneObject.GetScript<GraphicRaycaster>()!.Enabled = false;
        canvas.SceneObject.MarkSurviveSceneLoads();
        _canvas = canvas;

        var root = canvas.Transform;
        // Later siblings draw over earlier ones, so the creation order below matters: backdrop,
        // card, texts, bar track, bar fill, then button and disc.
        _fullScreen = Corner(root, "Full-screen advert");
        _backdrop = Corner(_fullScreen.Transform, "Backdrop").With<Image>();
        _backdrop.Color = Backdrop;
        _card = Corner(_fullScreen.Transform, "Card").With<RoundedImage>();
        _card.CornerRadius = 18f;
        _title = Label(_fullScreen.Transform, "Title", 40f, Color.White);
        _creative = Label(_fullScreen.Transform, "Creative", 22f, Dim);
        // Set only here, so a network name passed in later calls does not change this text.
        _creative.Value = networkName + " test creative";
        _status = Label(_fullScreen.Transform, "Status", 28f, Color.White);
        _barTrack = Corner(_fullScreen.Transform, "Progress track").With<RoundedImage>();
        _barTrack.CornerRadius = 4f;
        _barTrack.Color = new Color(1f, 1f, 1f, 0.25f);
        _barFill = Corner(_fullScreen.Transform, "Progress").With<RoundedImage>();
        _barFill.CornerRadius = 4f;
        _barFill.Color = Color.White;
        _closeButton = Corner(_fullScreen.Transform, "Close").With<RoundedImage>();
        _closeButton.Color = ButtonColor;
        _closeLabel = Label(_closeButton.Transform, "Label", 22f, ButtonText);
        // Stretched over its parent, so the label follows the button's size and ShowFullScreen
        // never places it.
        _closeLabel.RectTransform.Stretch();
        _countdownDisc = Corner(_fullScreen.Transform, "Countdown").With<Image>();
        _countdownDisc.Sprite = Sprite.Circle(64, "Advert countdown");
        _countdownDisc.Color = new Color(1f, 1f, 1f, 0.2f);
        _countdownLabel = Label(_countdownDisc.Transform, "Seconds", 22f, Color.White);
        _countdownLabel.RectTransform.Stretch();
        // ShowBanner can be what triggers the build, so the full-screen part must start hidden.
        SetActive(_fullScreen, false);
    }

    /// <summary>
    /// All-zero vectors pin the object to its parent's lower-left corner with no size, which lets
    /// Place copy a Rect's corner and size straight into AnchoredPosition and SizeDelta.
    /// </summary>
    private static RectTransform Corner(Transform parent, string name) =>
        new SceneObject(name, parent).AddScript<RectTransform>().Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// The text has no size until the caller places or stretches it.
    /// </summary>
    private static Text Label(Transform parent, string name, float size, Color color)
    {
        var text = Corner(parent, name).With<Text>();
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    // Setters only when the value changed: an advert on screen re-lays out and allocates nothing.
    private static void Place(RectTransform rect, Rect r)
    {
        var position = new Vector2(r.X, r.Y);
        var size = new Vector2(r.Width, r.Height);
        if (rect.AnchoredPosition != position) rect.AnchoredPosition = position;
        if (rect.SizeDelta != size) rect.SizeDelta = size;
    }

    private static void SetActive(RectTransform rect, bool active)
    {
        if (rect.SceneObject.ActiveSelf != active) rect.SceneObject.SetActive(active);
    }

    private static void SetText(Text text, string value)
    {
        // The same string instance is settled without comparing characters; a newly formatted
        // string with equal text still leaves the setter alone.
        if (!ReferenceEquals(text.Value, value) && text.Value != value) text.Value = value;
    }

    private static void SetColor(Graphic graphic, Color color)
    {
        if (graphic.Color != color) graphic.Color = color;
    }

    private static void SetRadius(RoundedImage image, float radius)
    {
        if (image.CornerRadius != radius) image.CornerRadius = radius;
    }

    /// <summary>
    /// Nested as strip, creative, label, so deactivating the strip hides all three.
    /// </summary>
    private sealed record BannerView(Image Strip, RoundedImage Creative, Text Label)
    {
        public static BannerView Create(Transform canvas, string id, string networkName)
        {
            var strip = Corner(canvas, "Banner " + id).With<Image>();
            var creative = Corner(strip.Transform, "Creative").With<RoundedImage>();
            creative.CornerRadius = 6f;
            creative.Color = BannerCreativeColor;
            // Qualified because the record's own Label property hides the outer method's name. The
            // size of 20 is only a start; ShowBanner adjusts it to the strip.
            var label = AdOverlayCanvas.Label(creative.Transform, "Label", 20f, ButtonText);
            label.RectTransform.Stretch();
            label.Value = "Banner advert - " + networkName;
            return new BannerView(strip, creative, label);
        }
    }
}
