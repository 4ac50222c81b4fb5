using System.Numerics;
using R3;
using Tollmark.Utilities;

namespace Kestrow.UI;

/// <summary>
/// Keeps its rectangle inside the device's safe area (clear of the notch and the home bar) and
/// out from under the banner advert. Its anchors span the safe area as fractions of the screen;
/// while a banner shows at the top or bottom the rectangle is narrowed by the banner's height,
/// and widened again (to the safe area) when it goes. A window resized at run time, or a safe
/// area that changes, is applied on the next frame.
/// </summary>
public sealed class UISafeArea : MBWithLog
{
    private readonly DisposableBag _lifetimeDisposables = new();
    private readonly DisposableBag _bannerSubscription = new();
    private RectTransform? _panel;
    private Rect _safeAreaRect;
    private (int Width, int Height) _appliedFor;
    private bool _bannerActive;
    private BannerPosition _bannerPosition;
    private bool _tablet;

    /// <summary>The safe area last applied, in screen pixels from the bottom-left.</summary>
    public Rect SafeAreaRect => _safeAreaRect;

    /// <summary>Density-independent units to whole pixels (truncated) at the screen's dots per inch.</summary>
    public static int DpToPixel(int dp, float dpi) => (int)(dpi * dp / 160f);

    public int DpToPixel(int dp) => DpToPixel(dp, Screen.Dpi);

    /// <summary>Anchors the panel to <paramref name="r"/>, a rectangle in screen pixels; offsets stay as they are.</summary>
    public void ApplySafeArea(Rect r)
    {
        if (_panel == null) return;
        _safeAreaRect = r;
        _appliedFor = (Screen.Width, Screen.Height);
        var (w, h) = ((float)Screen.Width, (float)Screen.Height);
        _panel.AnchorMin = new Vector2(r.X / w, r.Y / h);
        _panel.AnchorMax = new Vector2((r.X + r.Width) / w, (r.Y + r.Height) / h);
    }

    /// <summary>Narrows the panel by a banner at the top or bottom; a banner that went away re-applies the safe area.</summary>
    public void UpdateOffset(bool bannerIsActive, BannerPosition position)
    {
        _bannerActive = bannerIsActive;
        _bannerPosition = position;
        if (_panel == null) return;
        if (!bannerIsActive)
        {
            ApplySafeArea(Screen.SafeArea);
            return;
        }

        if (position is BannerPosition.Centered or BannerPosition.CenterLeft or BannerPosition.CenterRight) return;
        var h = DpToPixel(_tablet ? 90 : 50);
        var screenHeight = (float)Screen.Height;
        if (position is BannerPosition.TopLeft or BannerPosition.TopCenter or BannerPosition.TopRight)
        {
            var top = 1f - h / screenHeight;
            if (top < _panel.AnchorMax.Y) _panel.AnchorMax = _panel.AnchorMax with { Y = top };
        }
        else
        {
            var bottom = h / screenHeight;
            if (bottom > _panel.AnchorMin.Y) _panel.AnchorMin = _panel.AnchorMin with { Y = bottom };
        }
    }

    protected override void OnCreated()
    {
        _panel = GetScript<RectTransform>();
        if (_panel == null)
        {
            LogError("Cannot apply the safe area: no rectangle was found on " + SceneObject.Name + ".");
            SceneObject.Destroy(SceneObject);
            return;
        }

        ApplySafeArea(Screen.SafeArea);
    }

    protected override void OnEnabled()
    {
        if (_panel == null) return;
        ScreenAdverts.OfCurrentRun.Current.Subscribe(this, static (ads, self) => self.Follow(ads)).AddTo(_lifetimeDisposables);
    }

    protected override void OnDisabled()
    {
        _lifetimeDisposables.Clear();
        _bannerSubscription.Clear();
    }

    protected override void OnLateUpdate()
    {
        // A resized window or a changed simulated notch: fit again, keeping the banner's share.
        if (_panel == null) return;
        if (_appliedFor == (Screen.Width, Screen.Height) && _safeAreaRect == Screen.SafeArea) return;
        ApplySafeArea(Screen.SafeArea);
        if (_bannerActive) UpdateOffset(true, _bannerPosition);
    }

    private void Follow(IScreenAdverts? ads)
    {
        _bannerSubscription.Clear();
        if (ads == null)
        {
            UpdateOffset(false, _bannerPosition);
            return;
        }

        _tablet = ads.IsTablet;
        ads.BannerIsActive.Subscribe((self: this, ads), static (active, s) => s.self.UpdateOffset(active, s.ads.BannerPosition)).AddTo(_bannerSubscription);
    }
}
