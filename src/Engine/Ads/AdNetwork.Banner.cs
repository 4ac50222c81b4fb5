/*
 * Keeps one slot per banner unit and settles its load by polling the clock. CreateBanner sets a
 * due time, and PollBanners decides the outcome once that time has passed. A banner is on screen
 * when it is both requested through ShowBanner and Ready, in whichever order the two happen. Load
 * results reach the events through the callback queue, not during the call that caused them.
 */
using Engine.Core;

namespace Engine.Ads;

public sealed partial class AdNetwork
{
    private readonly Dictionary<string, BannerSlot> _banners = [];

    public event Action<string, AdInfo>? BannerLoaded;
    public event Action<string, AdError>? BannerLoadFailed;

    /// <summary>Creates a banner for the unit at a position and starts loading it; it is drawn once shown and loaded.</summary>
    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        // An empty unit or an uninitialised SDK is reported through the load-failed event and
        // leaves no slot behind, while an undefined position throws.
        if (string.IsNullOrWhiteSpace(adUnitId))
        {
            QueueLoadFailed(AdFormat.Banner, adUnitId ?? "", new AdError(AdErrorCode.InvalidAdUnit, "The advert unit identifier is empty."));
            return;
        }

        if (!Enum.IsDefined(position)) throw new ArgumentOutOfRangeException(nameof(position), position, "Not a banner position.");
        if (!IsInitialized)
        {
            QueueLoadFailed(AdFormat.Banner, adUnitId, new AdError(AdErrorCode.NotInitialized, "The SDK is not initialised yet."));
            return;
        }

        // A repeated call reuses the slot, so its background and visibility survive.
        if (!_banners.TryGetValue(adUnitId, out var banner)) _banners[adUnitId] = banner = new BannerSlot(adUnitId);
        banner.Position = position;
        // A banner that is loading or ready is just moved: its due time is not pushed back and no
        // second load callback follows.
        if (banner.State is AdUnitState.Loading or AdUnitState.Ready) return;
        banner.State = AdUnitState.Loading;
        banner.DueAt = Now + Settings.LoadLatencySeconds;
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (_banners.TryGetValue(adUnitId, out var b)) b.Background = color;
        else _runtime.LogHub.Warning($"No banner was created for the unit '{adUnitId}'.");
    }

    /// <summary>Asks for the banner to be on screen; it appears when it has loaded.</summary>
    public void ShowBanner(string adUnitId)
    {
        // The request is stored in the slot, so a call before CreateBanner is not remembered.
        if (_banners.TryGetValue(adUnitId, out var b)) b.Visible = true;
        else _runtime.LogHub.Warning($"No banner was created for the unit '{adUnitId}'.");
    }

    public void HideBanner(string adUnitId)
    {
        // The slot keeps its state, so a ready banner can be shown again without another load.
        if (_banners.TryGetValue(adUnitId, out var b)) b.Visible = false;
    }

    public AdUnitState BannerState(string adUnitId) => _banners.TryGetValue(adUnitId, out var b) ? b.State : AdUnitState.NotLoaded;

    public bool IsBannerRequested(string adUnitId) => _banners.TryGetValue(adUnitId, out var b) && b.Visible;

    /// <summary>The strip the banner covers on screen (full width of the safe area), or null while it is not on screen.</summary>
    public Rect? BannerRect(string adUnitId)
    {
        if (!_banners.TryGetValue(adUnitId, out var b) || !b.OnScreen) return null;
        // Worked out from the current screen on each call. At 320 dpi one dp is 2 pixels, so the
        // strip is 100 pixels high, or 180 on a tablet.
        return AdLayout.BannerStrip(b.Position, _runtime.Screen.SafeArea, _runtime.Screen.Dpi, IsTablet);
    }

    public Color BannerBackground(string adUnitId) => _banners.TryGetValue(adUnitId, out var b) ? b.Background : Color.Clear;

    private void PollBanners()
    {
        // Handlers run later from the queue, so one that creates a banner can't add to the
        // dictionary during this loop.
        foreach (var b in _banners.Values)
        {
            // The tolerance keeps rounding in the clock from delaying a load that is due by one
            // more poll.
            if (b.State != AdUnitState.Loading || Now < b.DueAt - 1e-9) continue;
            var error = DecideLoad();
            if (error == null)
            {
                b.State = AdUnitState.Ready;
                QueueLoaded(Info(b.Id, AdFormat.Banner));
            }
            else
            {
                // Banners keep trying on their own, as mediation SDKs refresh them.
                b.DueAt = Now + Settings.BannerRetrySeconds;
                // The state stays Loading, which is what makes a later poll try again at the new
                // due time.
                QueueLoadFailed(AdFormat.Banner, b.Id, error);
            }
        }
    }

    private sealed class BannerSlot(string id)
    {
        public string Id { get; } = id;
        public AdUnitState State { get; set; }
        public double DueAt { get; set; }
        public BannerPosition Position { get; set; } = BannerPosition.BottomCenter;
        public Color Background { get; set; } = Color.Black;
        public bool Visible { get; set; }
        public bool OnScreen => Visible && State == AdUnitState.Ready;
    }
}
