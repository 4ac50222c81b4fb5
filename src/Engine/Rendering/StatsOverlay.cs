using System.Globalization;
using Engine.Core;
using Engine.Input;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>The render statistics in the window's corner, toggled with F3. Its text is rebuilt a few times a second, not every frame.</summary>
internal sealed class StatsOverlay
{
    private string _text = "";
    private double _nextRefresh;

    public IFramePhaseHandler Handler(RenderService service) => new OverlayHandler(this, service);

    private sealed class OverlayHandler(StatsOverlay overlay, RenderService service) : IFramePhaseHandler
    {
        public void OnFramePhase(FramePhase phase)
        {
            // Read through the input system, so an overlay that holds the input (an advert) also holds this key.
            var input = EngineRuntime.CurrentOrNull?.TryGetService<InputSystem>();
            if (input != null && input.GetKeyDown(Key.F3)) service.ShowStats = !service.ShowStats;
            if (!service.ShowStats) return;
            var now = Raylib.GetTime();
            if (now >= overlay._nextRefresh)
            {
                overlay._nextRefresh = now + 0.25;
                var s = service.Stats;
                overlay._text = string.Create(CultureInfo.InvariantCulture,
                    $"{s.FrameTimeMs:0.0} ms/frame ({(s.FrameTimeMs > 0 ? 1000 / s.FrameTimeMs : 0):0} fps)\nsubmit {s.SubmitCpuMs:0.00} ms\ndraw calls {s.DrawCalls}\ntriangles {s.Triangles}\nshadow casters {s.ShadowCasters}\nparticles {s.Particles}\nculled {s.CulledRenderers}");
            }

            Raylib.DrawRectangle(8, 8, 250, 150, new Raylib_cs.Color(0, 0, 0, 150));
            Raylib.DrawText(overlay._text, 16, 16, 18, new Raylib_cs.Color(255, 255, 255, 255));
        }
    }
}
