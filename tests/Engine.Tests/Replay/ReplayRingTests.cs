/*
 * Fills the crash buffer with frames whose pointer x equals the frame's number, writes them out as
 * a replay and reads that back, so a lost, repeated or misplaced frame shows as a wrong x. Most
 * tests go through ReplayRecorder and a headless run; one drives ReplayRing directly with a tiny
 * buffer to force wrapping. A recorder must have been started before WriteCrashReplay has anything
 * to write.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.Tests.Replay;

/// <summary>
/// The crash buffer, made at the start, holds a long run whole and at least the last two minutes
/// of a longer one; the crash replay it writes holds exactly those frames, in order.
/// </summary>
public sealed class ReplayRingTests
{
    /// <summary>
    /// The first run is 72,000 frames and must fit whole, so it starts at frame 1. The second is
    /// 150,000 frames, of which the last CrashBufferFrames remain.
    /// </summary>
    [Theory]
    [InlineData(60, 20 * 60, 1)]
    [InlineData(1000, 150, 150_000 - ReplayRecorder.CrashBufferFrames + 1)]
    public void The_crash_replay_holds_the_run_whole_or_its_latest_frames_and_at_least_two_minutes(int framesPerSecond, int seconds, int expectedFirst)
    {
        using var host = new HeadlessHost();
        var sim = host.Input();
        ReplayRecorder.Start(host.Runtime, new ReplayHeader([], []), new ReplayRecorderOptions());
        var total = framesPerSecond * seconds;
        for (var i = 1; i <= total; i++)
        {
            sim.MovePointer(new Vector2(i, 0));
            host.RunFrame(1f / framesPerSecond, 1.0 / framesPerSecond);
        }

        var path = ReplayRecorder.WriteCrashReplay("a test");
        var recording = ReplayRecording.Load(Assert.IsType<string>(path));

        // Frames count from 1 and the last one kept is number total, so 100 kept out of 150 would
        // start at 51.
        var first = total - recording.FrameCount + 1;
        Assert.Equal(expectedFirst, first);
        Assert.True(recording.FrameCount >= ReplayRecorder.CrashWindowSeconds * framesPerSecond);
        Assert.Equal(first.ToString(CultureInfo.InvariantCulture), recording.EndValue("first-frame"));
        Assert.Equal("a test", recording.EndValue("crash"));
        Assert.Equal(Path.GetDirectoryName(path), host.Runtime.DataDirectory);
        Assert.Matches(@"crash-\d{8}-\d{6}\.kreplay$", path);

        // The frames are the last ones, in order: the pointer's x is the frame's number.
        var cursor = recording.OpenFrames();
        // Whole numbers of this size are exact in a float, so comparing for equality is sound.
        for (var n = first; cursor.Next(); n++) Assert.Equal(n, cursor.Decoder.Input.Pointer.X);
    }

    [Fact]
    public void Frames_that_wrap_round_the_byte_buffer_come_out_whole_and_in_order()
    {
        // 100 bytes, frames of 11: the oldest make room, and frames straddle the buffer's end.
        var ring = new ReplayRing(byteCapacity: 100, frameCapacity: 64);
        // One scratch buffer serves all the frames, so the ring has to keep its own copy of the
        // bytes.
        var frame = new ReplayBytes(16);
        for (var i = 1; i <= 40; i++)
        {
            frame.Clear();
            // Flags, event count and event kind take 1 byte each and the two floats 4 each, which
            // makes 11.
            frame.WriteByte(ReplayFormat.SameLength | ReplayFormat.HasEvents);
            frame.WriteVarUInt(1);
            frame.WriteByte(ReplayFormat.PointerMoved);
            frame.WriteFloat(i);
            frame.WriteFloat(-i);
            ring.Add(frame.Span, 0.01);
        }

        // 100 / 11 leaves room for 9 whole frames, so frames 32 to 40 of the 40 remain. The limit
        // of 64 frames is not reached.
        Assert.Equal(9, ring.Count);
        Assert.Equal(32, ring.FirstFrame);
        using var stream = new MemoryStream();
        using var writer = new ReplayFileWriter(stream, new ReplayHeader([], []));
        ring.CopyTo(writer);
        writer.Finish([]);
        var cursor = ReplayRecording.Parse(stream.ToArray()).OpenFrames();
        var seen = new List<float>();
        while (cursor.Next()) seen.Add(cursor.Decoder.Input.Pointer.X);
        Assert.Equal([32f, 33f, 34f, 35f, 36f, 37f, 38f, 39f, 40f], seen);
    }

    [Fact]
    public void A_run_shorter_than_the_window_is_all_there_and_starts_at_frame_1()
    {
        using var host = new HeadlessHost();
        ReplayRecorder.Start(host.Runtime, new ReplayHeader([new("seed", "3")], []), new ReplayRecorderOptions());
        host.RunFrames(100);

        var recording = ReplayRecording.Load(ReplayRecorder.WriteCrashReplay("early")!);

        Assert.Equal(100, recording.FrameCount);
        Assert.Equal("1", recording.EndValue("first-frame"));
        Assert.Equal("3", recording.Header.Get("seed"));
        Assert.Contains(host.LogCapture.Entries, e => e.Message.StartsWith("Crash replay written to '", StringComparison.Ordinal) && e.Message.Contains("frames 1 to 100", StringComparison.Ordinal));
    }

    [Fact]
    public void A_run_that_records_nothing_writes_no_crash_replay()
    {
        // No recorder is started here, so the result is null rather than an empty replay.
        using var host = new HeadlessHost();
        Assert.Null(ReplayRecorder.WriteCrashReplay("nothing to write"));
    }
}
