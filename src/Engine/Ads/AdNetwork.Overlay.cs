using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Engine.Ads;

public sealed partial class AdNetwork
{
    private static readonly Color Backdrop = AdOverlayCanvas.Backdrop;
    private static readonly Color ButtonColor = AdOverlayCanvas.ButtonColor;
    private static readonly Color ButtonText = AdOverlayCanvas.ButtonText;
    private static readonly Color Dim = AdOverlayCanvas.Dim;
    private readonly Dictionary<(string, int), string> _texts = [];
    private ShowingAd? _overlaidAd;

    /// <summary>Where the close button of the full-screen overlays is, in screen pixels.</summary>
    public Rect CloseButtonRect => AdLayout.CloseButton(_runtime.Screen.SafeArea, _runtime.Screen.Dpi);

    /// <summary>True while an overlay of the network holds all input.</summary>
    public bool HoldsInput => _capture is { IsReleased: false };

    private void HandleInput()
    {
        var wanted = Showing != null || MediationDebuggerOpen;
        if (!wanted)
        {
            if (_capture != null)
            {
                _capture.Dispose();
                _capture = null;
            }

            return;
        }

        _capture ??= _runtime.GetService<InputSystem>().Claim(this);
        if (!_capture.IsActive) return;
        var close = CloseButtonRect;
        var clicked = false;
        var events = _capture.PointerEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            clicked |= _closeClick.Feed(e.Type, close.Contains(e.Position) ? 0 : CaptureClick.None) == 0;
        }

        var escape = _capture.GetKeyDown(Key.Escape);
        if (MediationDebuggerOpen && Showing == null)
        {
            if (clicked || escape) MediationDebuggerOpen = false;
            return;
        }

        var ad = Showing!;
        if ((clicked || escape) && ad.CanClose) Close(ad);
    }

    /// <summary>The canvas the player-facing adverts are drawn on (null until one was shown).</summary>
    public Canvas? OverlayCanvas => _overlay.Canvas;

    /// <summary>
    /// The full-screen advert and the banners, on their canvas (drawn with the game's canvases);
    /// updated after this frame's callbacks, before the canvases lay out.
    /// </summary>
    private void UpdateOverlay()
    {
        foreach (var b in _banners.Values)
        {
            var dpi = _runtime.Screen.Dpi;
            var strip = AdLayout.BannerStrip(b.Position, _runtime.Screen.SafeArea, dpi, IsTablet);
            _overlay.ShowBanner(b.Id, b.OnScreen, strip, AdLayout.BannerCreative(b.Position, strip, dpi, IsTablet), b.Background, Settings.NetworkName);
        }

        var ad = Showing;
        if (ad == null)
        {
            _overlay.ShowFullScreen(null, "", "", Settings.NetworkName, default);
            _overlaidAd = null;
            return;
        }

        if (!ReferenceEquals(ad, _overlaidAd))
        {
            // Every countdown text this advert will show, made now: the frames it is on screen allocate nothing.
            _overlaidAd = ad;
            for (var s = (int)Math.Ceiling(ad.Length) + 1; s >= 0; s--)
            {
                Counted("", s);
                Counted(ad.Format == AdFormat.Rewarded ? "Reward in " : "Close in ", s);
            }
        }

        string status;
        if (ad.Format == AdFormat.Rewarded) status = ad.RewardEarned ? "Reward earned" : Counted("Reward in ", ad.SecondsShown);
        else status = ad.CanClose ? "Thanks for watching" : Counted("Close in ", ad.SecondsShown);
        _overlay.ShowFullScreen(ad, status, Counted("", ad.SecondsShown), Settings.NetworkName, CloseButtonRect);
    }

    /// <summary>The mediation debugger, a developer's tool, keeps the overlay painter (as the dev panel does).</summary>
    private void Draw()
    {
        if (Showing != null || !MediationDebuggerOpen) return;
        var painter = _runtime.GetService<OverlayRenderer>().Painter;
        if (painter != null) DrawDebugger(painter);
    }

    private void DrawDebugger(OverlayPainter p)
    {
        p.FillRect(new Rect(0, 0, p.ScreenWidth, p.ScreenHeight), Backdrop);
        var close = CloseButtonRect;
        p.FillRoundedRect(close, close.Height * 0.5f, ButtonColor);
        p.TextCentred("Close", close, 22f, ButtonText);
        var y = close.Y - 40f;
        p.Text("Mediation debugger", new Vector2(16f, y), 28f, Color.White);
        y -= 36f;
        foreach (var line in DebuggerLines())
        {
            p.Text(line, new Vector2(16f, y), 18f, Dim);
            y -= 24f;
            if (y < 8f) break;
        }
    }

    /// <summary>The lines the mediation debugger shows: SDK state, privacy flags, settings and every unit.</summary>
    public List<string> DebuggerLines()
    {
        var lines = new List<string>
        {
            "Network: " + Settings.NetworkName,
            "SDK key: " + (string.IsNullOrEmpty(_sdkKey) ? "(not set)" : Mask(_sdkKey)),
            "Initialised: " + (IsInitialized ? "yes" : "no"),
            "User consent: " + (HasUserConsent ? "yes" : "no") + "   Do not sell: " + (DoNotSell ? "yes" : "no"),
            "Tablet: " + (IsTablet ? "yes" : "no"),
            string.Create(CultureInfo.InvariantCulture, $"Load latency: {Settings.LoadLatencySeconds:0.##} s   Fill rate: {Settings.FillRate:0.##}"),
        };
        foreach (var u in _interstitials.Values) lines.Add($"Interstitial {u.Id}: {u.State} (loads {u.Loads}, failures {u.Failures})");
        foreach (var u in _rewarded.Values) lines.Add($"Rewarded {u.Id}: {u.State} (loads {u.Loads}, failures {u.Failures})");
        foreach (var b in _banners.Values) lines.Add($"Banner {b.Id}: {b.State} at {b.Position}, {(b.Visible ? "shown" : "hidden")}, background {b.Background}");
        if (_interstitials.Count + _rewarded.Count + _banners.Count == 0) lines.Add("No advert units yet.");
        return lines;
    }

    private static string Mask(string key) => key.Length <= 4 ? new string('*', key.Length) : key[..4] + new string('*', Math.Min(12, key.Length - 4));

    // Countdown texts are made once per value, so a showing advert draws without allocating.
    private string Counted(string prefix, int seconds)
    {
        if (_texts.TryGetValue((prefix, seconds), out var text)) return text;
        text = prefix.Length == 0 ? seconds.ToString(CultureInfo.InvariantCulture) : string.Create(CultureInfo.InvariantCulture, $"{prefix}{seconds} s");
        _texts[(prefix, seconds)] = text;
        return text;
    }
}
