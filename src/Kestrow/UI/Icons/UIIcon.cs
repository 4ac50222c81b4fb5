namespace Kestrow.UI;

/// <summary>
/// Shows one of the game's icons in the image on its object, rasterised at the size the image
/// covers on screen (rounded up to 16 pixels), and again when that size changes (a resized
/// window): the icon is never stretched from a smaller raster, so it stays crisp.
/// </summary>
public sealed class UIIcon : SceneScript
{
    private Image? _image;
    private UIIcons.Kind _kind;
    private int _pixels;

    public UIIcons.Kind Kind
    {
        get => _kind;
        set
        {
            if (_kind == value && _image?.Sprite != null) return;
            _kind = value;
            _pixels = 0;
            // An icon in a template being built (or probed) is drawn when it comes to life, at
            // the size it is shown at then: not first at the size the unscaled template has.
            if (IsActiveAndEnabled) Refresh();
        }
    }

    /// <summary>Adds an image showing <paramref name="kind"/> to <paramref name="rect"/>.</summary>
    public static Image On(RectTransform rect, UIIcons.Kind kind, Color? color = null)
    {
        var image = rect.SceneObject.GetScript<Image>() ?? rect.With<Image>();
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        if (color is { } c) image.Color = c;
        var icon = rect.With<UIIcon>();
        icon._image = image;
        icon.Kind = kind;
        return image;
    }

    protected override void OnEnabled() => Refresh();

    protected override void OnLateUpdate() => Refresh();

    /// <summary>
    /// Rasterises the icon now, hidden or not, at every size it covers on screen while its scale
    /// runs from <paramref name="smallestScale"/> to its present one: an icon that first shows in
    /// play (a marker, a flying coin) is drawn as its panel loads, not on the frame it appears.
    /// </summary>
    public void Prepare(float smallestScale = 1f)
    {
        _image ??= GetScript<Image>();
        if (_image == null) return;
        var side = ScreenSide(_image);
        var smallest = PixelsFor(side * Math.Clamp(smallestScale, 0f, 1f));
        var largest = PixelsFor(side);
        for (var pixels = smallest; pixels <= largest; pixels += 16) UIIcons.Get(_kind, pixels);
    }

    private static float ScreenSide(Image image)
    {
        var size = image.RectTransform.GetScreenRect().Size;
        return MathF.Max(size.X, size.Y);
    }

    private static int PixelsFor(float side) => Math.Max(16, ((int)MathF.Ceiling(side) + 15) / 16 * 16);

    private void Refresh()
    {
        _image ??= GetScript<Image>();
        if (_image == null) return;
        var pixels = PixelsFor(ScreenSide(_image));
        if (pixels == _pixels) return;
        _pixels = pixels;
        _image.Sprite = UIIcons.Get(_kind, pixels);
    }

    /// <summary>The raster size now shown (0 before the first refresh).</summary>
    public int Pixels => _pixels;

}
