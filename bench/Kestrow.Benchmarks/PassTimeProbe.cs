using System.Globalization;

namespace Kestrow.Benchmarks;

/// <summary>
/// GAME_PASSES=1: times each part of a windowed row's frame by waiting for the renderer at every
/// boundary (<see cref="PassTimes"/>): the pipeline's own passes, and, from handlers placed
/// between the frame's render handlers, the glow's blur and composite, the canvases and the
/// overlays. Waiting serialises the frame, so the parts add up to more than a normal frame; their
/// shares say where it goes. Prints one `#` line of means per row.
/// </summary>
internal sealed class PassTimeProbe : IDisposable
{
    private readonly EngineRuntime _runtime;
    private readonly RenderService _render;
    private readonly PassTimes _times = new();
    private readonly Marker[] _markers;

    private PassTimeProbe(EngineRuntime runtime, RenderService render)
    {
        _runtime = runtime;
        _render = render;
        _markers =
        [
            new Marker(_times, null, -1000),
            new Marker(_times, "after cameras", RenderService.CameraRenderOrder + 5),
            new Marker(_times, "glow blur", Kestrow.Components.GlowPrePass.RenderOrder + 5),
            new Marker(_times, "glow composite", Kestrow.Components.GlowCompose.RenderOrder + 5),
            new Marker(_times, "canvases", CanvasSystem.RenderOrder + 5),
            new Marker(_times, "overlays", 100_000),
        ];
        foreach (var m in _markers) runtime.Loop.Register(FramePhase.Render, m, m.Order);
        render.Pipeline!.Timing = _times;
    }

    public static PassTimeProbe? StartIfAsked(EngineRuntime runtime, RenderService render) =>
        Environment.GetEnvironmentVariable("GAME_PASSES") == "1" && render.Pipeline != null ? new PassTimeProbe(runtime, render) : null;

    public void Print(string size, string row)
    {
        var parts = new List<string>();
        double sum = 0;
        foreach (var (name, ms, wait) in _times.Means())
        {
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{name} {ms:0.00} ({wait:0.00})"));
            sum += ms;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"#   {size} {row} passes (ms a frame, each waited for, of it in brackets the wait for the renderer, {_times.Frames} frames, sum {sum:0.0}): {string.Join(", ", parts)}"));
    }

    public void Dispose()
    {
        if (_render.Pipeline != null) _render.Pipeline.Timing = null;
        foreach (var m in _markers) _runtime.Loop.Unregister(FramePhase.Render, m);
    }

    private sealed class Marker(PassTimes times, string? name, int order) : IFramePhaseHandler
    {
        public int Order => order;

        public void OnFramePhase(FramePhase phase)
        {
            if (name == null) times.BeginFrame();
            else times.Mark(name);
        }
    }
}
