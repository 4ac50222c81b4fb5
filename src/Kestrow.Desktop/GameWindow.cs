using Kestrow.AppCore;

namespace Kestrow.Desktop;

/// <summary>
/// The window the game opens, from the command line and what the player chose before: one place,
/// so the benchmarks measure the window a player gets.
/// </summary>
internal static class GameWindow
{
    /// <summary>The frame rate cap when neither the command line nor an earlier run chose one.</summary>
    public const int DefaultFps = 60;

    /// <summary>
    /// The window for <paramref name="options"/>: the size asked for, edges smoothed by a post pass
    /// (multisampling costs a software rasteriser more than the whole frame's budget allows at
    /// phone sizes, and cannot be taken back from a window once it is made), the render scale
    /// governor unless a scale or a fixed frame time is given, and the frame rate cap of --fps, else
    /// the one saved, else 60; no cap means no vsync either.
    /// </summary>
    public static WindowOptions Options(LaunchOptions options, DisplaySettings saved)
    {
        var defaults = new WindowOptions();
        var fps = options.Fps ?? saved.Fps ?? DefaultFps;
        return defaults with
        {
            Title = GameInfo.Title,
            Width = options.WindowWidth ?? defaults.Width,
            Height = options.WindowHeight ?? defaults.Height,
            // The default size gives way to a small screen; a size asked for is kept exactly.
            FitToDesktop = options.WindowWidth == null,
            ClearColor = LoaderScene.Background,
            FixedFrameTime = options.FrameTime,
            AutoRenderScale = options.AutoRenderScale,
            Msaa = false,
            AntiAliasing = AntiAliasing.Fxaa,
            TargetFps = fps,
            VSync = fps != 0,
        };
    }

    /// <summary>
    /// Tells the game the window's frame rate cap, which its start-up sets when the menu shows
    /// (loading before it runs uncapped); call once the window is open.
    /// </summary>
    public static void Opened(WindowHost host) => Opened(host.Runtime, host.Window.TargetFps);

    public static void Opened(EngineRuntime runtime, int fps)
    {
        AppLaunchSettings.TargetFrameRate = fps;
        runtime.Time.TargetFrameRate = 0;
    }

    /// <summary>Keeps a cap given on the command line for later runs (the rest of the file as it was).</summary>
    public static void SaveChoices(LaunchOptions options, DisplaySettings saved, string dataDirectory, Action<string> warn)
    {
        if (options.Fps is not { } fps || saved.Fps == fps) return;
        (saved with { Fps = fps }).Save(dataDirectory, warn);
    }
}
