using System.Numerics;
using Engine;
using Kestrow.AppManagers;

namespace Kestrow.UI;

/// <summary>The player's money with a coin, top right, following the saved money while shown.</summary>
public sealed class UIPMoneyIndicator : UIPSavedNumberIndicator
{
    public Text? CurrentMoneyText { get; set; }

    public static ObjectTemplate Template { get; } = new(nameof(UIPMoneyIndicator), root =>
    {
        UiObjects.RequireRect(root).Stretch();
        var panel = root.AddScript<UIPMoneyIndicator>();
        var column = UILayout.Column(UILayout.SafeArea(root.Transform).Transform);
        var pill = UILayout.At(column.Transform, "Backing", new Vector2(1f, 1f), new Vector2(-32f, -44f), new Vector2(280f, 108f));
        UIWidgets.Backing(pill);
        var coin = UILayout.At(pill.Transform, "Coin", new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(92f, 92f));
        UIIcon.On(coin, UIIcons.Kind.Coin);
        var text = UILayout.Label(pill.Transform, "Money", UIText.Number(0), UIFonts.Body, 64f, UIPalette.Text, TextAnchor.MiddleRight);
        text.RectTransform.OffsetMin = new Vector2(110f, 0f);
        text.RectTransform.OffsetMax = new Vector2(-30f, 0f);
        text.BestFit = true;
        text.MinSize = 40f;
        panel.CurrentMoneyText = text;
    });

    protected override Text? NumberText => CurrentMoneyText;

    protected override ObservableValue<int> Number(MData data) => data.Money;

    protected override string Format(int number) => UIText.Number(number);
}
