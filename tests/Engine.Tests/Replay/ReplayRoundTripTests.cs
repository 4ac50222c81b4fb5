/*
 * Records runs to a file, plays them back in a fresh HeadlessHost and compares the two.
 * ScriptSource feeds scripted input to the recorded run, and InputProbe writes what game code sees
 * in each frame as text, which must come out identical on playback. PointerFollower turns input
 * into a body's position, so that CompareEnd has a world to tell apart. Playback is a loop in
 * which ReplayPlayer.TryBeginFrame gives the frame's lengths and RunFrame runs it. Each host is
 * disposed before recorder.Finish or CompareEnd, so both ends are taken at the same stage.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine.Tests.Replay;

/// <summary>
/// A run with frames of uneven length and every kind of input (held keys, key taps inside a
/// frame, presses and releases inside a frame, drags, extra fingers, scroll, a resize) is
/// recorded, played back on a fresh run, and must show the game the same input, clocks and
/// screen frame for frame.
/// </summary>
public sealed class ReplayRoundTripTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the recording and the playback of one test
    /// share this directory while other tests get their own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "engine-replay-tests", Guid.NewGuid().ToString("N"));

    public ReplayRoundTripTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>One frame of the scripted run: its lengths, what the source reports, and a resize before it.</summary>
    private sealed record ScriptedFrame(float Delta, double Real, Action<RawInputFrame> Input, (int W, int H)? Resize = null);

    /// <summary>
    /// Each entry reports what is held anew: button 0 is set in the third to fifth frames and left
    /// out of the sixth, which ends the drag. Delta and Real differ in places (0.05 against 0.2)
    /// and one delta is zero, so neither length can be derived from the other.
    /// </summary>
    private static readonly ScriptedFrame[] Script =
    [
        new(1f / 60f, 1.0 / 60.0, _ => { }),
        new(0.007f, 0.0071234, f => f.PointerPosition = new Vector2(100.5f, 200.25f)),
        new(0.033f, 0.0334, f => { f.PointerPosition = new Vector2(100.5f, 200.25f); f.SetButton(0, true); }),
        new(0.016f, 0.016, f => { f.PointerPosition = new Vector2(140f, 230f); f.SetButton(0, true); }),
        new(0.05f, 0.2, f => { f.PointerPosition = new Vector2(180f, 260f); f.SetButton(0, true); f.AddFinger(1, new Vector2(20, 30)); }),
        new(0.4f, 0.4, f => { f.PointerPosition = new Vector2(180f, 260f); f.AddFinger(1, new Vector2(25, 35)); f.AddFinger(2, new Vector2(300, 10)); }),
        new(0f, 0.0, f => { f.PointerPosition = new Vector2(180f, 260f); f.SetKey(Key.Space, true); f.Scroll = new Vector2(0, -3); }),
        new(0.02f, 0.019, f =>
        {
            f.PointerPosition = new Vector2(50f, 60f);
            f.SetKey(Key.Space, true);
            // Button 0 goes down and up within this frame and is not reported as held, so only the
            // edges tell of the click. Button 1 goes down here and is held in the next frame.
            f.AddButtonEdge(0, true, new Vector2(50, 60));
            f.AddButtonEdge(0, false, new Vector2(50, 60));
            f.AddButtonEdge(1, true, new Vector2(51, 61));
            f.AddKeyEdge(Key.A, true);
            f.AddKeyEdge(Key.A, false);
        }, (720, 1280)),
        new(0.02f, 0.019, f => { f.PointerPosition = new Vector2(50f, 60f); f.SetButton(1, true); }),
        new(1f / 60f, 1.0 / 60.0, f => f.PointerPosition = new Vector2(50f, 60f)),
        new(1f / 60f, 1.0 / 60.0, f => { f.PointerPosition = new Vector2(50f, 60f); f.SetKey(Key.F1, true); }),
    ];

    [Fact]
    public void A_played_back_run_sees_the_same_input_clocks_and_screen_in_every_frame()
    {
        var path = Path.Combine(_dir, "run.kreplay");
        string recorded;
        using (var host = new HeadlessHost(new EngineOptions { DataDirectory = _dir }))
        {
            var source = new ScriptSource();
            host.Runtime.GetService<InputSystem>().Source = source;
            var probe = new InputProbe(host.Runtime);
            // The option is one the test makes up, to show that a setting is carried as text
            // whatever its name.
            var header = new ReplayHeader([new("seed", "7"), new("a-new-option", "kept as text")], [new ReplaySavedFile("prefs.json", "{\"Money\":3}"u8.ToArray())]);
            var recorder = ReplayRecorder.Start(host.Runtime, header, new ReplayRecorderOptions { RecordPath = path, SavedFileNames = ["prefs.json"] });
            foreach (var frame in Script)
            {
                // The size changes before the frame runs, so this frame is the first to see it.
                if (frame.Resize is { } size) host.Runtime.Screen.SetSize(size.W, size.H);
                source.Next = frame.Input;
                host.RunFrame(frame.Delta, frame.Real);
            }

            recorded = probe.Text.ToString();
            // The using block disposes the host again later, so Dispose has to bear a second call.
            host.Dispose();
            recorder.Finish();
        }

        var recording = ReplayRecording.Load(path);
        Assert.Null(recording.Problem);
        Assert.Equal(Script.Length, recording.FrameCount);
        Assert.Equal("kept as text", recording.Header.Get("a-new-option"));
        Assert.Equal("{\"Money\":3}", Encoding.UTF8.GetString(Assert.Single(recording.Header.SavedFiles).Content));
        Assert.Equal(Script.Length.ToString(CultureInfo.InvariantCulture), recording.EndValue("frames"));

        using (var host = new HeadlessHost(new EngineOptions { DataDirectory = _dir }))
        {
            var probe = new InputProbe(host.Runtime);
            using var player = new ReplayPlayer(host.Runtime, recording);
            while (player.TryBeginFrame(out var delta, out var real)) host.RunFrame(delta, real);
            Assert.Equal(recorded, probe.Text.ToString());
            host.Dispose();
            // Null means that no difference was found.
            Assert.Null(player.CompareEnd(_dir));
        }
    }

    [Fact]
    public void A_played_back_run_that_moves_otherwise_is_told_apart_at_its_end()
    {
        var path = Path.Combine(_dir, "moves.kreplay");
        using (var host = new HeadlessHost(new EngineOptions { DataDirectory = _dir }))
        {
            var body = new SceneObject("Body");
            var sim = host.Input();
            var follower = new PointerFollower(body);
            // The body's position depends on pointer and clock, which makes the end of the run
            // sensitive to both.
            host.Runtime.Loop.Register(FramePhase.Update, follower);
            var recorder = ReplayRecorder.Start(host.Runtime, new ReplayHeader([], []), new ReplayRecorderOptions { RecordPath = path });
            for (var i = 0; i < 30; i++)
            {
                sim.MovePointer(new Vector2(i * 3, 400 - i));
                host.RunFrame();
            }

            host.Dispose();
            recorder.Finish();
        }

        var recording = ReplayRecording.Load(path);

        // Played into a world that follows the pointer as the recorded one did, it ends the same.
        Assert.Null(Play(recording, shift: 0f));
        // A world where the same input moves the body a little further ends otherwise, and the comparison says so.
        Assert.Contains("the world ended otherwise", Play(recording, shift: 0.001f), StringComparison.Ordinal);
    }

    [Fact]
    public void A_minute_of_busy_window_play_stays_well_under_200_KB_and_an_idle_minute_takes_a_byte_a_frame()
    {
        var busy = Path.Combine(_dir, "busy.kreplay");
        var idle = Path.Combine(_dir, "idle.kreplay");
        Record(busy, (i, f) =>
        {
            // A finger dragging all minute, frames of real, uneven length.
            f.PointerPosition = new Vector2(270 + 200 * MathF.Sin(i * 0.05f), 480 + 300 * MathF.Cos(i * 0.031f));
            // Held for 280 of every 300 frames, so the minute also contains presses and releases.
            f.SetButton(0, i % 300 < 280);
        }, i => (0.0166f + (i % 7) * 0.0003f, 0.0166 + (i % 7) * 0.000301));
        Record(idle, (_, _) => { }, _ => (1f / 60f, 1.0 / 60.0));

        // 200 KB over 3600 frames allows about 57 bytes a frame.
        Assert.InRange(new FileInfo(busy).Length, 1, 200 * 1024);
        // One byte for each of the 3600 frames, plus at most 1024 for all that surrounds them.
        Assert.InRange(new FileInfo(idle).Length, 3600, 3600 + 1024);
        Assert.Equal(3600, ReplayRecording.Load(busy).FrameCount);
    }

    private void Record(string path, Action<int, RawInputFrame> input, Func<int, (float, double)> length)
    {
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = _dir });
        var source = new ScriptSource();
        host.Runtime.GetService<InputSystem>().Source = source;
        var recorder = ReplayRecorder.Start(host.Runtime, new ReplayHeader([], []), new ReplayRecorderOptions { RecordPath = path, KeepCrashBuffer = false });
        // 3600 frames are one minute at 60 frames a second.
        for (var i = 0; i < 3600; i++)
        {
            // A for loop has one variable for all its rounds, so the lambda captures a copy that
            // keeps this frame's number.
            var n = i;
            source.Next = f => input(n, f);
            var (delta, real) = length(i);
            host.RunFrame(delta, real);
        }

        host.Dispose();
        recorder.Finish();
    }

    /// <summary>
    /// Plays the recording into a new world and returns how its end differs, or null if it does
    /// not. The shift must be 0 to move the body as the recorded run did.
    /// </summary>
    private string? Play(ReplayRecording recording, float shift)
    {
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = _dir });
        var body = new SceneObject("Body");
        host.Runtime.Loop.Register(FramePhase.Update, new PointerFollower(body, shift));
        using var player = new ReplayPlayer(host.Runtime, recording);
        while (player.TryBeginFrame(out var delta, out var real)) host.RunFrame(delta, real);
        host.Dispose();
        return player.CompareEnd(_dir);
    }

    /// <summary>Moves a body where the pointer is, as game code reacting to input would.</summary>
    private sealed class PointerFollower(SceneObject body, float shift = 0f) : IFramePhaseHandler
    {
        public void OnFramePhase(FramePhase phase)
        {
            var p = Engine.Input.Input.MousePosition;
            // The real time in z makes a difference in clocks show up in the position as well.
            body.Transform.LocalPosition = new Vector3(p.X * (1f + shift), p.Y, Time.RealtimeSinceStartup);
        }
    }

    /// <summary>Reports what the script says for the frame being polled.</summary>
    private sealed class ScriptSource : IInputSource
    {
        /// <summary>
        /// Set before each RunFrame; until then a poll reports nothing.
        /// </summary>
        public Action<RawInputFrame> Next { get; set; } = _ => { };

        public void Poll(RawInputFrame frame) => Next(frame);
    }

    /// <summary>Writes down, every frame, what game code can see of input, clocks and screen.</summary>
    private sealed class InputProbe : IFramePhaseHandler
    {
        private readonly EngineRuntime _runtime;

        public InputProbe(EngineRuntime runtime)
        {
            _runtime = runtime;
            runtime.Loop.Register(FramePhase.Update, this);
        }

        public StringBuilder Text { get; } = new();

        public void OnFramePhase(FramePhase phase)
        {
            var input = _runtime.GetService<InputSystem>();
            var t = _runtime.Time;
            var s = Text;
            // The R format writes floating-point numbers so that they read back exactly, so even
            // the smallest drift in a clock changes the text.
            s.Append(CultureInfo.InvariantCulture, $"#{t.FrameCount} dt={t.DeltaTime:R} un={t.UnscaledTime:R} real={t.Realtime:R} steps={t.FixedStepCount} screen={_runtime.Screen.Width}x{_runtime.Screen.Height} ");
            s.Append(CultureInfo.InvariantCulture, $"mouse={input.MousePosition} scroll={input.MouseScrollDelta} buttons=");
            // Three characters for each button, for held, pressed and released: "HD-" is one
            // pressed in this frame and still down.
            for (var b = 0; b < 3; b++) s.Append(input.GetMouseButton(b) ? 'H' : '-').Append(input.GetMouseButtonDown(b) ? 'D' : '-').Append(input.GetMouseButtonUp(b) ? 'U' : '-');
            s.Append(" keys=");
            // Keys with nothing to report are left out, which keeps the lines short without hiding
            // a difference.
            foreach (var key in Enum.GetValues<Key>())
                if (input.GetKey(key) || input.GetKeyDown(key) || input.GetKeyUp(key)) s.Append(CultureInfo.InvariantCulture, $"{key}:{input.GetKey(key)}/{input.GetKeyDown(key)}/{input.GetKeyUp(key)} ");
            s.Append(" touches=");
            for (var i = 0; i < input.TouchCount; i++) s.Append(input.GetTouch(i)).Append(';');
            s.Append(" events=");
            foreach (var e in input.PointerEvents) s.Append(e).Append(';');
            s.AppendLine();
        }
    }
}
