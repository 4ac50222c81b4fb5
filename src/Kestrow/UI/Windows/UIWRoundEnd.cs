using System.Globalization;
using System.Numerics;
using Engine;
using Kestrow.AppManagers;
using Kestrow.AppOperations;
using R3;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.OperationsCore;
using Tollmark.Core.UI;

namespace Kestrow.UI;

// Interim: the full version comes with the screens work.

/// <summary>The end of a round: won or lost, the reward; a touch pays it and goes back to the menu.</summary>
public sealed class UIWRoundEnd : UIWindow
{
    private Text? _title;
    private Text? _reward;
    private Button? _continue;
    private bool _paid;

    public bool Victory { get; private set; }

    public int Reward { get; private set; }

    public static ObjectTemplate Template { get; } = new(nameof(UIWRoundEnd), root =>
    {
        UiObjects.RequireRect(root).Stretch();
        var window = root.AddScript<UIWRoundEnd>();
        InterimWidgets.Backdrop(root.Transform, InterimWidgets.Scrim);
        window._title = InterimWidgets.Label(root.Transform, "Title", new Vector2(0.5f, 0.7f), Vector2.Zero, 160f, "", 110f, InterimWidgets.Ink);
        window._reward = InterimWidgets.Label(root.Transform, "Reward", new Vector2(0.5f, 0.55f), Vector2.Zero, 180f, "", 150f, InterimWidgets.Accent);
        InterimWidgets.Label(root.Transform, "Hint", new Vector2(0.5f, 0.2f), Vector2.Zero, 100f, "TAP TO CONTINUE", 64f, InterimWidgets.Ink);
        window._continue = InterimWidgets.FullScreenButton(root.Transform, "Continue");
    });

    /// <summary>The round's result and reward for the next showing.</summary>
    public void SetData(bool victory, int reward)
    {
        Victory = victory;
        Reward = reward;
        _paid = false;
    }

    protected override void OnShowBegin()
    {
        base.OnShowBegin();
        if (_title != null) _title.Value = Victory ? "LEVEL COMPLETE" : "LEVEL FAILED";
        if (_reward != null) _reward.Value = "+" + Reward.ToString(CultureInfo.InvariantCulture);
        _continue?.OnClick.Take(1).Subscribe(this, static (_, w) => w.Continue()).AddTo(ShowtimeDisposables);
    }

    protected override void OnHideEnd()
    {
        base.OnHideEnd();
        // The screen showed the number of the level just played; the indicator moves on once it has gone.
        if (Victory && Managers.Resolve<MData>() is { } data) data.LevelIndicator.Value++;
    }

    /// <summary>Pays the reward once and returns to the main menu.</summary>
    public void Continue()
    {
        if (!_paid && Managers.Resolve<MData>() is { } data)
        {
            _paid = true;
            data.Money.Value += Reward;
        }

        Operations.Run<OpenMainMenuOperation>().Forget(this);
    }
}
