using Kestrow.WindowTests.Support;

namespace Kestrow.WindowTests;

/// <summary>The set-up window tests share: a data directory of their own and a window host on it.</summary>
public static class WindowTestHost
{
    /// <summary>The game's window as the game tests play it: exact pixels (no multisampling) and 1/60 s frames.</summary>
    public static WindowOptions Game => new() { Msaa = false, FixedFrameTime = 1f / 60f };

    /// <summary>A visible phone-shaped window that cannot be resized, frames as fast as drawn and 1/60 s each.</summary>
    public static WindowOptions Portrait => new() { Width = 540, Height = 960, Hidden = false, Resizable = false, Msaa = false, TargetFps = 0, FixedFrameTime = 1f / 60f };

    /// <summary>A fresh directory under the temporary folder, named <paramref name="prefix"/> and a unique suffix, created.</summary>
    public static string NewDataDirectory(string prefix = "")
    {
        var dir = Path.Combine(Path.GetTempPath(), "kestrow-window-tests", prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// A window host keeping its data in <paramref name="dataDirectory"/> and logging nowhere but
    /// its sinks. Without a display or a window the test is skipped, or fails where window tests
    /// are required (<see cref="WindowTestDisplay"/>).
    /// </summary>
    public static WindowHost Open(string dataDirectory, WindowOptions window)
    {
        WindowTestDisplay.Require();
        var host = WindowHost.TryCreate(new EngineOptions { LogToConsole = false, DataDirectory = dataDirectory }, window, out var error);
        WindowTestDisplay.RequireWindow(host, error);
        return host;
    }

    /// <summary>The <see cref="Portrait"/> window of a test that keeps its screenshots in <paramref name="shotDirectory"/> and its data in a folder there.</summary>
    public static WindowHost OpenPortrait(string shotDirectory)
    {
        Directory.CreateDirectory(shotDirectory);
        return Open(Path.Combine(shotDirectory, "data"), Portrait);
    }

    /// <summary>A pointer and key simulator, installed as <paramref name="host"/>'s input source.</summary>
    public static InputSimulator SimulateInput(WindowHost host)
    {
        var input = new InputSimulator();
        host.Runtime.GetService<InputSystem>().Source = input;
        return input;
    }
}
