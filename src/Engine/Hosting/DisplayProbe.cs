using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// Asks Xlib whether a display can be opened. Raylib's window creation kills the process when
/// it cannot, so the window host checks first.
/// </summary>
public static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    // The first connection that answers stays open for the life of the process. Xvfb resets when
    // its last client disconnects, and while it resets new connections fail: a process that
    // closes one window and opens the next (window tests, benchmarks) would hit that gap.
    private static IntPtr _keepAlive;

    /// <summary>True when $DISPLAY names an X display that answers.</summary>
    public static bool CanOpenDisplay(out string reason)
    {
        if (!OperatingSystem.IsLinux())
        {
            reason = "";
            return true;
        }

        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            reason = "DISPLAY is not set";
            return false;
        }

        try
        {
            var d = XOpenDisplay(name);
            if (d == IntPtr.Zero)
            {
                reason = $"the X display '{name}' cannot be opened";
                return false;
            }

            if (_keepAlive == IntPtr.Zero) _keepAlive = d;
            else XCloseDisplay(d);
            reason = "";
            return true;
        }
        catch (DllNotFoundException)
        {
            reason = "libX11 is not installed";
            return false;
        }
    }
}
