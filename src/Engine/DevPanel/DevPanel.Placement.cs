using Engine.Core;
using Engine.UI;

namespace Engine.DevPanel;

/// <summary>
/// Where the corner button goes: its size follows the UI's scale (the first root canvas's, or a
/// 1080-wide reference), and it takes the first spot along the top edge, right to left, then
/// along the bottom edge, that no enabled button of the canvases overlaps — the game's own
/// buttons are never hidden under it. The spot is worked out again when the canvases' layout
/// changes, not every frame.
/// </summary>
public sealed partial class DevPanel
{
    /// <summary>The button's size and margin in UI units (60 × 30 pixels on a 540-pixel-wide screen).</summary>
    private const float ButtonWidthUnits = 120f;
    private const float ButtonHeightUnits = 60f;
    private const float ButtonMarginUnits = 16f;

    private readonly List<Rect> _occupied = [];
    private Rect _toggleRect;
    private int _placedStamp = -1;
    private int _placedWidth = -1;
    private int _placedHeight = -1;
    private int _placedFrame = -1000;

    /// <summary>The button that opens and closes the panel: the top-right corner unless a canvas button is there.</summary>
    public Rect ToggleButtonRect
    {
        get
        {
            PlaceToggleButton();
            return _toggleRect;
        }
    }

    /// <summary>Pixels per UI unit: the scale the game's canvases are drawn at.</summary>
    private float UiScale()
    {
        var canvases = _runtime.TryGetService<CanvasSystem>();
        if (canvases != null)
        {
            var roots = canvases.RootCanvases;
            for (var i = 0; i < roots.Count; i++)
                if (roots[i].IsActiveAndEnabled) return roots[i].ScaleFactor;
        }

        return W / 1080f;
    }

    private void PlaceToggleButton()
    {
        var canvases = _runtime.TryGetService<CanvasSystem>();
        var stamp = canvases?.LayoutStamp ?? 0;
        var frame = _runtime.Time.FrameCount;
        // Layout stamps catch moved and resized buttons; a look twice a second catches buttons
        // that appear or disappear without a layout change.
        if (stamp == _placedStamp && (int)W == _placedWidth && (int)H == _placedHeight && frame - _placedFrame < 30) return;
        _placedStamp = stamp;
        _placedWidth = (int)W;
        _placedHeight = (int)H;
        _placedFrame = frame;

        var scale = MathF.Max(UiScale(), 0.25f);
        var w = ButtonWidthUnits * scale;
        var h = ButtonHeightUnits * scale;
        var m = ButtonMarginUnits * scale;
        CollectButtons(canvases);

        var top = new Rect(W - m - w, H - m - h, w, h);
        _toggleRect = top;
        for (var row = 0; row < 2; row++)
        {
            var y = row == 0 ? H - m - h : m;
            for (var x = W - m - w; x >= m - 0.5f; x -= w * 0.5f)
            {
                var candidate = new Rect(x, y, w, h);
                if (IsFree(candidate))
                {
                    _toggleRect = candidate;
                    return;
                }
            }
        }
    }

    private bool IsFree(Rect candidate)
    {
        for (var i = 0; i < _occupied.Count; i++)
            if (_occupied[i].Overlaps(candidate)) return false;
        return true;
    }

    /// <summary>The screen rectangles of the enabled selectables on drawn canvases.</summary>
    private void CollectButtons(CanvasSystem? canvases)
    {
        _occupied.Clear();
        if (canvases == null) return;
        canvases.EnsureStructure();
        var roots = canvases.RootCanvases;
        for (var r = 0; r < roots.Count; r++)
        {
            var root = roots[r];
            if (!root.IsDrawing) continue;
            var nodes = root.Nodes;
            for (var i = 0; i < nodes.Count; i++)
            {
                var rect = nodes[i].Rect;
                if (rect == null || !rect.IsActiveAndEnabled) continue;
                if (rect.SceneObject.GetScript<Selectable>() is { IsActiveAndEnabled: true })
                    _occupied.Add(rect.GetScreenRect());
            }
        }
    }
}
