/*
 * Shows an interstitial on a headless host and checks the canvas it is drawn on: its order, its
 * texts and where its close button lies. The test finds texts by object name, then taps the
 * rectangle that the network reports, so what the player sees and what the network reacts to must
 * agree.
 */
namespace Engine.Tests.Ads;

/// <summary>The player-facing adverts are canvas UI: laid out, readable and ordered like the game's own screens.</summary>
public sealed class AdOverlayCanvasTests
{
    /// <summary>
    /// Returns the first match and throws with the name if there is none, so a renamed object gives
    /// a clear failure.
    /// </summary>
    private static Text TextNamed(Canvas canvas, string name)
    {
        foreach (var text in canvas.SceneObject.GetScriptsInChildren<Text>())
            if (text.SceneObject.Name == name) return text;
        throw new InvalidOperationException($"no text '{name}'");
    }

    [Fact]
    public void An_interstitial_is_drawn_on_a_canvas_above_the_games_with_its_countdown_and_close_button()
    {
        using var host = new HeadlessHost();
        var game = UiObjects.CreateCanvas("Game UI", 0f, 1000);
        var ads = AdNetwork.Current;
        ads.SetSdkKey("key");
        ads.InitializeSdk();
        host.RunFrames(30);
        ads.LoadInterstitial("unit");
        Assert.True(host.RunUntil(() => ads.IsInterstitialReady("unit"), 5f));
        // Being ready is not enough: the overlay canvas doesn't exist until an advert is shown.
        Assert.Null(ads.OverlayCanvas);

        ads.ShowInterstitial("unit");
        host.RunFrames(2);
        var overlay = ads.OverlayCanvas;
        Assert.NotNull(overlay);
        Assert.True(overlay.SortOrder > game.SortOrder);
        var roots = host.Runtime.GetService<CanvasSystem>().RootCanvases;
        Assert.Same(overlay, roots[^1]); // drawn last: on top of every game screen

        var status = TextNamed(overlay, "Status");
        Assert.StartsWith("Close in ", status.Value, StringComparison.Ordinal);
        Assert.True(status.IsActiveAndEnabled);
        var countdown = TextNamed(overlay, "Seconds");
        Assert.Equal(ads.Showing!.SecondsShown.ToString(System.Globalization.CultureInfo.InvariantCulture), countdown.Value);

        // Once it can close, the close button is where the network reads its clicks.
        host.RunUntil(() => ads.Showing!.CanClose, 30f);
        // One more frame lets the canvas catch up with the advert having become closable before
        // its texts and layout are read.
        host.RunFrame();
        var close = TextNamed(overlay, "Label").RectTransform.GetScreenRect();
        var expected = ads.CloseButtonRect;
        Assert.Equal(expected.Center.X, close.Center.X, 1);
        Assert.Equal(expected.Center.Y, close.Center.Y, 1);
        Assert.Equal("Thanks for watching", status.Value);

        host.Input().Tap(expected.Center);
        host.RunFrames(3);
        Assert.Null(ads.Showing);
        // The text object outlives the advert and is only switched off.
        Assert.False(status.IsActiveAndEnabled);
    }
}
