using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>Helpers for building UI objects in code (scene builders, templates, tests).</summary>
public static class UiObjects
{
    /// <summary>The object's rectangle, added if it has none (every UI element needs one).</summary>
    public static RectTransform RequireRect(SceneObject obj) => obj.GetScript<RectTransform>() ?? obj.AddScript<RectTransform>();

    /// <summary>A root canvas with a scaler (reference 1080 × 1920, matching the width) and a raycaster.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", float matchWidthOrHeight = 0f, int sortOrder = 0)
    {
        var obj = new SceneObject(name) { Layer = 5 };
        obj.AddScript<RectTransform>();
        var canvas = obj.AddScript<Canvas>();
        canvas.SortOrder = sortOrder;
        obj.AddScript<CanvasScaler>().MatchWidthOrHeight = matchWidthOrHeight;
        obj.AddScript<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A child element with a rectangle placed by its anchors, pivot, position and size.</summary>
    public static RectTransform CreateChild(Transform parent, string name, Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        return obj.AddScript<RectTransform>().Place(anchor, anchor, new Vector2(0.5f, 0.5f), anchoredPosition, size);
    }

    /// <summary>A child element stretched over its whole parent.</summary>
    public static RectTransform CreateStretched(Transform parent, string name)
    {
        var obj = new SceneObject(name, parent);
        return obj.AddScript<RectTransform>().Stretch();
    }

    /// <summary>Adds a script and returns it, for builder chains: <c>rect.With&lt;Image&gt;()</c>.</summary>
    public static T With<T>(this RectTransform rect) where T : SceneScript, new() => rect.SceneObject.AddScript<T>();
}

internal static class UiMath
{
    /// <summary>Axis-aligned bounds of a local rectangle after a transform.</summary>
    public static Rect Bounds(Rect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var c = Vector2.Transform(r.Max, m);
        var d = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>Where a ray from the rectangle's centre <paramref name="c"/> along unit <paramref name="d"/> leaves it.</summary>
    public static Vector2 EdgeFromCentre(Rect r, Vector2 c, Vector2 d)
    {
        var tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : r.Width * 0.5f / MathF.Abs(d.X);
        var ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : r.Height * 0.5f / MathF.Abs(d.Y);
        return c + d * MathF.Min(tx, ty);
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return Rect.FromMinMax(min, max);
    }
}
