/*
 * Builds a horizontal bar with a percent label and a numbered badge at each end, and keeps it in
 * step with the round while the panel is shown. Template creates the objects and hands them to the
 * panel's properties. OnCreation resolves the saved data, which OnShowBegin needs to number the
 * badges and subscribe to the round's progress. Each value received then goes through SetProgress.
 */
using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.DataContainers;
using R3;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI;

namespace Kestrow.UI;

/// <summary>
/// The round's progress bar under the level label, between the number of this level and of the
/// next, with the progress in percent. <see cref="SetProgress"/> drives it.
/// </summary>
public sealed class UIPRoundProgress : UIWindowDependentPanel
{
    /// <summary>
    /// Null until OnCreation has resolved it; OnShowBegin binds nothing while it is null.
    /// </summary>
    private MData? _data;

    public bool WithText { get; set; } = true;

    public Image? FillImage { get; set; }

    public Text? CurrentLevelText { get; set; }

    public Text? NextLevelText { get; set; }

    public Text? ProgressText { get; set; }

    /// <summary>The fraction shown now, 0..1.</summary>
    public float Progress => FillImage?.FillAmount ?? 0f;

    public static ObjectTemplate Template { get; } = new(nameof(UIPRoundProgress), root =>
    {
        UiObjects.RequireRect(root).Stretch();
        var panel = root.AddScript<UIPRoundProgress>();
        var column = UILayout.Column(UILayout.SafeArea(root.Transform).Transform);
        var bar = UILayout.At(column.Transform, "Bar", new Vector2(0.5f, 1f), new Vector2(0f, -186f), new Vector2(600f, 64f));
        var track = UILayout.Rounded(bar, UIPalette.Backing, 32f);
        var inner = UiObjects.CreateStretched(track.Transform, "Track");
        // Insetting the 600 by 64 bar by 10 on each side leaves 580 by 44, so the radii 32 and 22
        // are half the heights and both ends stay round.
        inner.OffsetMin = new Vector2(10f, 10f);
        inner.OffsetMax = new Vector2(-10f, -10f);
        UILayout.Rounded(inner, UIPalette.ProgressTrack, 22f);
        var fill = UiObjects.CreateStretched(inner.Transform, "Fill").With<Image>();
        fill.Color = UIPalette.Progress;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        panel.FillImage = fill;
        panel.ProgressText = UILayout.Label(bar.Transform, "Percent", UIText.Percent(0f), UIFonts.Body, 40f, UIPalette.Text);
        // The badge is centred 52 outside the bar's end and is 92 wide, so it leaves a gap of 6.
        panel.CurrentLevelText = Badge(bar.Transform, "Current", new Vector2(0f, 0.5f), -52f, UIPalette.Progress);
        panel.NextLevelText = Badge(bar.Transform, "Next", new Vector2(1f, 0.5f), 52f, UIPalette.Backing);
    });

    /// <summary>Sets the bar to <paramref name="progress"/> clamped to 0..1 and, with text, writes it in whole percent.</summary>
    public void SetProgress(float progress)
    {
        var p = Math.Clamp(progress, 0f, 1f);
        if (FillImage != null) FillImage.FillAmount = p;
        if (WithText && ProgressText != null) ProgressText.Value = UIText.Percent(p);
    }

    protected override async Task OnCreation()
    {
        // Read once, before the wait; a later change of WithText only decides whether SetProgress
        // writes the label.
        ProgressText?.SceneObject.SetActive(WithText);
        _data = await Managers.ResolveAsync<MData>();
    }

    protected override void OnShowBegin()
    {
        if (_data == null) return;
        // The saved level counts from zero: level 0 shows 1 and 2. Both numbers are read once per
        // showing.
        if (CurrentLevelText != null) CurrentLevelText.Value = UIText.Number(_data.Level.Value + 1);
        if (NextLevelText != null) NextLevelText.Value = UIText.Number(_data.Level.Value + 2);
        // Held in the showing's bag, so every showing must subscribe again.
        RoundData.RoundProgress.Subscribe(this, static (progress, panel) => panel.SetProgress(progress)).AddTo(ShowtimeDisposables);
    }

    private static Text Badge(Transform parent, string name, Vector2 anchor, float x, Color color)
    {
        var rect = UiObjects.RequireRect(new SceneObject(name, parent)).Place(anchor, anchor, new Vector2(0.5f), new Vector2(x, 0f), new Vector2(92f, 92f));
        UILayout.Rounded(rect, color, 46f);
        var text = UILayout.Label(rect.Transform, "Number", "1", UIFonts.Display, 64f, UIPalette.Text);
        // Longer numbers may shrink from 64 down to 36 to fit the circle.
        text.BestFit = true;
        text.MinSize = 36f;
        return text;
    }
}
