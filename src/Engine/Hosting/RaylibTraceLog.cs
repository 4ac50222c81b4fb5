using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Engine.Logging;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// Sends Raylib's own warnings and errors (a shader that does not compile, a font or texture
/// that does not load, a GL feature missing) to the engine's log, so they land in the log
/// file of the run instead of only on standard output. Before a run is current they go to
/// the console.
/// </summary>
internal static unsafe partial class RaylibTraceLog
{
    private const int BufferSize = 1024;
    private static bool _installed;

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int FormatVarArgs(byte* buffer, nuint size, sbyte* format, sbyte* args);

    public static void Install()
    {
        if (_installed || !OperatingSystem.IsLinux()) return;
        _installed = true;
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        // An exception must not cross back into native code: it would end the process.
        try
        {
            var buffer = stackalloc byte[BufferSize];
            var length = FormatVarArgs(buffer, BufferSize, format, args);
            if (length < 0) return;
            var text = Encoding.UTF8.GetString(buffer, Math.Min(length, BufferSize - 1));
            var logLevel = level >= (int)TraceLogLevel.Error ? LogLevel.Error
                : level == (int)TraceLogLevel.Warning ? LogLevel.Warning
                : LogLevel.Info;
            Log.Hub.Write(logLevel, "raylib: " + text, null);
        }
        catch (Exception)
        {
        }
    }
}
