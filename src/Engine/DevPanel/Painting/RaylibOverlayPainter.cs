/*
 * Draws shapes and text through Raylib, whose y grows downwards, so each drawing call flips its
 * coordinates against the current screen height. The constructor settles on one font, and that
 * choice also decides the letter spacing and whether Dispose unloads it.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Draws overlays with Raylib's shapes and font functions, converting from the engine's
/// bottom-left origin at this boundary. Uses a system Roboto or DejaVu font when one is
/// installed, otherwise Raylib's built-in pixel font. Only created while a window exists.
/// </summary>
internal sealed class RaylibOverlayPainter : OverlayPainter, IDisposable
{
    /// <summary>
    /// Glyphs are rasterised once at this size and scaled to the requested one, hence the bilinear
    /// filter.
    /// </summary>
    private const int FontBaseSize = 48;

    private static readonly string[] FontCandidates =
    [
        "/usr/share/fonts/truetype/roboto/unhinted/RobotoTTF/Roboto-Regular.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    ];

    private readonly Font _font;
    private readonly bool _ownsFont;

    public RaylibOverlayPainter()
    {
        foreach (var path in FontCandidates)
        {
            if (!File.Exists(path)) continue;
            var font = Raylib.LoadFontEx(path, FontBaseSize, null, 0);
            // A texture id of 0 means there is no usable glyph texture, so the next path is tried.
            if (font.Texture.Id == 0) continue;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _font = font;
            _ownsFont = true;
            return;
        }

        // Raylib owns its default font, so _ownsFont stays false and Dispose leaves it alone.
        _font = Raylib.GetFontDefault();
    }

    public override int ScreenWidth => Raylib.GetScreenWidth();

    public override int ScreenHeight => Raylib.GetScreenHeight();

    /// <summary>
    /// Raylib wants the top-left corner: on an 800-pixel-high screen, y 10 with height 30 becomes
    /// 760.
    /// </summary>
    private Rectangle ToRaylib(Rect r) => new(r.X, ScreenHeight - r.Y - r.Height, r.Width, r.Height);

    private static Raylib_cs.Color ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public override void FillRect(Rect rect, Color color) => Raylib.DrawRectangleRec(ToRaylib(rect), ToRaylib(color));

    public override void FillRoundedRect(Rect rect, float radius, Color color)
    {
        var shorter = MathF.Min(rect.Width, rect.Height);
        if (shorter <= 0f) return;
        // Raylib takes roundness as a share of half the shorter side: radius 6 on a 40 by 24 box
        // gives 12 / 24 = 0.5. The check above prevents a division by zero.
        var roundness = Math.Clamp(radius * 2f / shorter, 0f, 1f);
        Raylib.DrawRectangleRounded(ToRaylib(rect), roundness, 8, ToRaylib(color));
    }

    public override void OutlineRect(Rect rect, float thickness, Color color) =>
        Raylib.DrawRectangleLinesEx(ToRaylib(rect), thickness, ToRaylib(color));

    public override void FillCircle(Vector2 centre, float radius, Color color) =>
        Raylib.DrawCircleV(new Vector2(centre.X, ScreenHeight - centre.Y), radius, ToRaylib(color));

    public override void Text(string text, Vector2 bottomLeft, float size, Color color)
    {
        var m = MeasureText(text, size);
        // Raylib places text by its top-left corner, so the measured height is subtracted as well
        // as the baseline offset. Measuring must use the same spacing as drawing.
        Raylib.DrawTextEx(_font, text, new Vector2(bottomLeft.X, ScreenHeight - bottomLeft.Y - m.Y), size, Spacing(size), ToRaylib(color));
    }

    public override Vector2 MeasureText(string text, float size) => Raylib.MeasureTextEx(_font, text, size, Spacing(size));

    private float Spacing(float size) => _ownsFont ? 0f : size / 10f;

    public void Dispose()
    {
        if (_ownsFont) Raylib.UnloadFont(_font);
    }
}
