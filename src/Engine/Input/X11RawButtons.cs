using System.Runtime.InteropServices;

namespace Engine.Input;

/// <summary>
/// Every mouse button press and release, in order, from the X server's raw input events
/// (XInput 2.2, on a connection of its own). Raylib only keeps each button's state at the
/// moment it polls, so a click that starts and ends between two polls leaves no trace there;
/// raw events are sent to every client that asks, beside the window's own events, and take
/// nothing away from them. Raw events carry no position and come from the whole screen: the
/// input source decides which belong to its window. Null from <see cref="TryOpen"/> where
/// there is no X server with XInput 2.2 (Wayland, other systems): then only button states
/// between polls are seen, as before.
/// </summary>
internal sealed partial class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int XEventSize = 192;

    // Offsets in XGenericEventCookie and XIRawEvent (LP64 Xlib).
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private IntPtr _event;

    private X11RawButtons(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _event = Marshal.AllocHGlobal(XEventSize);
    }

    /// <summary>Opens the reader on $DISPLAY, or null (with why) when raw button events are not available.</summary>
    public static X11RawButtons? TryOpen(out string problem)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            problem = "no X display";
            return null;
        }

        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero)
            {
                problem = "the X display cannot be opened";
                return null;
            }

            int major = 2, minor = 2;
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 2))
            {
                XCloseDisplay(display);
                problem = "the X server has no XInput 2.2";
                return null;
            }

            Span<byte> bits = stackalloc byte[4];
            bits[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            bits[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            unsafe
            {
                fixed (byte* b = bits)
                {
                    var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = bits.Length, Mask = (IntPtr)b };
                    XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
                }
            }

            XFlush(display);
            problem = "";
            return new X11RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"XInput is not installed ({e.Message})";
            return null;
        }
    }

    /// <summary>
    /// Appends the presses and releases that arrived since the last call, oldest first, as
    /// (raylib button index, down). Allocates nothing.
    /// </summary>
    public void Drain(List<(int Button, bool Down)> into)
    {
        if (_event == IntPtr.Zero) return;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event) != GenericEvent || Marshal.ReadInt32(_event, CookieExtension) != _opcode) continue;
            var type = Marshal.ReadInt32(_event, CookieEvType);
            if (type is not (XIRawButtonPress or XIRawButtonRelease)) continue;
            if (!XGetEventData(_display, _event)) continue;
            var detail = Marshal.ReadInt32(Marshal.ReadIntPtr(_event, CookieData), RawDetail);
            XFreeEventData(_display, _event);
            // X numbers buttons 1 left, 2 middle, 3 right (4-7 are the wheel); raylib 0 left, 1 right, 2 middle.
            var button = detail switch { 1 => 0, 2 => 2, 3 => 1, _ => -1 };
            if (button >= 0) into.Add((button, type == XIRawButtonPress));
        }
    }

    public void Dispose()
    {
        if (_event == IntPtr.Zero) return;
        XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
        _event = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, IntPtr eventReturn);

    [LibraryImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
