/*
 * Runs a hidden window whose script asks to quit in its second update, and checks that the run
 * stops there with graphics still present in the quit hook. The script writes to a list owned by
 * the test, so the order of updates and hook can be compared after the host is disposed. The hook
 * also sets a preference, which the test looks for in prefs.json to see that quitting saved it.
 */
using Kestrow.WindowTests.Support;

namespace Kestrow.WindowTests.Hosting;

/// <summary>A quit request in a real window: the frame is drawn, then the run ends while the window still exists.</summary>
public sealed class WindowQuitTests : IDisposable
{
    private readonly string _dir = WindowTestHost.NewDataDirectory();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed class QuitOnSecondFrame : SceneScript
    {
        /// <summary>
        /// Must be set before the first update, which the test does right after adding the script.
        /// </summary>
        public List<string> Log = null!;

        protected override void OnUpdate()
        {
            Log.Add($"update {Time.FrameCount} graphics {EngineRuntime.Current.HasGraphics}");
            if (Time.FrameCount == 2) Application.Quit("test quit");
        }

        protected override void OnApplicationQuit()
        {
            Log.Add($"quit hook graphics {EngineRuntime.Current.HasGraphics}");
            Prefs.SetString("Quit", "saved");
        }
    }

    [SkippableFact]
    public void A_quit_request_ends_the_window_run_after_the_frame_with_its_hooks_and_saves()
    {
        WindowTestDisplay.Require();
        var log = new List<string>();
        using (var host = WindowHost.TryCreate(new EngineOptions { DataDirectory = _dir, LogToConsole = false }, new WindowOptions { Width = 64, Height = 64, Hidden = true }, out var error))
        {
            WindowTestDisplay.RequireWindow(host, error);
            new SceneObject("quitter").AddScript<QuitOnSecondFrame>().Log = log;

            // The cap of 10 ends the run even if the quit is ignored; FramesRun would then differ
            // from 2.
            host.Run(maxFrames: 10);

            Assert.Equal(2, host.FramesRun);
            Assert.True(host.CloseRequested);
            Assert.True(host.Runtime.HasEnded);
            Assert.Null(EngineRuntime.CurrentOrNull);
        }

        Assert.Equal(["update 1 graphics True", "update 2 graphics True", "quit hook graphics True"], log);
        Assert.Contains("\"Quit\"", File.ReadAllText(Path.Combine(_dir, "prefs.json")), StringComparison.Ordinal);
    }
}
