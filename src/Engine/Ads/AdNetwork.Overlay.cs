using System.Globalization;
using System.Numerics;

namespace Engine;

public sealed partial class AdNetwork
{
    private static readonly Color Backdrop = new(0.05f, 0.06f, 0.09f, 0.96f);
    private static readonly Color Card = new(0.16f, 0.45f, 0.85f);
    private static readonly Color RewardCard = new(0.55f, 0.25f, 0.8f);
    private static readonly Color ButtonColor = new(0.95f, 0.95f, 0.95f);
    private static readonly Color ButtonText = new(0.1f, 0.1f, 0.12f);
    private static readonly Color Dim = new(1f, 1f, 1f, 0.75f);
    private readonly Dictionary<(string, int), string> _texts = [];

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
            if (e.Type == PointerEventType.Down) _pressStartedOnClose = close.Contains(e.Position);
            else if (e.Type == PointerEventType.Up)
            {
                clicked |= _pressStartedOnClose && close.Contains(e.Position);
                _pressStartedOnClose = false;
            }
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

    private void Draw()
    {
        var anyBanner = false;
        foreach (var b in _banners.Values) anyBanner |= b.OnScreen;
        if (!anyBanner && Showing == null && !MediationDebuggerOpen) return;
        var painter = _runtime.GetService<OverlayRenderer>().Painter;
        if (painter == null) return;
        foreach (var b in _banners.Values)
            if (b.OnScreen) DrawBanner(painter, b);
        if (Showing != null) DrawFullScreen(painter, Showing);
        else if (MediationDebuggerOpen) DrawDebugger(painter);
    }

    private void DrawBanner(OverlayPainter p, BannerSlot b)
    {
        var dpi = _runtime.Screen.Dpi;
        var strip = AdLayout.BannerStrip(b.Position, _runtime.Screen.SafeArea, dpi, IsTablet);
        var creative = AdLayout.BannerCreative(b.Position, strip, dpi, IsTablet);
        p.FillRect(strip, b.Background);
        var inner = new Rect(creative.X + 2, creative.Y + 2, creative.Width - 4, creative.Height - 4);
        p.FillRoundedRect(inner, 6f, new Color(0.98f, 0.8f, 0.2f));
        p.TextCentred("Banner advert - " + Settings.NetworkName, inner, MathF.Min(20f, inner.Height * 0.45f), ButtonText);
    }

    private void DrawFullScreen(OverlayPainter p, ShowingAd ad)
    {
        var w = p.ScreenWidth;
        var h = p.ScreenHeight;
        var screen = new Rect(0, 0, w, h);
        p.FillRect(screen, Backdrop);
        var card = new Rect(w * 0.08f, h * 0.22f, w * 0.84f, h * 0.5f);
        p.FillRoundedRect(card, 18f, ad.Format == AdFormat.Rewarded ? RewardCard : Card);
        var title = ad.Format == AdFormat.Rewarded ? "Rewarded advert" : "Advert";
        p.TextCentred(title, new Rect(card.X, card.Y + card.Height * 0.6f, card.Width, card.Height * 0.3f), 40f, Color.White);
        p.TextCentred(Settings.NetworkName + " test creative", new Rect(card.X, card.Y + card.Height * 0.4f, card.Width, card.Height * 0.15f), 22f, Dim);

        string status;
        if (ad.Format == AdFormat.Rewarded) status = ad.RewardEarned ? "Reward earned" : Counted("Reward in ", ad.SecondsShown);
        else status = ad.CanClose ? "Thanks for watching" : Counted("Close in ", ad.SecondsShown);
        p.TextCentred(status, new Rect(card.X, card.Y + card.Height * 0.1f, card.Width, card.Height * 0.2f), 28f, Color.White);

        var bar = new Rect(card.X + 24f, card.Y + 16f, card.Width - 48f, 8f);
        p.FillRoundedRect(bar, 4f, new Color(1f, 1f, 1f, 0.25f));
        var progress = ad.Length > 0 ? Math.Clamp((float)(ad.Elapsed / ad.Length), 0f, 1f) : 1f;
        if (progress > 0f) p.FillRoundedRect(bar with { Width = bar.Width * progress }, 4f, Color.White);

        var close = CloseButtonRect;
        if (ad.CanClose)
        {
            p.FillRoundedRect(close, close.Height * 0.5f, ButtonColor);
            p.TextCentred(ad.Format == AdFormat.Rewarded && !ad.RewardEarned ? "Skip" : "Close", close, 22f, ButtonText);
        }
        else
        {
            p.FillCircle(new Vector2(close.XMax - close.Height * 0.5f, close.Y + close.Height * 0.5f), close.Height * 0.5f, new Color(1f, 1f, 1f, 0.2f));
            p.TextCentred(Counted("", ad.SecondsShown), new Rect(close.XMax - close.Height, close.Y, close.Height, close.Height), 22f, Color.White);
        }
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
