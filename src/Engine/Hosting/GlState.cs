using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>The few OpenGL state calls the window host needs that raylib does not offer.</summary>
internal static unsafe partial class GlState
{
    private const uint GlSamples = 0x80A9;
    private const uint GlMultisample = 0x809D;

    [LibraryImport("libGL.so.1")]
    private static partial void glGetIntegerv(uint name, int* data);

    [LibraryImport("libGL.so.1")]
    private static partial void glEnable(uint capability);

    [LibraryImport("libGL.so.1")]
    private static partial void glDisable(uint capability);

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();

    /// <summary>Hands the commands given so far to the renderer, so it starts on them without waiting for the swap.</summary>
    public static void Flush()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            glFlush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The swap hands them over instead.
        }
    }

    /// <summary>Samples per pixel of the window's framebuffer (0 or 1: no multisampling); 0 when it cannot be asked.</summary>
    public static int Samples()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            var samples = 0;
            glGetIntegerv(GlSamples, &samples);
            return samples;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>Turns multisampled drawing on or off (the framebuffer keeps its samples; drawing uses one when off).</summary>
    public static void SetMultisample(bool on)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (on) glEnable(GlMultisample);
            else glDisable(GlMultisample);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Nothing to switch: the window draws as it was made.
        }
    }
}
