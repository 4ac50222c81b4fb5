namespace Engine.Hosting;

/// <summary>How the window host opens its window.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Kestrow";
    public bool Resizable { get; init; } = true;
    public int TargetFps { get; init; } = 60;
    public bool Msaa { get; init; } = true;

    /// <summary>Hide the window (tests under a virtual display).</summary>
    public bool Hidden { get; init; }

    /// <summary>Colour the frame is cleared to before the cameras draw.</summary>
    public Color ClearColor { get; init; } = new(0.53f, 0.72f, 0.93f);
}
