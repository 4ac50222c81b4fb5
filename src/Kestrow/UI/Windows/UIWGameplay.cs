using Engine;
using Tollmark.Core.UI;

namespace Kestrow.UI;

/// <summary>
/// The in-round screen. It is an empty container: what the player sees (level, money, round
/// progress, the aim marker) are its accompanying panels, shown and hidden with it.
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
    });

    protected override Task OnCreation()
    {
        UIPortraitCanvas.Ensure(SceneObject);
        return Task.CompletedTask;
    }
}
