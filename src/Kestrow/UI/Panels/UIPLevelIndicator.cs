/*
 * Template builds the label and hands it to the script, and each showing starts a Bind that awaits
 * the saved data and then subscribes the label to its level indicator. The subscription sits in
 * ShowtimeDisposables, so it belongs to one showing and has to be made anew by the next.
 */
using System.Numerics;
using Engine;
using Kestrow.AppManagers;
using R3;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI;

namespace Kestrow.UI;

/// <summary>"LEVEL n" at the top centre, following the level indicator while shown.</summary>
public sealed class UIPLevelIndicator : UIWindowDependentPanel
{
    /// <summary>
    /// Tells a Bind still awaiting whether its showing is current: after two quick showings the
    /// first holds 1 while this is 2, so only the second subscribes.
    /// </summary>
    private int _showings;

    public Text? CurrentLevelText { get; set; }

    public static ObjectTemplate Template { get; } = new(nameof(UIPLevelIndicator), root =>
    {
        UiObjects.RequireRect(root).Stretch();
        var panel = root.AddScript<UIPLevelIndicator>();
        var column = UILayout.Column(UILayout.SafeArea(root.Transform).Transform);
        var pill = UILayout.At(column.Transform, "Backing", new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(400f, 124f));
        UIWidgets.Backing(pill);
        panel.CurrentLevelText = UILayout.Label(pill.Transform, "Level", UIText.Level(0), UIFonts.Display, 104f, UIPalette.Text);
    });

    protected override void OnShowBegin() => Bind(++_showings).Forget(this);

    private async Task Bind(int showing)
    {
        var data = await Managers.ResolveAsync<MData>();
        // Hidden (or shown again) while waiting: that showing's bag is gone, nothing to bind.
        if (data == null || CurrentLevelText == null || showing != _showings || !IsDrawn) return;
        data.LevelIndicator.Subscribe(CurrentLevelText, static (n, t) => t.Value = UIText.Level(n)).AddTo(ShowtimeDisposables);
    }
}
