using System.Numerics;
using Engine;

namespace Kestrow.UI;

/// <summary>
/// The round-end window's layout on the 1080-wide column: the result as a big title, the level,
/// the reward with its coin, and the buttons; the rewarded-advert button is the largest and
/// brightest, "No thanks" small and quiet under it.
/// </summary>
internal static class UIWRoundEndLayout
{
    public static void Build(SceneObject root)
    {
        UiObjects.RequireRect(root).Stretch();
        var window = root.AddScript<UIWRoundEnd>();
        // The dim also takes every touch, so nothing reaches the level while this screen shows.
        var dim = UiObjects.CreateStretched(root.Transform, "Dim").With<Image>();
        dim.Color = UIPalette.Dim;
        var column = UILayout.Column(UILayout.SafeArea(root.Transform).Transform);

        var win = UiObjects.CreateStretched(column.Transform, "Win");
        window.WinVariant = win.SceneObject;
        window.LevelText1 = LevelLabel(win);
        Title(win, "LEVEL COMPLETE", UIPalette.Win);
        var particles = UILayout.At(win.Transform, "Confetti", new Vector2(0.5f, 0.5f), new Vector2(0f, 400f), new Vector2(900f, 10f)).With<UiParticles>();
        (particles.Burst, particles.Direction, particles.Spread, particles.Speed) = (90, 90f, 150f, new Vector2(700f, 1500f));
        (particles.StartSize, particles.EndSizeFactor, particles.Lifetime) = (new Vector2(18f, 34f), 0.6f, new Vector2(1.2f, 2.0f));
        (particles.StartColor, particles.EndColor, particles.EmitterSize) = (UIPalette.Win, UIPalette.Reward.WithAlpha(0f), new Vector2(800f, 10f));
        particles.RaycastTarget = false;
        window.WinParticles = particles;

        var reward = UILayout.At(win.Transform, "Reward", new Vector2(0.5f, 0.5f), new Vector2(0f, 130f), new Vector2(640f, 190f));
        UIWidgets.Backing(reward);
        var coin = UILayout.At(reward.Transform, "Coin", new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(140f, 140f));
        UIIcon.On(coin, UIIcons.Kind.Coin);
        var amount = UILayout.Label(reward.Transform, "Amount", UIText.Reward(0), UIFonts.Display, 160f, UIPalette.Text);
        amount.RectTransform.OffsetMin = new Vector2(180f, 0f);
        amount.RectTransform.OffsetMax = new Vector2(-30f, 0f);
        amount.BestFit = true;
        amount.MinSize = 60f;
        window.RewardText = amount;

        var withAds = UiObjects.CreateStretched(win.Transform, "WithAds");
        window.WithAdsWinPart = withAds.SceneObject;
        var x3 = UILayout.At(withAds.Transform, "GetX3", new Vector2(0.5f, 0.5f), new Vector2(0f, -190f), new Vector2(760f, 200f));
        window.GetX3Button = UIWidgets.Raised(x3, "GET X3", UIPalette.Reward, UIPalette.RewardShadow, 120f, UIIcons.Kind.AdBadge);
        var noThanks = UILayout.At(withAds.Transform, "NoThanks", new Vector2(0.5f, 0.5f), new Vector2(0f, -390f), new Vector2(520f, 120f));
        window.NoThanksButton = UIWidgets.TextButton(noThanks, "No thanks", 52f);

        var withoutAds = UiObjects.CreateStretched(win.Transform, "WithoutAds");
        window.WithoutAdsWinPart = withoutAds.SceneObject;
        var cont = UILayout.At(withoutAds.Transform, "Continue", new Vector2(0.5f, 0.5f), new Vector2(0f, -200f), new Vector2(700f, 190f));
        window.ContinueButton = UIWidgets.Raised(cont, "CONTINUE", UIPalette.Go, UIPalette.GoShadow, 120f);

        var lose = UiObjects.CreateStretched(column.Transform, "Lose");
        window.LoseVariant = lose.SceneObject;
        window.LevelText2 = LevelLabel(lose);
        Title(lose, "LEVEL FAILED", UIPalette.Lose);
        var restart = UILayout.At(lose.Transform, "Restart", new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(700f, 190f));
        window.RestartButton = UIWidgets.Raised(restart, "TRY AGAIN", UIPalette.Retry, UIPalette.RetryShadow, 120f);
    }

    private static Text LevelLabel(RectTransform parent)
    {
        // The whole block hangs from the middle, so a short landscape canvas keeps it together.
        var rect = UILayout.At(parent.Transform, "Level", new Vector2(0.5f, 0.5f), new Vector2(0f, 575f), new Vector2(800f, 110f));
        return UILayout.Label(rect.Transform, "Text", UIText.Level(0), UIFonts.Display, 100f, new Color(1f, 1f, 1f, 0.85f));
    }

    private static void Title(RectTransform parent, string text, Color color)
    {
        var rect = UILayout.At(parent.Transform, "Title", new Vector2(0.5f, 0.5f), new Vector2(0f, 410f), new Vector2(1020f, 200f));
        var shadow = UILayout.Label(rect.Transform, "Shadow", text, UIFonts.Display, 170f, UIPalette.TextShadow);
        shadow.RectTransform.OffsetMin = new Vector2(6f, -8f);
        shadow.BestFit = true;
        var title = UILayout.Label(rect.Transform, "Text", text, UIFonts.Display, 170f, color);
        title.BestFit = true;
        title.MinSize = 90f;
        shadow.MinSize = 90f;
    }
}
