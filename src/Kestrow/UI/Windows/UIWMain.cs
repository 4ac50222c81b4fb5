using System.Globalization;
using System.Numerics;
using Engine;
using Kestrow.AppManagers;
using R3;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI;

namespace Kestrow.UI;

// Interim: the full version comes with the screens work.

/// <summary>The main menu: the game's title and the level to play; the first touch launches the round.</summary>
public sealed class UIWMain : UIWindow
{
    private Text? _level;
    private Button? _play;

    /// <summary>The window's template, as the UI configuration lists it.</summary>
    public static ObjectTemplate Template { get; } = new(nameof(UIWMain), root =>
    {
        UiObjects.RequireRect(root).Stretch();
        var window = root.AddScript<UIWMain>();
        InterimWidgets.Backdrop(root.Transform, InterimWidgets.Scrim);
        InterimWidgets.Label(root.Transform, "Title", new Vector2(0.5f, 0.75f), Vector2.Zero, 200f, "KESTROW", 150f, InterimWidgets.Accent);
        window._level = InterimWidgets.Label(root.Transform, "Level", new Vector2(0.5f, 0.62f), Vector2.Zero, 120f, "LEVEL 1", 90f, InterimWidgets.Ink);
        InterimWidgets.Label(root.Transform, "Hint", new Vector2(0.5f, 0.2f), Vector2.Zero, 100f, "TAP TO PLAY", 64f, InterimWidgets.Ink);
        window._play = InterimWidgets.FullScreenButton(root.Transform, "Play");
    });

    protected override void OnShowBegin()
    {
        base.OnShowBegin();
        var data = Managers.Resolve<MData>();
        if (data != null && _level != null)
        {
            data.LevelIndicator
                .Subscribe(_level, static (n, label) => label.Value = "LEVEL " + (n + 1).ToString(CultureInfo.InvariantCulture))
                .AddTo(ShowtimeDisposables);
        }

        _play?.OnClick.Take(1).Subscribe(this, static (_, w) => w.Play()).AddTo(ShowtimeDisposables);
    }

    private void Play()
    {
        if (Managers.Resolve<MGame>() is { } game) game.LaunchRound().Forget(this);
        else LogError("MGame is not registered; the round cannot start");
    }
}
