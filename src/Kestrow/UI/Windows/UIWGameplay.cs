using System.Numerics;
using Tollmark.Core.UI;

namespace Kestrow.UI;

/// <summary>
/// The in-round screen. It is an empty container: what the player sees (level, money, round
/// progress, the aim marker) are its accompanying panels, shown and hidden with it. It also
/// carries the newcomer's guide and its caption, in the lower half, clear of the HUD.
/// </summary>
public sealed class UIWGameplay : UIWindow
{
    public static ObjectTemplate Template { get; } = new(nameof(UIWGameplay), root =>
    {
        UiObjects.RequireRect(root).Stretch();
        var window = root.AddScript<UIWGameplay>();
        window.AddAccompanyingPanel<UIPAim>();
        window.AddAccompanyingPanel<UIPLevelIndicator>();
        window.AddAccompanyingPanel<UIPRoundProgress>();
        window.AddAccompanyingPanel<UIPMoneyIndicator>();
        window.AddAccompanyingPanel<UIPKillText>();
        window.AddAccompanyingPanel<UIPThreatMarkers>();

        var guide = root.AddScript<UIGuidedRound>();
        var column = UILayout.Column(UILayout.SafeArea(root.Transform).Transform);
        var caption = UILayout.At(column.Transform, "GuideCaption", new Vector2(0.5f, 0.27f), Vector2.Zero, new Vector2(860f, 140f));
        guide.CaptionGroup = caption.With<CanvasGroup>();
        guide.CaptionGroup.BlocksRaycasts = false;
        UILayout.Rounded(UiObjects.CreateStretched(caption.Transform, "Backing"), UIPalette.Backing with { A = 0.55f }, 70f);
        guide.Caption = UILayout.Label(caption.Transform, "Text", "", UIFonts.Display, 96f, UIPalette.Text);
    });

    protected override Task OnCreation()
    {
        UIPortraitCanvas.Ensure(SceneObject);
        return Task.CompletedTask;
    }
}
