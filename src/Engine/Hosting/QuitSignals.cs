using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Hosting;

/// <summary>
/// Turns the signals that ask a process to stop (SIGINT from Ctrl+C, SIGTERM from a session
/// manager or <c>kill</c>, SIGHUP when the terminal goes away) into a quit request for the
/// current run, so it ends at the end of the frame with its quit hooks run and its saves
/// flushed, exactly as closing the window does. A second signal while that quit is still
/// pending, or a signal with no run to end, gets the system's default: the process stops.
/// The executable listens; tests and tools that host runs do not.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];

    private QuitSignals()
    {
        Add(PosixSignal.SIGINT, "interrupted (Ctrl+C)");
        Add(PosixSignal.SIGTERM, "SIGTERM received");
        Add(PosixSignal.SIGHUP, "SIGHUP received (the terminal closed)");
    }

    /// <summary>Starts routing the quit signals to the current run, until disposed.</summary>
    public static QuitSignals Listen() => new();

    private void Add(PosixSignal signal, string reason)
    {
        try
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, context => OnSignal(context, reason)));
        }
        catch (PlatformNotSupportedException)
        {
            // SIGHUP has no meaning on some platforms; the others still count.
        }
    }

    /// <summary>What a signal does: a quit request for the live run, or the default when there is none or one is already pending.</summary>
    internal static bool Route(EngineRuntime? run, string reason)
    {
        if (run == null || run.HasEnded || run.QuitRequested) return false;
        run.RequestQuit(reason);
        return true;
    }

    private static void OnSignal(PosixSignalContext context, string reason) =>
        context.Cancel = Route(EngineRuntime.CurrentOrNull, reason);

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
