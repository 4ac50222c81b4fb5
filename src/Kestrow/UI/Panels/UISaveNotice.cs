using System.Globalization;
using System.Numerics;
using Kestrow.AppManagers;
using R3;
using Tollmark.Core.ManagersCore;
using Tollmark.Utilities;

namespace Kestrow.UI;

/// <summary>
/// A small notice at the bottom of the screen, inside the safe area, while the progress cannot
/// be saved ("Progress could not be saved: disk full"). It is on a canvas of its own above the
/// screens and takes no touches, so play goes on under it; it shows for a few seconds after each
/// save that fails (longer while they keep failing) and goes at once when a save works again.
/// </summary>
public sealed class UISaveNotice : MBWithLog
{
    /// <summary>Above the screens and the fade, so a failure during a transition is seen too.</summary>
    public const int SortOrder = 200;

    public const float ShowSeconds = 6f;
    public const float FadeSeconds = 0.25f;
    public const string TextFormat = "Progress could not be saved: {0}";

    private readonly DisposableBag _subscription = new();
    private float _shownFor = -1f;

    public CanvasGroup? Group { get; set; }

    public Text? Message { get; set; }

    /// <summary>The backing pill, for layout checks.</summary>
    public RectTransform? Pill { get; set; }

    /// <summary>True while the notice is on screen (fading in, shown or fading out).</summary>
    public bool IsShowing => _shownFor >= 0f;

    public static UISaveNotice Create()
    {
        var canvas = UiObjects.CreateCanvas("SaveNoticeCanvas", matchWidthOrHeight: 0f, sortOrder: SortOrder);
        canvas.SceneObject.GetScript<CanvasScaler>()!.ReferenceResolution = new Vector2(1080f, 1920f);
        var notice = canvas.SceneObject.AddScript<UISaveNotice>();
        var group = canvas.SceneObject.AddScript<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var column = UILayout.Column(UILayout.SafeArea(canvas.Transform).Transform);
        var pill = UILayout.At(column.Transform, "Backing", new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(980f, 96f));
        UIWidgets.Backing(pill);
        var text = UILayout.Label(pill.Transform, "Message", "", UIFonts.Body, 44f, UIPalette.Text);
        text.RectTransform.OffsetMin = new Vector2(36f, 0f);
        text.RectTransform.OffsetMax = new Vector2(-36f, 0f);
        text.BestFit = true;
        text.MinSize = 24f;
        notice.Group = group;
        notice.Message = text;
        notice.Pill = pill;
        return notice;
    }

    protected override void OnEnabled() => Follow().Forget(this);

    protected override void OnDisabled()
    {
        _subscription.Clear();
        Hide();
    }

    protected override void OnUpdate()
    {
        if (_shownFor < 0f || Group == null) return;
        _shownFor += Time.UnscaledDeltaTime;
        if (_shownFor >= ShowSeconds)
        {
            Hide();
            return;
        }

        var fadeIn = _shownFor / FadeSeconds;
        var fadeOut = (ShowSeconds - _shownFor) / FadeSeconds;
        Group.Alpha = Math.Clamp(MathF.Min(fadeIn, fadeOut), 0f, 1f);
    }

    private async Task Follow()
    {
        var data = await Managers.ResolveAsync<MData>();
        if (data == null || !Enabled) return;
        // The current problem at once (a save may have failed during start-up), then every failure.
        data.SaveProblem.Subscribe(this, static (problem, self) => self.Show(problem)).AddTo(_subscription);
        data.SaveFailed.Subscribe(this, static (problem, self) => self.Show(problem)).AddTo(_subscription);
    }

    private void Show(string? problem)
    {
        if (problem == null)
        {
            Hide();
            return;
        }

        if (Message != null) Message.Value = string.Format(CultureInfo.InvariantCulture, TextFormat, problem);
        // Already on screen: it stays, without fading in again.
        _shownFor = _shownFor < 0f ? 0f : MathF.Min(_shownFor, FadeSeconds);
    }

    private void Hide()
    {
        _shownFor = -1f;
        if (Group != null) Group.Alpha = 0f;
    }
}
