namespace Kestrow.UI;

/// <summary>
/// The two typefaces of the screens: Bebas Neue for titles (shipped in assets/fonts) and the
/// engine's Roboto Bold for labels and numbers. A display font that cannot be read is logged
/// once and the titles fall back to Roboto, so a damaged install still shows every text.
/// </summary>
public static class UIFonts
{
    private static UiFont? _display;
    private static bool _displayTried;

    public static UiFont Body => UiFont.Default;

    public static UiFont Display
    {
        get
        {
            if (_display != null || _displayTried) return _display ?? UiFont.Default;
            _displayTried = true;
            var path = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "BebasNeue-Regular.otf");
            try
            {
                _display = UiFont.Load(path, 128);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Error($"[UIFonts]: the title font '{path}' could not be read ({e.Message}); titles use Roboto.");
            }

            return _display ?? UiFont.Default;
        }
    }
}
