using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Shares one painter among the run's overlays and creates it at the first frame that draws
/// (a window exists then). Overlays register at <see cref="FramePhase.Render"/> orders of 200
/// and above, after the canvases (100), so they are drawn over everything.
/// </summary>
internal sealed class OverlayRenderer : IEngineService
{
    private RaylibOverlayPainter? _painter;
    private EngineRuntime? _runtime;

    public const int AdvertOrder = 200;
    public const int DebuggerOrder = 210;
    public const int HapticsOrder = 220;
    public const int DevPanelOrder = 230;

    /// <summary>Null without a window.</summary>
    public OverlayPainter? Painter
    {
        get
        {
            if (_runtime is not { HasGraphics: true }) return null;
            return _painter ??= new RaylibOverlayPainter(_runtime);
        }
    }

    public void Attach(EngineRuntime runtime) => _runtime = runtime;

    public void Dispose()
    {
        if (_runtime is { HasGraphics: true }) _painter?.Dispose();
        _painter = null;
    }
}
