using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// The part of the desktop a window can use: the window manager's work area (the screen less its
/// panels and docks, `_NET_WORKAREA`), or the whole screen when no window manager publishes one
/// (a bare X server such as Xvfb). Read through the display connection <see cref="DisplayProbe"/> keeps.
/// </summary>
public static partial class DesktopWorkArea
{
    private const long AnyPropertyType = 0;
    private const int Success = 0;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, [MarshalAs(UnmanagedType.Bool)] bool delete, IntPtr requestedType,
        out IntPtr actualType, out int actualFormat, out ulong itemCount, out ulong bytesAfter, out IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    /// <summary>The usable width and height in pixels, or false when the desktop cannot be asked.</summary>
    public static bool TryGetSize(out int width, out int height)
    {
        width = height = 0;
        if (!OperatingSystem.IsLinux()) return false;
        var display = DisplayProbe.HeldDisplay;
        if (display == IntPtr.Zero) return false;
        try
        {
            var screen = XDefaultScreen(display);
            width = XDisplayWidth(display, screen);
            height = XDisplayHeight(display, screen);
            if (TryWorkArea(display, out var w, out var h))
            {
                width = Math.Min(width, w);
                height = Math.Min(height, h);
            }

            return width > 0 && height > 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// A window of the wanted size, shrunk (keeping its proportions) until it and its frame fit
    /// a desktop of the given usable size; never grown. <paramref name="frame"/> is the height
    /// left for the title bar and a margin.
    /// </summary>
    public static (int Width, int Height) Fit(int wantedWidth, int wantedHeight, int usableWidth, int usableHeight, int frame = 64)
    {
        if (wantedWidth <= 0 || wantedHeight <= 0 || usableWidth <= 0 || usableHeight <= 0) return (wantedWidth, wantedHeight);
        var scale = Math.Min(1.0, Math.Min((usableWidth - frame / 2.0) / wantedWidth, (usableHeight - frame) / (double)wantedHeight));
        if (scale >= 1.0) return (wantedWidth, wantedHeight);
        var height = Math.Max(64, (int)Math.Floor(wantedHeight * scale));
        var width = Math.Max(64, (int)Math.Round(height * (wantedWidth / (double)wantedHeight)));
        return (width, height);
    }

    private static bool TryWorkArea(IntPtr display, out int width, out int height)
    {
        width = height = 0;
        var atom = XInternAtom(display, "_NET_WORKAREA", true);
        if (atom == IntPtr.Zero) return false;
        if (XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 4, false, (IntPtr)AnyPropertyType, out _, out var format, out var count, out _, out var data) != Success) return false;
        try
        {
            // Format-32 properties come back as C longs, one per item: x, y, width, height of the first desktop.
            if (data == IntPtr.Zero || format != 32 || count < 4) return false;
            width = (int)Marshal.ReadInt64(data, 2 * sizeof(long));
            height = (int)Marshal.ReadInt64(data, 3 * sizeof(long));
            return width > 0 && height > 0;
        }
        finally
        {
            if (data != IntPtr.Zero) XFree(data);
        }
    }
}
