using System.Numerics;
using Kestrow.AppCore;
using Kestrow.AppManagers;
using Kestrow.Utilities.AnimationCurves;
using R3;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI;
using Tollmark.Modules.Input;
using Tollmark.Utilities;

namespace Kestrow.UI;

/// <summary>
/// The start screen: the game's name over the level, blurred, with a looping hint of how to aim.
/// The round starts at the first press the input module registers (a press on the settings
/// panel's buttons never reaches it); the window binds no button of its own.
/// </summary>
public sealed class UIWMain : UIWindow
{
    private MGame? _game;
    private MInput? _input;
    private MConfig? _config;
    private UiMaterial? _blurMaterial;
    private float _bluredValue;
    private readonly DisposableBag _aimHint = new();

    public bool UseBlur { get; set; } = true;

    /// <summary>Not bound: the round starts on the input module's press, wherever it lands.</summary>
    public Button? PlayButton { get; set; }

    public SceneObject? BlurObject { get; set; }

    public SceneObject? TutorTap { get; set; }

    public SceneObject? TutorEight { get; set; }

    /// <summary>The menu's texts and hint, faded out as the round launches so none of them is left over the first moments of play.</summary>
    public CanvasGroup? ContentGroup { get; set; }

    /// <summary>Seconds the menu's texts take to fade when the round launches.</summary>
    public const float ContentFadeSeconds = 0.2f;

    /// <summary>The window's own blur material (a copy, so the template's stays as authored).</summary>
    public UiMaterial? BlurMaterial => _blurMaterial;

    public static ObjectTemplate Template { get; } = new(nameof(UIWMain), root =>
    {
        UiObjects.RequireRect(root).Stretch();
        var window = root.AddScript<UIWMain>();
        var blur = UiObjects.CreateStretched(root.Transform, "Blur").With<Image>();
        blur.Material = UiMaterial.BackdropBlur(30f, "Menu Blur");
        blur.Color = Color.White;
        blur.RaycastTarget = false;
        var tint = UiObjects.CreateStretched(blur.Transform, "Tint").With<Image>();
        tint.Color = UIPalette.MenuTint;
        tint.RaycastTarget = false;
        window.BlurObject = blur.SceneObject;

        var column = UILayout.Column(UILayout.SafeArea(root.Transform).Transform);
        window.ContentGroup = column.With<CanvasGroup>();
        var title = UILayout.At(column.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(1000f, 240f));
        // A landscape window's column is a square: everything moves up and closer together, the title a little smaller.
        UIShortLayout.At(title, new Vector2(0.5f, 1f), new Vector2(0f, -175f), new Vector2(1000f, 240f), 0.85f);
        UILayout.Label(title.Transform, "Shadow", "KESTROW", UIFonts.Display, 230f, UIPalette.TextShadow).RectTransform.OffsetMin = new Vector2(8f, -10f);
        UILayout.Label(title.Transform, "Name", "KESTROW", UIFonts.Display, 230f, UIPalette.Text);
        var subtitle = UILayout.At(column.Transform, "Subtitle", new Vector2(0.5f, 1f), new Vector2(0f, -540f), new Vector2(900f, 70f));
        UIShortLayout.At(subtitle, new Vector2(0.5f, 1f), new Vector2(0f, -385f), new Vector2(900f, 70f));
        UILayout.ShadowedLabel(subtitle.Transform, "Text", "GRAB. HOLD. THROW.", UIFonts.Body, 52f, UIPalette.Win);

        window.TutorEight = Hint(column, "TutorEight", "DRAG TO AIM, HOLD TO GRAB, LET GO TO THROW", out var eightFinger);
        var eight = eightFinger.With<UIElementTutor8>();
        (eight.FingerRT, eight.LemniscateRadius, eight.HeightCoef, eight.SpeedCoef) = (eightFinger, 170f, 0.9f, 1.6f);
        window.TutorTap = Hint(column, "TutorTap", "TAP A TARGET TO GRAB, TAP AGAIN TO THROW", out var tapFinger);
        var hold = tapFinger.With<UIElementTutorHoldTo>();
        hold.FingerRT = tapFinger;
        hold.FingerImage1 = tapFinger.GetScript<Image>();

        var play = UILayout.At(column.Transform, "Play", new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(900f, 160f));
        UIShortLayout.At(play, new Vector2(0.5f, 0f), new Vector2(0f, 25f), new Vector2(900f, 160f));
        var label = UILayout.ShadowedLabel(play.Transform, "Label", "TAP TO PLAY", UIFonts.Display, 140f, UIPalette.Text);
        play.With<UIPulse>();
        var button = play.With<Button>();
        button.TargetGraphic = label;
        window.PlayButton = button;

        window.AddAccompanyingPanel<UIPSettings>();
        window.AddAccompanyingPanel<UIPLevelIndicator>();
        window.AddAccompanyingPanel<UIPMoneyIndicator>();
    });

    protected override async Task OnCreation()
    {
        UIPortraitCanvas.Ensure(SceneObject);
        _game = await Managers.ResolveAsync<MGame>();
        _input = await Managers.ResolveAsync<MInput>();
        _config = await Managers.ResolveAsync<MConfig>();
        // The looping hint shows the player's aiming scheme, and follows a change on the settings panel.
        var tapAim = (await Managers.ResolveAsync<MData>())?.TapAim ?? new ObservableValue<bool>(_config?.Core.TapAim ?? false);
        tapAim.Subscribe(this, static (tap, w) =>
        {
            w.TutorTap?.SetActive(tap);
            w.TutorEight?.SetActive(!tap);
        }).AddTo(_aimHint);
        var image = BlurObject?.GetScript<Image>();
        if (UseBlur && image?.Material != null)
        {
            _blurMaterial = image.Material.Copy();
            image.Material = _blurMaterial;
            _bluredValue = _blurMaterial.GetFloat(UiMaterial.BlurSizeProperty, 0f);
        }
        else
        {
            BlurObject?.SetActive(false);
        }
    }

    protected override void OnShowBegin()
    {
        if (ContentGroup != null) ContentGroup.Alpha = 1f;
        if (!UseBlur || _blurMaterial == null) return;
        _blurMaterial.SetFloat(UiMaterial.BlurSizeProperty, _bluredValue);
        BlurObject?.SetActive(AppParameters.LoadLevelInMenu);
    }

    protected override void OnShowEnd()
    {
        // Listening starts once the screen has fully appeared, so a press made and released during
        // the transition starts nothing. Where drops the releases and Take(1) ends the
        // subscription after one press; ShowtimeDisposables ends it if none comes.
        _input?.IsPressed.Where(static p => p).Take(1).Subscribe(this, static (_, w) => w.LaunchRound().Forget(w)).AddTo(ShowtimeDisposables);
    }

    protected override void OnDestruction() => _aimHint.Dispose();

    /// <summary>Leaves the menu: unblurs the level behind it, then launches the round.</summary>
    public async Task LaunchRound()
    {
        ShowtimeDisposables.Clear();
        FadeContentOut();
        if (AppParameters.LoadLevelInMenu && UseBlur && _blurMaterial != null)
        {
            _ = _blurMaterial.TweenFloat(UiMaterial.BlurSizeProperty, 0f, 0.3f);
            await Frames.Delay(0.3f, TimeClock.Scaled);
        }

        if (_game != null) await _game.LaunchRound();
        else LogError("MGame is not registered; the round cannot start.");
    }

    private void FadeContentOut()
    {
        var group = ContentGroup;
        if (group == null) return;
        var from = group.Alpha;
        StartRoutine(CorCol.LerpValue01(ContentFadeSeconds, Curves.EaseInOut, TimeScaleType.UNSCALED, e => group.Alpha = from * (1f - e)));
    }

    /// <summary>
    /// The aiming hint: a block between the subtitle and "Tap to play" (fractions of the safe
    /// area, so a notch and a home bar shrink it rather than push it into the play label), the
    /// looping finger in its upper part and the caption at its foot.
    /// </summary>
    private static SceneObject Hint(RectTransform column, string name, string text, out RectTransform finger)
    {
        var hint = UiObjects.CreateStretched(column.Transform, name);
        hint.AnchorMin = new Vector2(0f, 0.3f);
        hint.AnchorMax = new Vector2(1f, 0.7f);
        UIShortLayout.Between(hint, new Vector2(0f, 0.18f), new Vector2(1f, 0.57f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var caption = UILayout.At(hint.Transform, "Caption", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(980f, 120f));
        var pill = UiObjects.CreateStretched(caption.Transform, "Backing");
        pill.AnchorMin = new Vector2(0.02f, 0.1f);
        pill.AnchorMax = new Vector2(0.98f, 0.9f);
        UILayout.Rounded(pill, UIPalette.Backing with { A = 0.35f }, 48f);
        var label = UILayout.Label(caption.Transform, "Text", text, UIFonts.Body, 46f, UIPalette.Text);
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        label.BestFit = true;
        label.MinSize = 36f;
        var anchor = UILayout.At(hint.Transform, "Anchor", new Vector2(0.5f, 0.62f), Vector2.Zero, Vector2.Zero);
        UIShortLayout.At(anchor, new Vector2(0.5f, 0.8f), Vector2.Zero, Vector2.Zero, 0.8f);
        finger = UiObjects.RequireRect(new SceneObject("Finger", anchor.Transform)).Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.42f, 0.85f), Vector2.Zero, new Vector2(220f, 220f));
        UIIcon.On(finger, UIIcons.Kind.Finger);
        return hint.SceneObject;
    }
}
