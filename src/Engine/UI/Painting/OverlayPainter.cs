using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The small immediate-mode drawing surface of the engine's overlays (adverts, dev panel,
/// haptics indicator). Coordinates are screen pixels with the origin at the bottom-left, like
/// the rest of the engine; a rectangle's X, Y is its bottom-left corner and text is placed by
/// the bottom-left of its line box. Drawing needs a window; tests record the calls instead.
/// </summary>
internal abstract class OverlayPainter
{
    public abstract int ScreenWidth { get; }

    public abstract int ScreenHeight { get; }

    public abstract void FillRect(Rect rect, Color color);

    public abstract void FillRoundedRect(Rect rect, float radius, Color color);

    public abstract void OutlineRect(Rect rect, float thickness, Color color);

    public abstract void FillCircle(Vector2 centre, float radius, Color color);

    public abstract void Text(string text, Vector2 bottomLeft, float size, Color color);

    public abstract Vector2 MeasureText(string text, float size);

    /// <summary>Text centred in <paramref name="box"/>.</summary>
    public void TextCentred(string text, Rect box, float size, Color color)
    {
        var m = MeasureText(text, size);
        Text(text, new Vector2(box.X + (box.Width - m.X) * 0.5f, box.Y + (box.Height - m.Y) * 0.5f), size, color);
    }

    /// <summary>Text vertically centred in <paramref name="box"/>, <paramref name="inset"/> from its left edge.</summary>
    public void TextLeft(string text, Rect box, float size, Color color, float inset = 6f)
    {
        var m = MeasureText(text, size);
        Text(text, new Vector2(box.X + inset, box.Y + (box.Height - m.Y) * 0.5f), size, color);
    }
}
