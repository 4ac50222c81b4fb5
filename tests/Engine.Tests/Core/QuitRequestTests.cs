/*
 * Checks how a run ends when the game, another thread or a system signal asks it to quit. A
 * request only marks the run: the frame completes, quit hooks run, preferences are saved, and
 * later calls to run frames do nothing. The first reason given is kept, and the tests read it from
 * the runtime, the log or an exception message.
 */
using Engine.Tests.Storage;

namespace Engine.Tests.Core;

public sealed class QuitRequestTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private sealed class Quitter : SceneScript
    {
        public List<string> Log = null!;
        /// <summary>
        /// Frame numbers start at 1 during updates, so the default of -1 matches none and the
        /// script does not quit by itself.
        /// </summary>
        public int QuitOnFrame = -1;

        protected override void OnUpdate()
        {
            Log.Add($"update {Time.FrameCount}");
            if (Time.FrameCount == QuitOnFrame) Application.Quit();
        }

        protected override void OnLateUpdate() => Log.Add($"late {Time.FrameCount}");

        protected override void OnApplicationQuit()
        {
            Log.Add("quit hook");
            // Written as late as a game can write, so finding it on disk shows that the save comes
            // after the hooks.
            Prefs.SetInt("SavedAtQuit", Time.FrameCount);
        }
    }

    [Fact]
    public void A_quit_finishes_the_frame_then_runs_the_quit_hooks_and_saves_and_no_frame_runs_after()
    {
        var log = new List<string>();
        // Sends the preferences file into the test's own temporary directory, where it is read
        // back below.
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = _dir.Path });
        var quitter = new SceneObject("quitter").AddScript<Quitter>();
        quitter.Log = log;
        quitter.QuitOnFrame = 3;

        // Asks for ten frames; the quit in frame 3 cuts the run short.
        host.RunFrames(10);

        Assert.Equal(["update 1", "late 1", "update 2", "late 2", "update 3", "late 3", "quit hook"], log);
        Assert.True(host.HasQuit);
        Assert.Null(EngineRuntime.CurrentOrNull);
        Assert.Contains(host.LogCapture.Entries, e => e.Message == "Quitting at the end of frame 3: the game asked to quit.");
        // The saved file is what the next run reads.
        Assert.Contains("\"SavedAtQuit\"", File.ReadAllText(_dir.File("prefs.json")), StringComparison.Ordinal);

        host.RunFrame();
        Assert.Equal(3, host.Runtime.Time.FrameCount);
        // The condition can't come true, so RunUntil has to give up on its own once the run has
        // ended.
        Assert.False(host.RunUntil(() => false));
    }

    [Fact]
    public void A_request_from_another_thread_ends_the_run_after_the_next_frame_and_the_first_reason_is_kept()
    {
        using var host = new HeadlessHost();
        var runtime = host.Runtime;
        var thread = new Thread(() => runtime.RequestQuit("SIGTERM received"));
        thread.Start();
        // Joining first makes sure the thread's reason is recorded before the later one is
        // offered.
        thread.Join();
        runtime.RequestQuit("a later reason");

        Assert.True(Application.IsQuitRequested);
        Assert.False(host.HasQuit);
        host.RunFrames(5);

        Assert.Equal(1, runtime.Time.FrameCount);
        Assert.Equal("SIGTERM received", runtime.QuitReason);
        Assert.True(host.HasQuit);
    }

    [Fact]
    public void Waiting_for_a_task_on_a_run_that_quits_says_so()
    {
        using var host = new HeadlessHost();
        // Never completed, so only the quit can end the wait.
        var never = new TaskCompletionSource().Task;
        host.Runtime.RequestQuit("test");

        var e = Assert.Throws<InvalidOperationException>(() => host.RunUntil(never));
        Assert.Contains("quit (test)", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_quit_signal_asks_the_live_run_once_and_otherwise_leaves_the_default_to_the_system()
    {
        // False means that the signal was not taken and the system's default action applies, here
        // because there is no run to ask.
        Assert.False(QuitSignals.Route(null, "SIGTERM received"));

        using var host = new HeadlessHost();
        Assert.True(QuitSignals.Route(host.Runtime, "SIGHUP received"));
        Assert.Equal("SIGHUP received", host.Runtime.QuitReason);
        // A second signal while the quit is pending: the process is let go (a hung run still dies).
        Assert.False(QuitSignals.Route(host.Runtime, "SIGTERM received"));

        host.RunFrame();
        // The run has ended by now, so there is nothing left to ask.
        Assert.False(QuitSignals.Route(host.Runtime, "SIGTERM received"));
    }
}
