using System.Numerics;
using Kestrow.Systems;
using R3;
using Tollmark.Core.UI;

namespace Kestrow.UI;

/// <summary>
/// The words of play over the level while a round is on: a short label where each kill
/// happened ("SMASH!", "BOOM!", "FINISH!"), floating up and fading, and the combo count under
/// the round's progress bar when kills come within a second of each other. Sized for the
/// 540-wide window first: the labels are a tenth of the column's width tall.
/// </summary>
public sealed class UIPKillText : UIWindowDependentPanel
{
    public static readonly Color SmashColor = Color.FromBytes(255, 236, 110);
    public static readonly Color BoomColor = Color.FromBytes(255, 150, 46);
    public static readonly Color TossColor = Color.FromBytes(110, 214, 255);
    public static readonly Color FinishColor = Color.FromBytes(255, 208, 40);

    public UIFloatingLabels? Labels { get; set; }

    public UIComboLabel? ComboLabel { get; set; }

    /// <summary>The camera kills are seen through (the main camera when not set).</summary>
    public Camera? Camera { get; set; }

    public static ObjectTemplate Template { get; } = new(nameof(UIPKillText), root =>
    {
        UiObjects.RequireRect(root).Stretch();
        var panel = root.AddScript<UIPKillText>();
        var labels = UiObjects.CreateStretched(root.Transform, "Labels");
        panel.Labels = labels.SceneObject.AddScript<UIFloatingLabels>();
        var column = UILayout.Column(UILayout.SafeArea(root.Transform).Transform);
        // Under the progress bar, in the middle of the top of the screen.
        var combo = UILayout.At(column.Transform, "Combo", new Vector2(0.5f, 1f), new Vector2(0f, -268f), new Vector2(480f, 170f));
        var shadow = UILayout.Label(combo.Transform, "Shadow", "", UIFonts.Display, 150f, UIPalette.TextShadow);
        shadow.RectTransform.OffsetMin = new Vector2(6f, -9f);
        shadow.RectTransform.OffsetMax = new Vector2(6f, -9f);
        var text = UILayout.Label(combo.Transform, "Text", "", UIFonts.Display, 150f, Color.White);
        var label = combo.SceneObject.AddScript<UIComboLabel>();
        (label.Label, label.Shadow) = (text, shadow);
        label.Clear();
        panel.ComboLabel = label;
    });

    protected override void OnShowBegin()
    {
        Labels?.Clear();
        ComboLabel?.Clear();
        PlayMoments.Killed.Subscribe(this, static (k, p) => p.OnKill(k)).AddTo(ShowtimeDisposables);
    }

    protected override void OnHideEnd()
    {
        Labels?.Clear();
        ComboLabel?.Clear();
    }

    /// <summary>The word shown for a kill.</summary>
    public static (string Text, Color Color) WordFor(in KillMoment kill) => kill switch
    {
        { LastOfRound: true } => ("FINISH!", FinishColor),
        { Cause: KillCause.Blast } => ("BOOM!", BoomColor),
        { Cause: KillCause.Thrown } => ("TOSSED!", TossColor),
        _ => ("SMASH!", SmashColor),
    };

    private int _lastBlastFrame = -1;

    private void OnKill(KillMoment kill)
    {
        // One word for a blast, however many it kills (its victims are told in the same frame).
        var repeatBlast = kill.Cause == KillCause.Blast && !kill.LastOfRound && _lastBlastFrame == Time.FrameCount;
        if (kill.Cause == KillCause.Blast) _lastBlastFrame = Time.FrameCount;
        if (Labels != null && !repeatBlast && ToPanel(kill.Position, out var at))
        {
            var (text, color) = WordFor(kill);
            Labels.Lifetime = Configs.FeedbackSettings.Current.KillTextTime;
            // Clear of the combo count: it sits under the progress bar, a sixth of the height down.
            var height = SceneObject.GetScript<RectTransform>()?.Rect.Height ?? 1920f;
            Labels.MaxY = height * 0.72f;
            Labels.Show(at + new Vector2(0f, 110f), text, color, kill.LastOfRound ? 120f : 92f);
        }

        if (kill.Combo >= 2) ComboLabel?.Show(kill.Combo);
    }

    /// <summary>The world point in the panel's rectangle (from its lower-left corner); false when it is behind the camera.</summary>
    public bool ToPanel(Vector3 world, out Vector2 at) => UIWorldPoint.ToRect(Camera ?? Engine.Rendering.Camera.Main, SceneObject.GetScript<RectTransform>(), world, out at);
}
