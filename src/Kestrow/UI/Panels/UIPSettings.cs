using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.AppOperations;
using R3;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.OperationsCore;
using Tollmark.Core.UI;

namespace Kestrow.UI;

/// <summary>
/// A gear button that unfolds three round buttons: sound on or off, vibration on or off, and
/// rate-us. The switches flip the saved settings; their icons show the setting (the on or off
/// picture, in the on or off colour) also while the panel is hidden. Every showing starts folded.
/// </summary>
public sealed class UIPSettings : UIWindowDependentPanel
{
    /// <summary>
    /// Null until OnCreation has resolved it; the click handlers read it at click time, so clicks
    /// before then change nothing.
    /// </summary>
    private MData? _data;
    private bool _isOpened;

    public Button? SettingsButton { get; set; }

    public SceneObject? OpenedPart { get; set; }

    /// <summary>Optional: a panel without it shows only vibration and rate-us.</summary>
    public Button? SoundButton { get; set; }

    public Image? SoundIcon { get; set; }

    public Button? VibrationButton { get; set; }

    public Image? VibrationIcon { get; set; }

    public Button? RateUsButton { get; set; }

    /// <summary>Optional: switches the aiming scheme between hold-and-drag and tap.</summary>
    public Button? AimButton { get; set; }

    public Image? AimIcon { get; set; }

    /// <summary>Names the aiming scheme in use beside <see cref="AimButton"/>.</summary>
    public Text? AimLabel { get; set; }
    /// <summary>Optional: switches the game's motion effects (shake, slow motion, hit-stop, flashes) off and on again.</summary>
    public Button? MotionButton { get; set; }

    public Image? MotionIcon { get; set; }

    /// <summary>
    /// Read at each Paint, so a new colour shows only when the setting next changes.
    /// </summary>
    public Color EnabledIconColor { get; set; } = UIPalette.IconOn;

    public Color DisabledIconColor { get; set; } = UIPalette.IconOff;

    public bool IsOpened => _isOpened;

    public static ObjectTemplate Template { get; } = new(nameof(UIPSettings), root =>
    {
        UiObjects.RequireRect(root).Stretch();
        var panel = root.AddScript<UIPSettings>();
        var column = UILayout.Column(UILayout.SafeArea(root.Transform).Transform);
        // In a landscape window the gear and its column keep to the window's left edge, clear of the screens' centred content.
        UIShortLayout.Between(column, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        const float size = 136f;
        var gear = UILayout.At(column.Transform, "Gear", new Vector2(0f, 1f), new Vector2(36f, -36f), new Vector2(size, size));
        panel.SettingsButton = UIWidgets.RoundIcon(gear, UIIcons.Kind.Gear, out _);
        var opened = UILayout.At(column.Transform, "Opened", new Vector2(0f, 1f), new Vector2(36f, -36f - size - 26f), new Vector2(size, 5 * size + 4 * 26f));
        panel.OpenedPart = opened.SceneObject;
        panel.SoundButton = UIWidgets.RoundIcon(Slot(opened, 0, size), UIIcons.Kind.SoundOn, out var soundIcon);
        panel.SoundIcon = soundIcon;
        panel.VibrationButton = UIWidgets.RoundIcon(Slot(opened, 1, size), UIIcons.Kind.VibrationOn, out var vibrationIcon);
        panel.VibrationIcon = vibrationIcon;
        panel.RateUsButton = UIWidgets.RoundIcon(Slot(opened, 2, size), UIIcons.Kind.Star, out var star);
        star.Color = UIPalette.Win;
        AddAimChoice(panel, opened, 3, size);
        // Under the aim choice, in the same column.
        panel.MotionButton = UIWidgets.RoundIcon(Slot(opened, 4, size), UIIcons.Kind.MotionOn, out var motionIcon);
        panel.MotionIcon = motionIcon;
    });

    /// <summary>Text beside the aim button for each scheme.</summary>
    public const string HoldAimText = "AIM: HOLD";

    public const string TapAimText = "AIM: TAP";

    /// <summary>The aim row: a round button whose icon shows the scheme (the ring that fills while held, or a tapping finger) and its name beside it.</summary>
    private static void AddAimChoice(UIPSettings panel, RectTransform opened, int index, float size)
    {
        var slot = Slot(opened, index, size);
        panel.AimButton = UIWidgets.RoundIcon(slot, UIIcons.Kind.AimRing, out var aimIcon);
        panel.AimIcon = aimIcon;
        var caption = UiObjects.RequireRect(new SceneObject("Caption", slot.Transform))
            .Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(300f, 84f));
        UIWidgets.Backing(caption);
        panel.AimLabel = UILayout.Label(caption.Transform, "Text", HoldAimText, UIFonts.Body, 40f, UIPalette.Text);
    }

    protected override async Task OnCreation()
    {
        _data = await Managers.ResolveAsync<MData>();
        if (_data == null) return;
        // For the panel's whole life, not a showing: the icons are right whenever it appears.
        if (SoundButton != null)
            _data.SoundEnabled.Subscribe(this, static (on, p) => p.Paint(p.SoundIcon, on, UIIcons.Kind.SoundOn, UIIcons.Kind.SoundOff)).AddTo(_lifetime);
        _data.VibrationEnabled.Subscribe(this, static (on, p) => p.Paint(p.VibrationIcon, on, UIIcons.Kind.VibrationOn, UIIcons.Kind.VibrationOff)).AddTo(_lifetime);
        if (AimButton != null) _data.TapAim.Subscribe(this, static (tap, p) => p.ShowAimScheme(tap)).AddTo(_lifetime);
        // The icon shows the effects as on while reduced motion is off.
        if (MotionButton != null)
            _data.ReducedMotion.Subscribe(this, static (reduced, p) => p.Paint(p.MotionIcon, !reduced, UIIcons.Kind.MotionOn, UIIcons.Kind.MotionOff)).AddTo(_lifetime);
    }

    protected override void OnShowBegin()
    {
        // The flag and the object must be reset together, or the first click would fold a part
        // that is already folded.
        _isOpened = false;
        OpenedPart?.SetActive(false);
    }

    protected override void OnShowEnd()
    {
        SettingsButton?.OnClick.Subscribe(this, static (_, p) => p.Toggle()).AddTo(ShowtimeDisposables);
        SoundButton?.OnClick.Subscribe(this, static (_, p) => p.Flip(p._data?.SoundEnabled)).AddTo(ShowtimeDisposables);
        VibrationButton?.OnClick.Subscribe(this, static (_, p) => p.Flip(p._data?.VibrationEnabled)).AddTo(ShowtimeDisposables);
        MotionButton?.OnClick.Subscribe(this, static (_, p) => p.Flip(p._data?.ReducedMotion)).AddTo(ShowtimeDisposables);
        RateUsButton?.OnClick.Subscribe(this, static (_, p) => Operations.Run<ShowRateUsOperation>().Forget(p)).AddTo(ShowtimeDisposables);
        AimButton?.OnClick.Subscribe(this, static (_, p) => p.Flip(p._data?.TapAim)).AddTo(ShowtimeDisposables);
    }

    /// <summary>
    /// Ends the icon subscriptions, which would otherwise go on calling Paint on a destroyed panel.
    /// </summary>
    protected override void OnDestruction() => _lifetime.Dispose();

    private readonly DisposableBag _lifetime = new();

    /// <summary>
    /// Each slot sits one button and one gap lower: 0, -162 and -324 for size 136. The gap of 26
    /// must match the one in the height of the opened part.
    /// </summary>
    private static RectTransform Slot(RectTransform opened, int index, float size) =>
        UILayout.At(opened.Transform, "Slot" + index, new Vector2(0f, 1f), new Vector2(0f, -index * (size + 26f)), new Vector2(size, size));

    private void Toggle()
    {
        _isOpened = !_isOpened;
        OpenedPart?.SetActive(_isOpened);
    }

    private void Flip(ObservableValue<bool>? setting)
    {
        if (setting != null) setting.Value = !setting.Value;
    }

    private void ShowAimScheme(bool tap)
    {
        if (AimIcon?.GetScript<UIIcon>() is { } picture) picture.Kind = tap ? UIIcons.Kind.Finger : UIIcons.Kind.AimRing;
        if (AimLabel != null) AimLabel.Value = tap ? TapAimText : HoldAimText;
    }

    private void Paint(Image? icon, bool on, UIIcons.Kind onKind, UIIcons.Kind offKind)
    {
        if (icon == null) return;
        icon.Color = on ? EnabledIconColor : DisabledIconColor;
        // An icon without a UIIcon script still gets the colour, only its picture stays.
        if (icon.GetScript<UIIcon>() is { } picture) picture.Kind = on ? onKind : offKind;
    }
}
