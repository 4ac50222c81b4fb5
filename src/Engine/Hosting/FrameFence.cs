using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// A GL sync object placed after a frame's commands, to learn when the renderer has really
/// finished drawing them. A software renderer keeps drawing after the commands are handed over
/// (through the frame cap's wait and into the next frame's update), so the time the frame took
/// to submit says too little about what it costs. One fence at a time; nothing is allocated.
/// </summary>
internal static unsafe partial class FrameFence
{
    private const uint SyncGpuCommandsComplete = 0x9117;
    private const uint AlreadySignaled = 0x911A;
    private const uint ConditionSatisfied = 0x911C;
    private const uint WaitFailed = 0x911D;

    private static nint _sync;
    private static bool _unavailable;

    [LibraryImport("libGL.so.1")]
    private static partial nint glFenceSync(uint condition, uint flags);

    [LibraryImport("libGL.so.1")]
    private static partial uint glClientWaitSync(nint sync, uint flags, ulong timeoutNanoseconds);

    [LibraryImport("libGL.so.1")]
    private static partial void glDeleteSync(nint sync);

    /// <summary>True while a fence is placed and not yet seen signalled.</summary>
    public static bool Pending => _sync != 0;

    /// <summary>Places a fence after the commands given so far (replacing one still pending); false where GL sync objects cannot be used.</summary>
    public static bool Place()
    {
        if (_unavailable || !OperatingSystem.IsLinux()) return false;
        try
        {
            Delete();
            _sync = glFenceSync(SyncGpuCommandsComplete, 0);
            if (_sync == 0) _unavailable = true;
            return _sync != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return false;
        }
    }

    /// <summary>
    /// Waits up to <paramref name="timeoutSeconds"/> (0: only looks) for the fence; true once the
    /// commands before it are finished, and the fence is then released. The commands were handed
    /// over already, so the wait asks for no flush.
    /// </summary>
    public static bool WaitFinished(double timeoutSeconds)
    {
        if (_sync == 0) return false;
        var ns = timeoutSeconds > 0 ? (ulong)(timeoutSeconds * 1e9) : 0UL;
        var result = glClientWaitSync(_sync, 0, ns);
        if (result == WaitFailed)
        {
            // The driver cannot wait on it: the host goes back to timing the submission.
            _unavailable = true;
            Delete();
            return false;
        }

        if (result != AlreadySignaled && result != ConditionSatisfied) return false;
        Delete();
        return true;
    }

    /// <summary>Releases the pending fence, if any (before the context goes).</summary>
    public static void Delete()
    {
        if (_sync == 0) return;
        glDeleteSync(_sync);
        _sync = 0;
    }
}
