using Engine.Core;

namespace Engine.Ads;

/// <summary>
/// Where the advert overlays sit on a screen, in engine screen pixels (origin bottom-left).
/// Sizes are in density-independent pixels: one dp is dpi/160 pixels, and never less than one
/// pixel, so a desktop window at 96 dpi shows the banner at its phone size in pixels.
/// </summary>
public static class AdLayout
{
    public const float BannerHeightDp = 50f;
    public const float TabletBannerHeightDp = 90f;
    public const float BannerWidthDp = 320f;
    public const float TabletBannerWidthDp = 728f;

    public static float PixelsPerDp(float dpi) => MathF.Max(1f, dpi / 160f);

    /// <summary>The full-width strip a banner occupies inside the safe area.</summary>
    public static Rect BannerStrip(BannerPosition position, Rect safeArea, float dpi, bool tablet)
    {
        var h = (tablet ? TabletBannerHeightDp : BannerHeightDp) * PixelsPerDp(dpi);
        var y = position switch
        {
            BannerPosition.TopLeft or BannerPosition.TopCenter or BannerPosition.TopRight => safeArea.YMax - h,
            BannerPosition.Centered or BannerPosition.CenterLeft or BannerPosition.CenterRight => safeArea.Y + (safeArea.Height - h) * 0.5f,
            _ => safeArea.Y,
        };
        return new Rect(safeArea.X, y, safeArea.Width, h);
    }

    /// <summary>The advert itself inside its strip: 320 dp wide (728 on a tablet), at the position's side.</summary>
    public static Rect BannerCreative(BannerPosition position, Rect strip, float dpi, bool tablet)
    {
        var w = MathF.Min(strip.Width, (tablet ? TabletBannerWidthDp : BannerWidthDp) * PixelsPerDp(dpi));
        var x = position switch
        {
            BannerPosition.TopLeft or BannerPosition.CenterLeft or BannerPosition.BottomLeft => strip.X,
            BannerPosition.TopRight or BannerPosition.CenterRight or BannerPosition.BottomRight => strip.XMax - w,
            _ => strip.X + (strip.Width - w) * 0.5f,
        };
        return new Rect(x, strip.Y, w, strip.Height);
    }

    /// <summary>The close button of a full-screen advert: top-right corner of the safe area.</summary>
    public static Rect CloseButton(Rect safeArea, float dpi)
    {
        var size = 40f * PixelsPerDp(dpi);
        var margin = 12f * PixelsPerDp(dpi);
        return new Rect(safeArea.XMax - margin - size * 2.2f, safeArea.YMax - margin - size, size * 2.2f, size);
    }

    /// <summary>The close button of the mediation debugger.</summary>
    public static Rect DebuggerCloseButton(Rect safeArea, float dpi) => CloseButton(safeArea, dpi);
}
