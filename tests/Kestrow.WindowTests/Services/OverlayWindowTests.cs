/*
 * Opens a 540 by 960 window per test, brings up an advert, a banner, the haptics dot or the dev
 * panel, and checks colours at chosen points of the screenshots; one test checks audio playback
 * and its log lines instead. Open creates the host that Screenshot and Dispose use through a
 * shared field, so it must be called first. The sample points are plain pixel positions with y
 * counted from the bottom, and many of them depend on the window size.
 */
using Kestrow.WindowTests.Support;

namespace Kestrow.WindowTests.Services;

/// <summary>Screenshots of the engine's overlays in a real window: an interstitial advert with a banner, and the dev panel.</summary>
public sealed class OverlayWindowTests : IDisposable
{
    private static readonly string ShotDirectory = Path.Combine(Path.GetTempPath(), "kestrow-window-tests");
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kestrow-window-data-" + Guid.NewGuid().ToString("N"));
    private WindowHost? _host;

    public void Dispose()
    {
        // The host goes first, so that it no longer uses the data directory when that is deleted.
        // It is null when the test was skipped before a window was made.
        _host?.Dispose();
        try
        {
            // A directory that was never created raises DirectoryNotFoundException, which is an
            // IOException, so a skipped test ends quietly too.
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private WindowHost Open()
    {
        WindowTestDisplay.Require();
        // Kept in the field before it is checked, so Dispose closes the window however the test
        // ends.
        _host = WindowHost.TryCreate(
            new EngineOptions { DataDirectory = _data, LogToConsole = false },
            new WindowOptions { Hidden = false, Width = 540, Height = 960, Msaa = false },
            out var error);
        WindowTestDisplay.RequireWindow(_host, error);
        return _host;
    }

    private PngImage Screenshot(string name)
    {
        var path = Path.Combine(ShotDirectory, name);
        // With the old picture gone, the existence check below proves that this run wrote one.
        if (File.Exists(path)) File.Delete(path);
        _host!.RequestScreenshot(path);
        // The request is served by running a frame, so every screenshot also moves the adverts and
        // their countdown on by one frame.
        _host.RunFrame();
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        return PngImage.Load(path);
    }

    /// <summary>
    /// Each channel is judged on its own and alpha is ignored. A channel expected at 0.2 is about
    /// 51, so the default tolerance accepts 27 to 75.
    /// </summary>
    private static void AssertNear((byte R, byte G, byte B, byte A) actual, Color expected, string where, int tolerance = 24)
    {
        var (r, g, b, _) = expected.ToBytes();
        Assert.True(
            Math.Abs(actual.R - r) <= tolerance && Math.Abs(actual.G - g) <= tolerance && Math.Abs(actual.B - b) <= tolerance,
            $"{where}: expected about {r},{g},{b}, found {actual.R},{actual.G},{actual.B}");
    }

    /// <summary>
    /// Whole-number mean from 0 to 255, rounded down: (40, 40, 39) gives 39 and passes a "below 40"
    /// check.
    /// </summary>
    private static int Brightness((byte R, byte G, byte B, byte A) p) => (p.R + p.G + p.B) / 3;

    [SkippableFact]
    public void An_interstitial_covers_the_screen_with_its_countdown_and_then_its_close_button()
    {
        var host = Open();
        var ads = AdNetwork.Current;
        ads.Settings.InitLatencySeconds = 0f;
        ads.Settings.LoadLatencySeconds = 0f;
        // The latencies are zero to avoid waiting, but the countdown has to last long enough to be
        // photographed before the close button appears.
        ads.Settings.InterstitialCountdownSeconds = 0.6f;
        ads.SetSdkKey("window-test");
        ads.InitializeSdk();
        host.RunFrames(2);
        ads.CreateBanner("banner", BannerPosition.BottomCenter);
        ads.SetBannerBackgroundColor("banner", new Color(0.1f, 0.7f, 0.3f));
        ads.ShowBanner("banner");
        ads.LoadInterstitial("inter");
        // Both conditions matter: the banner's rectangle is read without a null check just below,
        // and the interstitial must be ready before it is shown.
        host.Run(maxFrames: 200, until: () => ads.IsInterstitialReady("inter") && ads.BannerRect("banner") != null);

        var banner = Screenshot("banner.png");
        var strip = ads.BannerRect("banner")!.Value;
        Assert.Equal(50f, strip.Height);
        // The strip is 50 px high from the bottom edge, so heights 25 and 10 fall inside it and
        // 480, half way up, is well clear.
        AssertNear(banner.At(5, 25), new Color(0.1f, 0.7f, 0.3f), "banner background left of the advert");
        AssertNear(banner.At(270, 10), new Color(0.98f, 0.8f, 0.2f), "banner advert", 40);
        AssertNear(banner.At(270, 480), host.Window.ClearColor, "the scene above the banner");

        ads.ShowInterstitial("inter", "on_round_end");
        host.RunFrames(2);
        var counting = Screenshot("interstitial-countdown.png");
        Assert.True(Brightness(counting.At(10, 940)) < 40, "the backdrop darkens the whole screen");
        AssertNear(counting.At(270, 350), new Color(0.16f, 0.45f, 0.85f), "the advert card");
        // Where the close button belongs, worked out here and not read from the overlay: the
        // screen's top-right corner, 12 dp in, 40 dp high and 2.2 times as wide (1 px a dp at 96 dpi).
        var close = new Rect(540 - 12 - 88, 960 - 12 - 40, 88, 40);
        // The rectangle spans x 440 to 528 and y 908 to 948, so this samples (448, 928), just
        // inside its left edge.
        Assert.True(Brightness(counting.At(close.X + 8, close.Center.Y)) < 60, "no close button during the countdown");

        host.Run(maxFrames: 300, until: () => ads.Showing!.CanClose);
        var closable = Screenshot("interstitial-closable.png");
        Assert.True(Brightness(closable.At(close.X + 10, close.Center.Y)) > 200, "the close button appears after the countdown");
        // Samples x 420, which is 20 px left of the button; together with the bright sample at 450
        // it places the left edge between the two.
        Assert.True(Brightness(closable.At(close.X - 20, close.Center.Y)) < 60, "the close button ends where it should");

        var hidden = false;
        // Subscribed before the close, so the event is caught whether it is raised during the call
        // or in the two frames after it.
        ads.InterstitialHidden += (_, _) => hidden = true;
        ads.CloseShowing();
        host.RunFrames(2);
        Assert.True(hidden);
        var after = Screenshot("after-interstitial.png");
        AssertNear(after.At(270, 480), host.Window.ClearColor, "the scene after the advert");
    }

    [SkippableFact]
    public void A_rewarded_advert_offers_skip_at_once_and_the_haptics_dot_flashes()
    {
        var host = Open();
        var ads = AdNetwork.Current;
        ads.Settings.InitLatencySeconds = 0f;
        ads.Settings.LoadLatencySeconds = 0f;
        ads.SetSdkKey("window-test");
        ads.InitializeSdk();
        host.RunFrames(2);
        ads.LoadRewardedAd("rewarded");
        host.Run(maxFrames: 200, until: () => ads.IsRewardedAdReady("rewarded"));
        ads.ShowRewardedAd("rewarded", "round_reward_x3");
        // Started after the advert is shown and before the frames run, so that one picture holds
        // both the card and the dot.
        Engine.Haptics.Haptics.Current.Vibrate(500, 255);
        host.RunFrames(2);
        var shot = Screenshot("rewarded.png");
        AssertNear(shot.At(270, 350), new Color(0.55f, 0.25f, 0.8f), "the rewarded card");
        var close = new Rect(540 - 12 - 88, 960 - 12 - 40, 88, 40);
        // The interstitial test expects darkness in this corner at the same stage, so the bright
        // button here is what tells the two kinds of advert apart.
        Assert.True(Brightness(shot.At(close.X + 10, close.Center.Y)) > 200, "a rewarded advert can be skipped from the start");
        AssertNear(shot.At(shot.Width - 22, 22), new Color(1f, 0.55f, 0.1f), "the haptics indicator", 40);
        ads.CloseShowing();
    }

    [SkippableFact]
    public void A_window_run_opens_the_audio_device_or_says_in_one_line_that_it_cannot()
    {
        var host = Open();
        var log = new MemoryLogSink();
        // Attached before the test first touches the audio system, so that a line logged by that
        // use is collected.
        host.Runtime.LogHub.AddSink(log);
        var audio = AudioSystem.Current;
        var source = new SceneObject("speaker").AddScript<AudioSource>();
        source.Clip = SoundSynth.UiClick();
        host.RunFrames(2);
        source.Play();
        host.RunFrames(30);
        // Holds with or without a device: the short click must have finished within the 30 frames.
        Assert.False(source.IsPlaying);
        var lines = log.Entries.Count(e => e.Message.StartsWith("Audio:", StringComparison.Ordinal));
        // Without a device exactly one line is expected, so repeating the message fails just as
        // leaving it out does.
        Assert.Equal(audio.HasDevice ? 0 : 1, lines);
    }

    /// <summary>
    /// Sample options for the panel test, which finds rows by member name, so renaming
    /// CurrentMoney, WinRound or Invincible breaks its lookups. The commands are empty because they
    /// are drawn and not pressed, and Invincible must stay true for the colour check.
    /// </summary>
    public sealed class PanelOptions
    {
        [System.ComponentModel.Category("Dev Panel")]
        public int CurrentMoney { get; set; } = 120;

        [System.ComponentModel.Category("Dev Panel")]
        public int CurrentLevel { get; set; } = 3;

        [System.ComponentModel.Category("Dev Panel")]
        public bool Invincible { get; set; } = true;

        [System.ComponentModel.Category("Dev Panel")]
        public void WinRound() { }

        [System.ComponentModel.Category("Dev Panel")]
        public void ResetData() { }

        [System.ComponentModel.Category("Tuning")]
        public float AimSpeed { get; set; } = 1.25f;

        [System.ComponentModel.Category("Tuning")]
        public string Tester { get; set; } = "qa";
    }

    [SkippableFact]
    public void The_dev_panel_draws_its_rows_over_the_scene()
    {
        var host = Open();
        var panel = DevPanel.Current;
        host.RunFrames(2);
        var closed = Screenshot("dev-panel-closed.png");
        panel.SetOptions(new PanelOptions());
        host.RunFrames(1);
        closed = Screenshot("dev-panel-button.png");
        var toggle = panel.ToggleButtonRect;
        // A relative check: a point 4 px inside the button against one 20 px to its left, in the
        // same picture.
        Assert.True(Brightness(closed.At(toggle.X + 4, toggle.Center.Y)) < Brightness(closed.At(toggle.X - 20, toggle.Center.Y)), "the DEV button is drawn darker than the sky");

        panel.Open();
        host.RunFrames(2);
        var open = Screenshot("dev-panel-open.png");
        var rect = panel.PanelRect;
        AssertNear(open.At(rect.X + 20, rect.YMax - 10), new Color(0.2f, 0.5f, 0.9f), "the panel header", 30);
        var money = panel.Model!.Find("CurrentMoney")!;
        var button = panel.Model.Find("WinRound")!;
        var boolean = panel.Model.Find("Invincible")!;
        AssertNear(open.At(panel.ValueRect(button).X + 4, panel.ValueRect(button).Center.Y), new Color(0.25f, 0.62f, 0.35f), "a command button", 30);
        AssertNear(open.At(panel.ValueRect(boolean).X + 4, panel.ValueRect(boolean).Center.Y), new Color(0.3f, 0.75f, 0.4f), "a true boolean", 30);
        Assert.True(Brightness(open.At(panel.RowRect(money).X + 2, panel.RowRect(money).Center.Y)) < 60, "rows sit on the dark panel");
        // The panel must end more than 30 px short of the window's right edge, or this point would
        // fall outside the picture.
        AssertNear(open.At(rect.XMax + 30, 300), host.Window.ClearColor, "the scene beside the panel");
    }
}
