using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Logging;
using Engine.Storage;

namespace Engine.Hosting;

/// <summary>
/// Reports a lost X server (it was stopped, or the connection to it broke). Xlib ends the process
/// from inside whatever call noticed it, with one line on standard error and nothing in the
/// game's log; this handler runs first: it writes the loss to the run's log (even while logging
/// is off) and saves the preferences while the process still can, then leaves the ending to Xlib.
/// Installed only where the window really is an X11 one (Linux with libX11 loaded).
/// </summary>
public static unsafe partial class XServerLoss
{
    private static EngineRuntime? _run;
    private static bool _installed;

    /// <summary>Follows <paramref name="run"/>, the window's run, until another takes its place.</summary>
    public static void Watch(EngineRuntime run)
    {
        ArgumentNullException.ThrowIfNull(run);
        _run = run;
        if (_installed || !OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            _ = SetIOErrorHandler(&OnConnectionLost);
            _installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not an X11 window (or no libX11): there is no connection to lose.
        }
    }

    [UnmanagedCallersOnly]
    private static int OnConnectionLost(IntPtr display)
    {
        try
        {
            var run = _run;
            if (run == null || run.HasEnded) return 0;
            run.LogHub.WriteAlways(LogLevel.Error, $"The connection to the X server '{Environment.GetEnvironmentVariable("DISPLAY")}' was lost (the server stopped or the link broke); the game ends now.");
            run.TryGetService<PrefsService>()?.Store.Save();
        }
        catch (Exception)
        {
            // Nothing may escape into Xlib; the process ends either way.
        }

        return 0;
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XSetIOErrorHandler")]
    private static partial IntPtr SetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);
}
