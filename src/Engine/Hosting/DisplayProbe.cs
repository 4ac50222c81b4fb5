using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// Asks Xlib whether a display can be opened. Raylib's window creation kills the process when
/// it cannot, so the window host checks first.
/// </summary>
/// <remarks>
/// The first connection that answers is kept open for the life of the process. An X server
/// such as Xvfb resets itself when its last client disconnects, and a window opened during
/// that reset fails to connect and takes the process down; holding one connection means
/// closing a window (tests open several in one process) never leaves the server without
/// clients.
/// </remarks>
public static partial class DisplayProbe
{
    private static readonly Lock Gate = new();
    private static IntPtr _heldDisplay;
    private static string? _heldName;

    /// <summary>The connection kept open by the last successful probe (zero before one).</summary>
    internal static IntPtr HeldDisplay
    {
        get
        {
            lock (Gate) return _heldDisplay;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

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
            lock (Gate)
            {
                if (_heldDisplay != IntPtr.Zero && _heldName == name)
                {
                    reason = "";
                    return true;
                }

                var d = XOpenDisplay(name);
                if (d == IntPtr.Zero)
                {
                    reason = $"the X display '{name}' cannot be opened";
                    return false;
                }

                if (_heldDisplay != IntPtr.Zero) XCloseDisplay(_heldDisplay);
                _heldDisplay = d;
                _heldName = name;
                reason = "";
                return true;
            }
        }
        catch (DllNotFoundException)
        {
            reason = "libX11 is not installed";
            return false;
        }
    }
}
