using Engine.Core;
using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>How the window host opens its window.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>
    /// Shrink <see cref="Width"/> × <see cref="Height"/>, keeping its proportions, until the window
    /// fits the desktop's work area (a size the user asked for exactly leaves this off).
    /// </summary>
    public bool FitToDesktop { get; init; }
    /// <summary>The window's title; null shows the run's <see cref="EngineOptions.ApplicationName"/>.</summary>
    public string? Title { get; init; }
    public bool Resizable { get; init; } = true;
    public int TargetFps { get; init; } = 60;
    /// <summary>Multisample anti-aliasing (4×), asked for when the window is made; on by default.</summary>
    public bool Msaa { get; init; } = true;

    /// <summary>
    /// With <see cref="Msaa"/>, the frame rate under which anti-aliasing is turned off for the rest
    /// of the run (judged over two-second stretches of real time); 0 keeps it on whatever the rate.
    /// </summary>
    public float MsaaMinimumFps { get; init; } = 40f;

    /// <summary>
    /// When set, every frame advances the clocks by exactly this many seconds instead of the
    /// time that really passed: windowed tests and recordings play out the same on a fast
    /// machine and a slow one. Null (the default) follows real time.
    /// </summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>
    /// Lets a <see cref="RenderScaleGovernor"/> choose the 3D pass's render scale to hold the
    /// target frame rate (down to <see cref="RenderScaleFloor"/>); the host then paces frames
    /// itself, so it can tell how long a frame took to make apart from the wait. Off: the
    /// render settings' scale is left as set.
    /// </summary>
    public bool AutoRenderScale { get; init; }

    /// <summary>The lowest render scale <see cref="AutoRenderScale"/> goes to.</summary>
    public float RenderScaleFloor { get; init; } = RenderScaleGovernor.DefaultFloor;

    /// <summary>
    /// Edge smoothing drawn as a post pass (<see cref="RenderSettingsState.AntiAliasing"/>, set when
    /// the window opens); unlike <see cref="Msaa"/> it costs nothing once the render scale is
    /// lowered, since it runs only at full scale. None by default.
    /// </summary>
    public AntiAliasing AntiAliasing { get; init; }

    /// <summary>Waits for the display's refresh before showing a frame (on by default); a frame rate cap still applies.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>
    /// With <see cref="AutoRenderScale"/>, the governor starts from the scale saved in the data
    /// directory's <see cref="DisplaySettings"/> and saves the one it settled at when the window
    /// closes (on by default).
    /// </summary>
    public bool RememberRenderScale { get; init; } = true;

    /// <summary>Hide the window (tests under a virtual display).</summary>
    public bool Hidden { get; init; }

    /// <summary>Colour the frame is cleared to before the cameras draw.</summary>
    public Color ClearColor { get; init; } = new(0.53f, 0.72f, 0.93f);
}
