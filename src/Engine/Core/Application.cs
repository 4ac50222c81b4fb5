namespace Engine.Core;

/// <summary>The current run as an application: asking it to quit.</summary>
public static class Application
{
    /// <summary>
    /// Ends the run cleanly at the end of this frame: quit hooks run and saves are flushed, in
    /// a window or headless. Callable from any thread.
    /// </summary>
    public static void Quit(string reason = "the game asked to quit") => EngineRuntime.Current.RequestQuit(reason);

    /// <summary>True once a quit was requested for the current run (false without a run).</summary>
    public static bool IsQuitRequested => EngineRuntime.CurrentOrNull?.QuitRequested ?? false;
}
