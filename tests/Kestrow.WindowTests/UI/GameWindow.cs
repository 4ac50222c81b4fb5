using Kestrow.AppCore;
using Kestrow.UI;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI;
using Tollmark.Core.UI.Manager;

namespace Kestrow.WindowTests.UI;

/// <summary>The whole game in a real window of a given size, on a fixed frame time, up to the main menu.</summary>
internal sealed class GameWindow : IDisposable
{
    private readonly string _dataDir;

    private GameWindow(WindowHost host, string dataDir) => (Host, _dataDir) = (host, dataDir);

    public WindowHost Host { get; }

    public UIManager Manager => Managers.Resolve<UIManager>()!;

    public static GameWindow? Open(int width, int height, out string? error, Engine.Core.ScreenInsets insets = default)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "kestrow-window-tests", "data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var host = WindowHost.TryCreate(
            new EngineOptions { LogToConsole = false, DataDirectory = dataDir },
            new WindowOptions { Width = width, Height = height, Hidden = false, Msaa = false, TargetFps = 0, FixedFrameTime = 1f / 60f },
            out error);
        if (host == null) return null;
        host.Runtime.Screen.Insets = insets;
        var window = new GameWindow(host, dataDir);
        LoaderScene.Start(host.Runtime);
        window.RunUntil(() => Managers.Resolve<UIManager>() is { } m && m.CurrentWindow.CurrentValue is UIWMain { IsDrawn: true } && m.FadeAlpha < 0.01f, 600);
        host.RunFrames(10);
        return window;
    }

    /// <summary>Where the screenshots go (kept after the run, to look at).</summary>
    public static string ShotsFolder { get; } = Path.Combine(Path.GetTempPath(), "kestrow-window-tests", "screens-" + Environment.ProcessId);

    public T Screen<T>() where T : UIEntity => Manager.ResolveUIEntity<T>()!;

    public void RunUntil(Func<bool> condition, int maxFrames)
    {
        // The condition is checked again after the loop, so one met by the very last frame still
        // passes.
        for (var i = 0; i < maxFrames && !condition(); i++) Host.RunFrame();
        Assert.True(condition(), "timed out");
    }

    /// <summary>
    /// A part of a frame is rounded up to a whole one: 0.45 seconds gives 27 frames.
    /// </summary>
    public void RunSeconds(float seconds) => Host.RunFrames((int)MathF.Ceiling(seconds * 60f));

    public PngImage Take(string name)
    {
        // One folder per test process: several checkouts may run these tests on one machine at once.
        var path = Path.Combine(ShotsFolder, $"screens-{name}.png");
        Directory.CreateDirectory(ShotsFolder);
        if (File.Exists(path)) File.Delete(path);
        Host.RequestScreenshot(path);
        Host.RunFrame();
        return PngImage.Load(path);
    }

    public void Dispose()
    {
        // The host goes first, because it works in the folder deleted next.
        Host.Dispose();
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
            // The log may still be open on a slow file system; the temp folder is cleaned later.
        }
    }
}
