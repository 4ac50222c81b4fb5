/*
 * Derives screen rectangles on demand from the screen size, the row list and the scroll offset,
 * with y growing upwards. Rows hang below the header inside PanelRect, and value boxes are cut
 * from rows. TargetAt turns a point into one int: a row index from 0 up, or a negative code for
 * the toggle, close button or background.
 */
using Engine.Core;
using Engine.Input;

namespace Engine.DevPanel;

public sealed partial class DevPanel
{
    public const float RowHeight = 30f;
    public const float HeaderHeight = 36f;
    private const float Margin = 8f;
    private const int NoTarget = CaptureClick.None;
    private const int ToggleTarget = -1;
    private const int CloseTarget = -2;
    private const int PanelBackgroundTarget = -3;

    private float W => _runtime.Screen.Width;

    private float H => _runtime.Screen.Height;

    /// <summary>The panel's area on screen.</summary>
    public Rect PanelRect
    {
        get
        {
            var width = MathF.Min(W - 2 * Margin - 70f, 420f);
            // Ten rows want 36 + 300 + 8 = 344 pixels; on a shorter screen the height is capped
            // and scrolling reaches the rest.
            var height = MathF.Min(H - 2 * Margin, HeaderHeight + _rows.Count * RowHeight + Margin);
            return new Rect(Margin, H - Margin - height, width, height);
        }
    }

    public Rect CloseButtonRect
    {
        get
        {
            var p = PanelRect;
            return new Rect(p.XMax - 34f, p.YMax - HeaderHeight + 3f, 30f, 30f);
        }
    }

    /// <summary>The line of an entry (or of a category header with <paramref name="index"/>).</summary>
    public Rect RowRect(int index)
    {
        var p = PanelRect;
        // Row 0 sits directly under the header at scroll 0. A larger scroll lifts the rows,
        // bringing later ones into view.
        return new Rect(p.X + 4f, p.YMax - HeaderHeight - (index + 1) * RowHeight + _scroll, p.Width - 8f, RowHeight - 2f);
    }

    public Rect RowRect(DevPanelEntry entry) => RowRect(IndexOf(entry));

    /// <summary>The value box or button of an entry: the right part of its line.</summary>
    public Rect ValueRect(DevPanelEntry entry) => ValueRect(IndexOf(entry));

    private Rect ValueRect(int index)
    {
        var r = RowRect(index);
        var w = r.Width * 0.45f;
        return new Rect(r.XMax - w, r.Y + 2f, w - 2f, r.Height - 4f);
    }

    /// <summary>The entries in the order they are shown (category headers are null).</summary>
    public IEnumerable<DevPanelEntry?> RowEntries => _rows.Select(static r => r.Entry);

    private int IndexOf(DevPanelEntry entry)
    {
        // Headers hold a null entry, so they never match here.
        for (var i = 0; i < _rows.Count; i++)
            if (_rows[i].Entry == entry) return i;
        throw new ArgumentException($"'{entry.Name}' is not listed in the panel.", nameof(entry));
    }

    private bool RowVisible(int index)
    {
        var r = RowRect(index);
        var p = PanelRect;
        // A row cut off by more than a pixel counts as hidden, so TargetAt won't return it.
        return r.Y >= p.Y - 1f && r.YMax <= p.YMax - HeaderHeight + 1f;
    }

    private float MaxScroll => MathF.Max(0f, HeaderHeight + _rows.Count * RowHeight + Margin - PanelRect.Height);

    private int TargetAt(System.Numerics.Vector2 p)
    {
        // The toggle works while the panel is closed, so it is tested before IsOpen; the
        // background comes last because it contains the rows.
        if (ToggleButtonRect.Contains(p)) return ToggleTarget;
        if (!IsOpen) return NoTarget;
        if (CloseButtonRect.Contains(p)) return CloseTarget;
        for (var i = 0; i < _rows.Count; i++)
            if (RowVisible(i) && RowRect(i).Contains(p)) return i;
        return PanelRect.Contains(p) ? PanelBackgroundTarget : NoTarget;
    }

    private void ScrollToShow(int index)
    {
        var r = RowRect(index);
        var p = PanelRect;
        var top = p.YMax - HeaderHeight;
        // With the panel's bottom at 8 and a row at -20, scroll grows by 32 and the row lands at
        // 12.
        if (r.YMax > top) _scroll -= r.YMax - top;
        else if (r.Y < p.Y) _scroll += p.Y - r.Y + 4f;
        _scroll = Math.Clamp(_scroll, 0f, MaxScroll);
    }
}
