using System.Numerics;

namespace Kestrow.UI;

/// <summary>Where a point of the world shows on a screen-filling rectangle.</summary>
public static class UIWorldPoint
{
    /// <summary>
    /// The point's place in <paramref name="rect"/> (its own units, from its lower-left corner),
    /// kept a little inside its edges; false when there is no camera or the point is behind it.
    /// </summary>
    public static bool ToRect(Camera? camera, RectTransform? rect, Vector3 world, out Vector2 at)
    {
        at = default;
        if (camera == null || rect == null) return false;
        var v = camera.WorldToViewportPoint(world);
        if (v.Z <= 0f) return false;
        var size = rect.Rect.Size;
        var x = Math.Clamp(v.X, 0.08f, 0.92f);
        // Below the combo count and the progress bar at the top of the screen.
        var y = Math.Clamp(v.Y, 0.08f, 0.78f);
        at = new Vector2(x * size.X, y * size.Y);
        return true;
    }
}
