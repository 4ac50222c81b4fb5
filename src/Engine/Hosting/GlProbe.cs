using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// Checks, before any window exists, that the X display offers GLX and an OpenGL 3.3 core
/// context. Raylib's window library crashes the process (no message, no log) when it cannot
/// get one, so the window host asks first and explains what is missing.
/// </summary>
/// <remarks>
/// The probe creates a throw-away 3.3 core context on the display connection that
/// <see cref="DisplayProbe"/> holds, with an X error handler installed for the duration: a
/// server that refuses the context answers with an X error, which Xlib's default handler
/// turns into an exit of the whole process. The answer is kept for the life of the process
/// (the display and its drivers do not change under a running program).
/// </remarks>
public static unsafe partial class GlProbe
{
    private const string LibGl = "libGL.so.1";
    private const string LibX11 = "libX11.so.6";

    private const int GlxXRenderable = 0x8012;
    private const int GlxDrawableType = 0x8010;
    private const int GlxWindowBit = 0x1;
    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaBit = 0x1;
    private const int GlxDoubleBuffer = 5;
    private const int GlxContextMajorVersion = 0x2091;
    private const int GlxContextMinorVersion = 0x2092;
    private const int GlxContextProfileMask = 0x9126;
    private const int GlxContextCoreProfileBit = 0x1;

    private static readonly Lock Gate = new();
    private static bool _probed;
    private static string _problem = "";
    private static int _xErrors;

    [LibraryImport(LibGl)]
    private static partial int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [LibraryImport(LibGl)]
    private static partial int glXQueryVersion(IntPtr display, out int major, out int minor);

    [LibraryImport(LibGl)]
    private static partial IntPtr* glXChooseFBConfig(IntPtr display, int screen, int* attributes, out int count);

    [LibraryImport(LibGl, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr glXGetProcAddressARB(string name);

    [LibraryImport(LibGl)]
    private static partial void glXDestroyContext(IntPtr display, IntPtr context);

    [LibraryImport(LibX11)]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport(LibX11)]
    private static partial int XFree(void* data);

    [LibraryImport(LibX11)]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport(LibX11)]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    /// <summary>
    /// True when a window with an OpenGL 3.3 core context can be made on the current display;
    /// otherwise <paramref name="problem"/> says what is missing, in a few words. Call after
    /// <see cref="DisplayProbe.CanOpenDisplay"/> has succeeded.
    /// </summary>
    public static bool CanCreateGl33Context(out string problem)
    {
        if (!OperatingSystem.IsLinux())
        {
            problem = "";
            return true;
        }

        lock (Gate)
        {
            if (!_probed)
            {
                _problem = Probe();
                _probed = true;
            }

            problem = _problem;
            return problem.Length == 0;
        }
    }

    private static string Probe()
    {
        var display = DisplayProbe.HeldDisplay;
        if (display == IntPtr.Zero) return "no X display is open";
        try
        {
            if (glXQueryExtension(display, out _, out _) == 0)
                return "the X display has no GLX extension (OpenGL cannot draw on it)";
            if (glXQueryVersion(display, out var major, out var minor) == 0 || major < 1 || (major == 1 && minor < 3))
                return $"the X display's GLX is version {major}.{minor}; 1.3 or newer is needed";
            return TryCoreContext(display);
        }
        catch (DllNotFoundException)
        {
            return "OpenGL (libGL.so.1) is not installed";
        }
        catch (EntryPointNotFoundException e)
        {
            return $"the OpenGL library lacks {e.Message}";
        }
    }

    private static string TryCoreContext(IntPtr display)
    {
        var create = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)glXGetProcAddressARB("glXCreateContextAttribsARB");
        if (create == null) return "the OpenGL driver cannot create versioned contexts (no glXCreateContextAttribsARB)";

        var configAttributes = stackalloc int[]
        {
            GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0,
        };
        var configs = glXChooseFBConfig(display, XDefaultScreen(display), configAttributes, out var count);
        if (configs == null || count <= 0)
        {
            if (configs != null) XFree(configs);
            return "the X display offers no double-buffered RGBA OpenGL configuration";
        }

        var contextAttributes = stackalloc int[]
        {
            GlxContextMajorVersion, 3, GlxContextMinorVersion, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0,
        };

        _xErrors = 0;
        XSync(display, 0);
        var previous = XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&OnXError);
        IntPtr context;
        try
        {
            context = create(display, configs[0], IntPtr.Zero, 1, contextAttributes);
            XSync(display, 0);
        }
        finally
        {
            XSetErrorHandler(previous);
            XFree(configs);
        }

        if (context != IntPtr.Zero) glXDestroyContext(display, context);
        if (context == IntPtr.Zero || _xErrors > 0)
            return "the OpenGL driver offers no OpenGL 3.3 core context";
        return "";
    }

    [UnmanagedCallersOnly]
    private static int OnXError(IntPtr display, IntPtr errorEvent)
    {
        // Counted, not fatal: the probe only wants to know that the context was refused.
        _xErrors++;
        return 0;
    }
}
