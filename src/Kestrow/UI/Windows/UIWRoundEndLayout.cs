using System.Numerics;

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
        window.WinVariant = win.SceneObject;
        // The player dances in the lower part of the view, the gun raised up to a little above
        // the middle at the nearest framing, in portrait and landscape alike: the result, the
        // reward and the offer keep to the top share (scaled down to fit when it is short), and
        // "No thanks" waits at the bottom, under the dancer's feet.
        var head = UiObjects.CreateStretched(win.Transform, "Head");
        head.AnchorMin = new Vector2(0f, DancerShare);
        head.OffsetMax = new Vector2(0f, -30f);
        var block = UILayout.At(head.Transform, "Block", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(UILayout.DesignWidth, HeadHeight));
        var fit = head.With<UIFitHeight>();
        (fit.NaturalHeight, fit.Content) = (HeadHeight, block);

        window.LevelText1 = LevelLabel(block, WinLevelY);
        // Gold on a deep orange shadow: over the warm light a pale shadow would not hold it.
        window.WinTitle = Title(block, "LEVEL COMPLETE", WinTitleY, UIPalette.Win, WinTitleShadow);
        var particles = UILayout.At(block.Transform, "Confetti", new Vector2(0.5f, 0.5f), new Vector2(0f, WinTitleY), new Vector2(900f, 10f)).With<UiParticles>();
        (particles.Burst, particles.Direction, particles.Spread, particles.Speed) = (90, 90f, 150f, new Vector2(700f, 1500f));
        (particles.StartSize, particles.EndSizeFactor, particles.Lifetime) = (new Vector2(18f, 34f), 0.6f, new Vector2(1.2f, 2.0f));
        (particles.StartColor, particles.EndColor, particles.EmitterSize) = (UIPalette.Win, UIPalette.Reward.WithAlpha(0f), new Vector2(800f, 10f));
        particles.RaycastTarget = false;
        window.WinParticles = particles;
        // Then confetti keeps falling from the top for as long as the screen shows.
        foreach (var (name, color, offset) in (ReadOnlySpan<(string, Color, float)>)[("ConfettiGold", UIPalette.Win, -300f), ("ConfettiPink", ConfettiPink, 0f), ("ConfettiBlue", ConfettiBlue, 300f)])
            window.Confetti.Add(Rain(root, name, color, offset));

        var reward = UILayout.At(block.Transform, "Reward", new Vector2(0.5f, 0.5f), new Vector2(0f, RewardY), new Vector2(640f, 190f));
        UIWidgets.Backing(reward);
        var coin = UILayout.At(reward.Transform, "Coin", new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(140f, 140f));
        UIIcon.On(coin, UIIcons.Kind.Coin);
        var amount = UILayout.Label(reward.Transform, "Amount", UIText.Reward(0), UIFonts.Display, 160f, UIPalette.Text);
        amount.RectTransform.OffsetMin = new Vector2(180f, 0f);
        amount.RectTransform.OffsetMax = new Vector2(-30f, 0f);
        amount.BestFit = true;
        amount.MinSize = 60f;
        window.RewardText = amount;

        var withAds = UiObjects.CreateStretched(block.Transform, "WithAds");
        window.WithAdsWinPart = withAds.SceneObject;
        var x3 = UILayout.At(withAds.Transform, "GetX3", new Vector2(0.5f, 0.5f), new Vector2(0f, OfferY), new Vector2(760f, 200f));
        window.GetX3Button = UIWidgets.Raised(x3, "GET X3", UIPalette.Reward, UIPalette.RewardShadow, 120f, UIIcons.Kind.AdBadge);
        var noThanks = UILayout.At(win.Transform, "NoThanks", new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(520f, 120f));
        // A landscape window's dancer stands as tall as the low band: there the words keep to its right.
        UIShortLayout.At(noThanks, new Vector2(1f, 0f), new Vector2(-10f, 60f), new Vector2(400f, 120f));
        window.NoThanksButton = UIWidgets.TextButton(noThanks, "No thanks", 52f);
        // Down on the bright floor its pale words need a soft dark backing of their own.
        var quiet = UILayout.At(noThanks.Transform, "Backing", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340f, 84f));
        UIWidgets.Backing(quiet);
        quiet.Transform.SetSiblingIndex(0);

        var withoutAds = UiObjects.CreateStretched(block.Transform, "WithoutAds");
        window.WithoutAdsWinPart = withoutAds.SceneObject;
        var cont = UILayout.At(withoutAds.Transform, "Continue", new Vector2(0.5f, 0.5f), new Vector2(0f, OfferY), new Vector2(700f, 190f));
        window.ContinueButton = UIWidgets.Raised(cont, "CONTINUE", UIPalette.Go, UIPalette.GoShadow, 120f);

        var lose = UiObjects.CreateStretched(column.Transform, "Lose");
        lose.With<UIKeepInside>();
        window.LoseVariant = lose.SceneObject;
        window.LevelText2 = LevelLabel(lose, 575f);
        window.LoseTitle = Title(lose, "LEVEL FAILED", 410f, UIPalette.Lose);
        var restart = UILayout.At(lose.Transform, "Restart", new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(700f, 190f));
        window.RestartButton = UIWidgets.Raised(restart, "TRY AGAIN", UIPalette.Retry, UIPalette.RetryShadow, 120f);
    }

    /// <summary>The share of the window's height, from the bottom, left to the dancing player after a win.</summary>
    public const float DancerShare = 0.6f;

    // The win's block from its top: the level, the title, the reward and the offer (with the
    // raised button's lip), as offsets from the block's middle.
    private const float HeadHeight = 830f;
    private const float WinLevelY = 360f;
    private const float WinTitleY = 195f;
    private const float RewardY = -40f;
    private const float OfferY = -295f;

    private static Text LevelLabel(RectTransform parent, float y)
    {
        // The whole block hangs from the middle, so a short landscape canvas keeps it together.
        var rect = UILayout.At(parent.Transform, "Level", new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(800f, 110f));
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

    private static RectTransform Title(RectTransform parent, string text, float y, Color color, Color? shadowColor = null)
    {
        var rect = UILayout.At(parent.Transform, "Title", new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(1020f, 200f));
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
