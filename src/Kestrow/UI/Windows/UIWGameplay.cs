using System.Globalization;
using System.Numerics;
using Engine;
using Kestrow.AppManagers;
using R3;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI;

namespace Kestrow.UI;

// Interim: the full version comes with the screens work.

/// <summary>The in-round screen: the level number and the player's money.</summary>
public sealed class UIWGameplay : UIWindow
{
    private Text? _level;
    private Text? _money;

    public static ObjectTemplate Template { get; } = new(nameof(UIWGameplay), root =>
    {
        UiObjects.RequireRect(root).Stretch();
        var window = root.AddScript<UIWGameplay>();
        window._level = InterimWidgets.Label(root.Transform, "Level", new Vector2(0.5f, 1f), new Vector2(0f, -120f), 100f, "LEVEL 1", 72f, InterimWidgets.Ink);
        window._money = InterimWidgets.Label(root.Transform, "Money", new Vector2(0.5f, 1f), new Vector2(0f, -220f), 80f, "0", 56f, InterimWidgets.Accent);
    });

    protected override void OnShowBegin()
    {
        base.OnShowBegin();
        if (Managers.Resolve<MData>() is not { } data) return;
        if (_level != null)
            data.LevelIndicator.Subscribe(_level, static (n, t) => t.Value = "LEVEL " + (n + 1).ToString(CultureInfo.InvariantCulture)).AddTo(ShowtimeDisposables);
        if (_money != null)
            data.Money.Subscribe(_money, static (m, t) => t.Value = m.ToString(CultureInfo.InvariantCulture)).AddTo(ShowtimeDisposables);
    }
}
