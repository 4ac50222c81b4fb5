using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>A headless run with a portrait screen and helpers to build small canvases.</summary>
public abstract class UiHost : IDisposable
{
    protected UiHost(int width = 540, int height = 960) =>
        Host = new HeadlessHost(new EngineOptions { ScreenWidth = width, ScreenHeight = height });

    protected HeadlessHost Host { get; }

    protected InputSimulator Sim => Host.Input();

    public void Dispose() => Host.Dispose();

    /// <summary>A root canvas at 1080 × 1920 reference units, matching the width.</summary>
    protected static Canvas NewCanvas(string name = "Canvas", int sortOrder = 0) => UiObjects.CreateCanvas(name, 0f, sortOrder);

    /// <summary>An image centred at <paramref name="center"/> (canvas units from the lower-left corner).</summary>
    protected static T Add<T>(Transform parent, string name, Vector2 center, Vector2 size) where T : Graphic, new()
    {
        var rect = UiObjects.CreateChild(parent, name, Vector2.Zero, center, size);
        return rect.With<T>();
    }

    /// <summary>Screen pixels of a canvas point on a 540-wide screen (scale 0.5).</summary>
    protected static Vector2 Px(float x, float y) => new(x * 0.5f, y * 0.5f);
}
