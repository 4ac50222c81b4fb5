using System.Numerics;
using Engine.Core;
using Raylib_cs;
using Color = Engine.Core.Color;

namespace Engine.UI;

/// <summary>
/// Draws overlays with Raylib's shapes and text functions, converting from the engine's
/// bottom-left origin at this boundary. Text is in the canvases' own font
/// (<see cref="UiFont.Default"/>, embedded Roboto), through the same atlas, so an overlay reads
/// like the rest of the UI on every machine. Only created while a window exists.
/// </summary>
internal sealed class RaylibOverlayPainter : OverlayPainter, IDisposable
{
    private readonly EngineRuntime _runtime;

    public RaylibOverlayPainter(EngineRuntime runtime) => _runtime = runtime;

    // Fetched per call: the atlas is uploaded once per window, and a run may outlive its first one in tests.
    private Font Font
    {
        get
        {
            var font = UiFont.Default.AsRaylibFont(_runtime.GetService<CanvasSystem>().Renderer);
            return font.Texture.Id != 0 ? font : Raylib.GetFontDefault();
        }
    }

    public override int ScreenWidth => Raylib.GetScreenWidth();

    public override int ScreenHeight => Raylib.GetScreenHeight();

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
        var roundness = Math.Clamp(radius * 2f / shorter, 0f, 1f);
        Raylib.DrawRectangleRounded(ToRaylib(rect), roundness, 8, ToRaylib(color));
    }

    public override void OutlineRect(Rect rect, float thickness, Color color) =>
        Raylib.DrawRectangleLinesEx(ToRaylib(rect), thickness, ToRaylib(color));

    public override void FillCircle(Vector2 centre, float radius, Color color) =>
        Raylib.DrawCircleV(new Vector2(centre.X, ScreenHeight - centre.Y), radius, ToRaylib(color));

    public override void Text(string text, Vector2 bottomLeft, float size, Color color)
    {
        var font = Font;
        var m = Raylib.MeasureTextEx(font, text, size, 0f);
        Raylib.DrawTextEx(font, text, new Vector2(bottomLeft.X, ScreenHeight - bottomLeft.Y - m.Y), size, 0f, ToRaylib(color));
    }

    public override Vector2 MeasureText(string text, float size) => Raylib.MeasureTextEx(Font, text, size, 0f);

    public void Dispose()
    {
        // The font belongs to the canvases' renderer, which releases its texture with the window.
    }
}
