/*
 * Records one sound replay from a headless run, then hands altered copies of it to
 * ReplayRecording.Parse and checks the exception or the Problem text that comes back. The offset
 * members locate the blocks inside Valid, Damage uses them to spoil one chosen spot in a copy, and
 * a theory pairs each kind of damage with a piece of the expected message. Valid is shared between
 * tests, so it must stay unchanged. Where the content must be wrong but the checksums right, a
 * test writes its own small replay through ReplayFileWriter.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Engine.Tests.Replay;

/// <summary>
/// A damaged or cut replay is refused with a message that says what and where, or (cut inside
/// its frames) read up to the cut with the problem named; nothing a file holds makes the reader
/// throw anything else.
/// </summary>
public sealed class ReplayDamageTests
{
    /// <summary>
    /// Made once for the class. The block positions below are worked out from these bytes, so they
    /// move along when MakeReplay records something else.
    /// </summary>
    private static readonly byte[] Valid = MakeReplay();

    // Offsets in the file: signature (4), version (2), then the header block's tag, length, checksum, payload.
    private const int HeaderTag = 6;
    private const int HeaderLength = 7;
    /// <summary>
    /// A block starts with a tag of 1 byte, a length of 4 and a checksum of 4, so the payload
    /// begins 9 bytes after the tag: 6 + 9 = 15 for the header.
    /// </summary>
    private static int HeaderPayload => HeaderTag + 9;
    /// <summary>
    /// The first frames block follows the header's payload directly, so its tag sits at 15 plus the
    /// length stored at offset 7.
    /// </summary>
    private static int FramesTag => HeaderPayload + (int)BinaryPrimitives.ReadUInt32LittleEndian(Valid.AsSpan(HeaderLength));
    /// <summary>
    /// Searching from the back finds the end block's tag as long as no byte after it has the value
    /// of 'E' (0x45).
    /// </summary>
    private static int EndTag => Array.LastIndexOf(Valid, (byte)'E');

    /// <summary>
    /// The first string must match a case in Damage exactly; the second only has to occur somewhere
    /// in the exception's message.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "empty", "the file is empty" },
        { "text", "it does not start as a replay file does" },
        { "newer version", "it is of replay format 9; this build reads format 1 and older" },
        { "version 0", "it is of replay format 0" },
        { "cut in the header", "the file ends inside the header" },
        { "header byte flipped", "the header is damaged (its checksum does not match)" },
        { "frame byte flipped", "frames block 1 is damaged (its checksum does not match)" },
        { "end byte flipped", "the end block is damaged (its checksum does not match)" },
        { "huge header length", "the header claims 2147483647 bytes" },
        { "unknown block", "frames block 1 was expected, but the block there is tagged 0x51" },
        { "bytes after the end", "there is more after the end block" },
    };

    private static byte[] Damage(string damage)
    {
        // The cases write into the array, so they need a copy of the shared bytes.
        var b = (byte[])Valid.Clone();
        switch (damage)
        {
            case "empty": return [];
            case "text": return "{\"not\": \"a replay\"}"u8.ToArray();
            case "newer version": BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(4), 9); return b;
            case "version 0": BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(4), 0); return b;
            // Leaves 18 bytes: the header's tag, length and checksum are whole, but only 3 bytes
            // of its payload remain.
            case "cut in the header": return b[..(HeaderPayload + 3)];
            // XOR with a mask other than zero always changes the byte, while the stored checksum
            // stays as it was, so the two disagree. The next two cases do the same inside the
            // payloads of the first frames block and the end block.
            case "header byte flipped": b[HeaderPayload + 5] ^= 0x10; return b;
            case "frame byte flipped": b[FramesTag + 9 + 6] ^= 0x01; return b;
            case "end byte flipped": b[EndTag + 10] ^= 0x40; return b;
            // int.MaxValue is the 2147483647 that the message quotes.
            case "huge header length": BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(HeaderLength), int.MaxValue); return b;
            case "unknown block": b[FramesTag] = (byte)'Q'; return b;
            case "bytes after the end": return [.. b, 0, 1, 2];
            // A name without a case throws a type that Assert.Throws does not accept, so a typing
            // error in Refused fails the theory.
            default: throw new ArgumentException(damage);
        }
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_damaged_replay_is_refused_naming_what_is_wrong(string damage, string message)
    {
        var e = Assert.Throws<ReplayFormatException>(() => ReplayRecording.Parse(Damage(damage)));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_cannot_be_read_names_itself_and_the_reason()
    {
        var dir = Path.Combine(Path.GetTempPath(), "engine-replay-damage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Load puts the quoted path in front of the reason, both for a file it cannot open and
            // for one whose bytes are refused.
            var missing = Assert.Throws<ReplayFormatException>(() => ReplayRecording.Load(Path.Combine(dir, "gone.kreplay")));
            Assert.StartsWith($"'{Path.Combine(dir, "gone.kreplay")}' cannot be read", missing.Message, StringComparison.Ordinal);
            var text = Path.Combine(dir, "notes.kreplay");
            File.WriteAllText(text, "hello");
            var bad = Assert.Throws<ReplayFormatException>(() => ReplayRecording.Load(text));
            Assert.Equal($"'{text}' is not a replay that can be played: it does not start as a replay file does (KRPL)", bad.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("inside the frames", false)]
    [InlineData("before the end block", true)]
    public void A_replay_cut_short_keeps_the_whole_blocks_before_the_cut_and_says_so(string where, bool allFrames)
    {
        var full = ReplayRecording.Parse(Valid);
        // The first cut drops only the end block, so the frame count must equal the full one. The
        // second keeps 200 bytes from the frames tag on and must lose at least one frame.
        var cut = where == "before the end block" ? Valid[..EndTag] : Valid[..(FramesTag + 200)];

        var recording = ReplayRecording.Parse(cut);

        Assert.Contains("cut short", recording.Problem, StringComparison.Ordinal);
        Assert.Null(recording.End);
        if (allFrames) Assert.Equal(full.FrameCount, recording.FrameCount);
        else Assert.InRange(recording.FrameCount, 0, full.FrameCount - 1);
    }

    [Fact]
    public void No_cut_and_no_flipped_byte_makes_the_reader_fail_any_other_way()
    {
        // The fixed seed makes the 400 altered copies the same in every run, so a failure can be
        // repeated.
        var random = new Random(11);
        for (var length = 0; length <= Valid.Length; length += 7) TryParse(Valid[..length]);
        for (var i = 0; i < 400; i++)
        {
            var b = (byte[])Valid.Clone();
            b[random.Next(b.Length)] = (byte)random.Next(256);
            TryParse(b);
        }

        // Reading without an exception is fine too, since a short cut or a changed byte may leave
        // something usable. Any exception other than ReplayFormatException escapes and fails the
        // test.
        static void TryParse(byte[] bytes)
        {
            try
            {
                ReplayRecording.Parse(bytes);
            }
            catch (ReplayFormatException)
            {
            }
        }
    }

    [Fact]
    public void Frames_that_pass_their_checksum_but_make_no_sense_are_refused_by_frame()
    {
        // A frame naming a key that does not exist, inside a block whose checksum is right.
        var header = new ReplayHeader([], []);
        using var stream = new MemoryStream();
        using (var writer = new ReplayFileWriter(stream, header))
        {
            writer.AppendFrame([ReplayFormat.SameLength]);
            // One event follows, a key state for key 0x7F, which is the 127 in the message. The
            // plain frame before it makes this frame 2, counting from 1.
            writer.AppendFrame([ReplayFormat.SameLength | ReplayFormat.HasEvents, 1, ReplayFormat.KeyState, 0x7F]);
            writer.Finish([]);
            var e = Assert.Throws<ReplayFormatException>(() => ReplayRecording.Parse(stream.ToArray()));
            Assert.Contains("frame 2", e.Message, StringComparison.Ordinal);
            Assert.Contains("names key 127, which does not exist", e.Message, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("../prefs.json")]
    [InlineData("/etc/passwd")]
    [InlineData("ads//privacy.json")]
    [InlineData("")]
    public void A_saved_file_that_would_land_outside_the_data_directory_is_refused(string name)
    {
        using var stream = new MemoryStream();
        // The writer takes the name as it is; the refusal comes when the bytes are parsed.
        using var writer = new ReplayFileWriter(stream, new ReplayHeader([], [new ReplaySavedFile(name, [1, 2, 3])]));
        writer.Finish([]);

        var e = Assert.Throws<ReplayFormatException>(() => ReplayRecording.Parse(stream.ToArray()));

        Assert.Contains($"the saved file name '{name}' is not a path inside the data directory", e.Message, StringComparison.Ordinal);
        // The counterpart of "ads//privacy.json": a subdirectory is allowed, an empty path segment
        // is not.
        Assert.True(ReplayHeader.IsDataFileName("ads/privacy.json"));
    }

    private static byte[] MakeReplay()
    {
        using var host = new HeadlessHost();
        var sim = host.Input();
        using var stream = new MemoryStream();
        var path = Path.Combine(host.Runtime.DataDirectory, "valid.kreplay");
        var recorder = ReplayRecorder.Start(host.Runtime, new ReplayHeader([new("seed", "1")], [new("prefs.json", new byte[40])]), new ReplayRecorderOptions { RecordPath = path });
        // The pointer's x runs from 0 to 499 and starts again, y grows by 1 every 7 frames, and
        // every 50th frame adds a click, so the frames carry changing input.
        for (var i = 0; i < 3000; i++)
        {
            sim.MovePointer(new Vector2(i % 500, i / 7));
            if (i % 50 == 0) sim.ClickWithinFrame(new Vector2(i % 300, 40));
            host.RunFrame();
        }

        recorder.Finish();
        // Finish must come first so that the end block is in the file.
        return File.ReadAllBytes(path);
    }
}
