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
        // The backdrops also take every touch, so nothing reaches the level while this screen
        // shows. A win is warm and light over the player's dance; a loss is the level drained of
        // its colour, cold and darker, with the cheering enemy still in view.
        var warm = UiObjects.CreateStretched(root.Transform, "WarmBackdrop").With<Image>();
        warm.Color = WinBackdrop;
        // A soft bright band across the top, behind the title.
        var glow = UILayout.At(warm.RectTransform.Transform, "WarmGlow", new Vector2(0.5f, 1f), new Vector2(0f, 250f), new Vector2(2600f, 1300f));
        UILayout.Rounded(glow, WinGlow, 650f);
        window.WinBackdrop = warm.SceneObject;
        var cold = UiObjects.CreateStretched(root.Transform, "ColdBackdrop").With<Image>();
        cold.Color = LoseTint;
        cold.Material = UiMaterial.BackdropBlur(3f, "Loss Backdrop");
        cold.Material.SetFloat(UiMaterial.SaturationProperty, 0.12f);
        window.LoseBackdrop = cold.SceneObject;
        var column = UILayout.Column(UILayout.SafeArea(root.Transform).Transform);

        var win = UiObjects.CreateStretched(column.Transform, "Win");
        win.With<UIFitHeight>();
        window.WinVariant = win.SceneObject;
        window.LevelText1 = LevelLabel(win);
        // Gold on a deep orange shadow: over the warm light a pale shadow would not hold it.
        window.WinTitle = Title(win, "LEVEL COMPLETE", UIPalette.Win, WinTitleShadow);
        var particles = UILayout.At(win.Transform, "Confetti", new Vector2(0.5f, 0.5f), new Vector2(0f, 400f), new Vector2(900f, 10f)).With<UiParticles>();
        (particles.Burst, particles.Direction, particles.Spread, particles.Speed) = (90, 90f, 150f, new Vector2(700f, 1500f));
        (particles.StartSize, particles.EndSizeFactor, particles.Lifetime) = (new Vector2(18f, 34f), 0.6f, new Vector2(1.2f, 2.0f));
        (particles.StartColor, particles.EndColor, particles.EmitterSize) = (UIPalette.Win, UIPalette.Reward.WithAlpha(0f), new Vector2(800f, 10f));
        particles.RaycastTarget = false;
        window.WinParticles = particles;
        // Then confetti keeps falling from the top for as long as the screen shows.
        foreach (var (name, color, offset) in (ReadOnlySpan<(string, Color, float)>)[("ConfettiGold", UIPalette.Win, -300f), ("ConfettiPink", ConfettiPink, 0f), ("ConfettiBlue", ConfettiBlue, 300f)])
            window.Confetti.Add(Rain(root, name, color, offset));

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
        lose.With<UIFitHeight>();
        window.LoseVariant = lose.SceneObject;
        window.LevelText2 = LevelLabel(lose);
        window.LoseTitle = Title(lose, "LEVEL FAILED", UIPalette.Lose);
        var restart = UILayout.At(lose.Transform, "Restart", new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(700f, 190f));
        window.RestartButton = UIWidgets.Raised(restart, "TRY AGAIN", UIPalette.Retry, UIPalette.RetryShadow, 120f);
    }

    private static Text LevelLabel(RectTransform parent)
    {
        // The whole block hangs from the middle, so a short landscape canvas keeps it together.
        var rect = UILayout.At(parent.Transform, "Level", new Vector2(0.5f, 0.5f), new Vector2(0f, 575f), new Vector2(800f, 110f));
        return UILayout.Label(rect.Transform, "Text", UIText.Level(0), UIFonts.Display, 100f, new Color(1f, 1f, 1f, 0.85f));
    }

    private static readonly Color WinBackdrop = new(1f, 0.55f, 0.12f, 0.2f);
    private static readonly Color WinGlow = new(1f, 0.8f, 0.35f, 0.24f);
    private static readonly Color WinTitleShadow = new(0.8f, 0.3f, 0.02f, 0.95f);
    private static readonly Color LoseTint = new(0.58f, 0.66f, 0.86f, 1f);
    private static readonly Color ConfettiPink = Color.FromBytes(255, 96, 150);
    private static readonly Color ConfettiBlue = Color.FromBytes(80, 200, 255);

    private static UiParticles Rain(SceneObject root, string name, Color color, float offset)
    {
        var rain = UILayout.At(root.Transform, name, new Vector2(0.5f, 1f), new Vector2(offset, 40f), new Vector2(420f, 10f)).With<UiParticles>();
        (rain.Burst, rain.EmissionRate, rain.Loop, rain.Duration) = (0, 14f, true, 1f);
        (rain.Direction, rain.Spread, rain.Speed, rain.Gravity) = (270f, 50f, new Vector2(150f, 380f), new Vector2(0f, -260f));
        (rain.StartSize, rain.EndSizeFactor, rain.Lifetime) = (new Vector2(16f, 30f), 0.8f, new Vector2(3.2f, 4.4f));
        (rain.StartColor, rain.EndColor, rain.EmitterSize) = (color, color.WithAlpha(0.5f), new Vector2(420f, 10f));
        rain.RaycastTarget = false;
        return rain;
    }

    private static RectTransform Title(RectTransform parent, string text, Color color, Color? shadowColor = null)
    {
        var rect = UILayout.At(parent.Transform, "Title", new Vector2(0.5f, 0.5f), new Vector2(0f, 410f), new Vector2(1020f, 200f));
        var shadow = UILayout.Label(rect.Transform, "Shadow", text, UIFonts.Display, 170f, shadowColor ?? UIPalette.TextShadow);
        shadow.RectTransform.OffsetMin = shadowColor == null ? new Vector2(6f, -8f) : new Vector2(9f, -13f);
        shadow.BestFit = true;
        var title = UILayout.Label(rect.Transform, "Text", text, UIFonts.Display, 170f, color);
        title.BestFit = true;
        title.MinSize = 90f;
        shadow.MinSize = 90f;
        return rect;
    }
}
