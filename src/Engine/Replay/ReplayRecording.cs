using Engine.Core;

namespace Engine.Replay;

/// <summary>
/// A replay file read back and checked: its header, its frames (every one decoded once on
/// loading, so playback meets no surprise), and its end block. A file cut short keeps the whole
/// blocks before the cut and says so in <see cref="Problem"/>; anything else wrong is a
/// <see cref="ReplayFormatException"/> naming the file, the block and the byte.
/// </summary>
public sealed class ReplayRecording
{
    private readonly byte[] _frames;

    private ReplayRecording(ReplayHeader header, byte[] frames, int frameCount, IReadOnlyList<KeyValuePair<string, string>>? end, string? problem)
    {
        Header = header;
        _frames = frames;
        FrameCount = frameCount;
        End = end;
        Problem = problem;
    }

    public ReplayHeader Header { get; }

    /// <summary>Frames recorded (in the whole blocks that were read).</summary>
    public int FrameCount { get; }

    /// <summary>What the recording said when it ended (frames, final state and saved data); null when the file was cut short.</summary>
    public IReadOnlyList<KeyValuePair<string, string>>? End { get; }

    /// <summary>Why the frames read may not be all of them (the file was cut short), or null.</summary>
    public string? Problem { get; }

    internal ReadOnlySpan<byte> FrameBytes => _frames;

    /// <summary>A value of the end block, or null.</summary>
    public string? EndValue(string key)
    {
        if (End == null) return null;
        foreach (var (k, v) in End)
            if (k == key) return v;
        return null;
    }

    /// <summary>Reads a replay file; throws <see cref="ReplayFormatException"/> (the message starts with the file's name) or an I/O error.</summary>
    public static ReplayRecording Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"'{path}' cannot be read: {FileProblem.Describe(e, path)}", e);
        }

        try
        {
            return Parse(bytes);
        }
        catch (ReplayFormatException e)
        {
            throw new ReplayFormatException($"'{path}' is not a replay that can be played: {e.Message}", e);
        }
    }

    public static ReplayRecording Parse(ReadOnlySpan<byte> bytes)
    {
        var signature = ReplayFormat.Signature;
        if (bytes.Length < signature.Length + 2 || !bytes[..signature.Length].SequenceEqual(signature))
            throw new ReplayFormatException(bytes.Length == 0 ? "the file is empty" : "it does not start as a replay file does (KRPL)");
        var version = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(bytes[signature.Length..]);
        if (version == 0 || version > ReplayFormat.Version)
            throw new ReplayFormatException($"it is of replay format {version}; this build reads format {ReplayFormat.Version} and older");

        var offset = signature.Length + 2;
        var header = ReadBlock(bytes, ref offset, ReplayFormat.HeaderBlock, "the header", out var headerCut);
        if (headerCut != null) throw new ReplayFormatException(headerCut);
        var parsedHeader = ReplayHeader.Decode(header);

        var frames = new ReplayBytes(Math.Max(16, bytes.Length - offset));
        var frameCount = 0;
        string? problem = null;
        IReadOnlyList<KeyValuePair<string, string>>? end = null;
        var blockNumber = 0;
        while (true)
        {
            if (offset >= bytes.Length)
            {
                problem = "the file ends without its end block: it was cut short (the run was killed, or the file copied while it was written)";
                break;
            }

            var tag = bytes[offset];
            if (tag == ReplayFormat.EndBlock)
            {
                var payload = ReadBlock(bytes, ref offset, ReplayFormat.EndBlock, "the end block", out var endCut);
                if (endCut != null)
                {
                    problem = endCut;
                    break;
                }

                var reader = new ReplayReader(payload, "the end block");
                end = ReplayOptionsCodec.Decode(ref reader);
                if (offset != bytes.Length) throw new ReplayFormatException($"byte {offset}: there is more after the end block");
                break;
            }

            blockNumber++;
            var block = ReadBlock(bytes, ref offset, ReplayFormat.FramesBlock, $"frames block {blockNumber}", out var cut);
            if (cut != null)
            {
                problem = cut;
                break;
            }

            var blockReader = new ReplayReader(block, $"frames block {blockNumber}");
            var count = blockReader.ReadUInt32("the block's frame count");
            if (count == 0 || count > (uint)block.Length) throw blockReader.Damaged($"the block claims {count} frames");
            frameCount += (int)count;
            frames.WriteUInt32(count);
            frames.WriteBytes(block[4..]);
        }

        var recording = new ReplayRecording(parsedHeader, frames.Span.ToArray(), frameCount, end, problem);
        recording.CheckFrames();
        return recording;
    }

    /// <summary>
    /// Writes this recording to <paramref name="path"/>, with <paramref name="header"/> instead of
    /// its own when given (a relabelled copy), and <paramref name="end"/> instead of its end block.
    /// </summary>
    public void SaveAs(string path, ReplayHeader? header = null, IReadOnlyList<KeyValuePair<string, string>>? end = null)
    {
        using var writer = new ReplayFileWriter(new FileStream(path, FileMode.Create, FileAccess.Write), header ?? Header);
        var cursor = OpenFrames();
        while (cursor.Next()) writer.AppendFrame(cursor.LastFrameBytes);
        writer.Finish(end ?? End ?? [new("frames", FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture))]);
    }

    /// <summary>How much real time each frame took, in order (a window's frames vary; a fixed frame time's do not).</summary>
    public double[] RealFrameLengths()
    {
        var lengths = new double[FrameCount];
        var cursor = OpenFrames();
        for (var i = 0; cursor.Next(); i++) lengths[i] = cursor.Decoder.RealDelta;
        return lengths;
    }

    /// <summary>A frames source positioned on the first frame.</summary>
    internal ReplayFrameCursor OpenFrames() => new(this);

    private void CheckFrames()
    {
        var cursor = OpenFrames();
        while (cursor.Next()) { }
        if (EndValue("frames") is { } recorded && long.TryParse(recorded, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n != FrameCount)
            throw new ReplayFormatException($"the end block counts {n} frames but the file holds {FrameCount}");
    }

    private static ReadOnlySpan<byte> ReadBlock(ReadOnlySpan<byte> bytes, ref int offset, byte tag, string name, out string? cut)
    {
        cut = null;
        if (bytes.Length - offset < ReplayFormat.BlockPrefixBytes)
        {
            cut = $"byte {offset}: the file ends inside the start of {name}: it was cut short";
            return default;
        }

        if (bytes[offset] != tag)
            throw new ReplayFormatException($"byte {offset}: {name} was expected, but the block there is tagged 0x{bytes[offset]:x2}");
        var length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(bytes[(offset + 1)..]);
        var crc = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(bytes[(offset + 5)..]);
        if (length > ReplayFormat.MaxBlockBytes) throw new ReplayFormatException($"byte {offset}: {name} claims {length} bytes, more than any replay block holds");
        var start = offset + ReplayFormat.BlockPrefixBytes;
        if (bytes.Length - start < length)
        {
            cut = $"byte {offset}: the file ends inside {name} ({bytes.Length - start} of its {length} bytes): it was cut short";
            return default;
        }

        var payload = bytes.Slice(start, (int)length);
        if (ReplayCrc.Compute(payload) != crc) throw new ReplayFormatException($"byte {offset}: {name} is damaged (its checksum does not match)");
        offset = start + (int)length;
        return payload;
    }
}

/// <summary>Walks a recording's frames in order, decoding each into lengths, screen size and input.</summary>
internal sealed class ReplayFrameCursor
{
    private readonly ReplayRecording _recording;
    private int _offset;
    private uint _leftInBlock;
    private int _lastStart;
    private int _lastLength;

    public ReplayFrameCursor(ReplayRecording recording)
    {
        _recording = recording;
        Decoder = new ReplayFrameDecoder(ScreenSize(recording.Header, "screen-width", 540), ScreenSize(recording.Header, "screen-height", 960));
    }

    public ReplayFrameDecoder Decoder { get; }

    /// <summary>Frames decoded so far; the one decoded last is this number.</summary>
    public int Position { get; private set; }

    public bool HasNext => Position < _recording.FrameCount;

    /// <summary>The bytes of the frame decoded last.</summary>
    public ReadOnlySpan<byte> LastFrameBytes => _recording.FrameBytes.Slice(_lastStart, _lastLength);

    /// <summary>Decodes the next frame; false when there is none.</summary>
    public bool Next()
    {
        if (!HasNext) return false;
        var bytes = _recording.FrameBytes;
        var reader = new ReplayReader(bytes[_offset..], "frames");
        if (_leftInBlock == 0) _leftInBlock = reader.ReadUInt32("a block's frame count");
        Position++;
        var start = reader.Position;
        Decoder.Decode(ref reader, Position);
        _lastStart = _offset + start;
        _lastLength = reader.Position - start;
        _leftInBlock--;
        _offset += reader.Position;
        if (_leftInBlock == 0 && Position < _recording.FrameCount && _offset >= bytes.Length)
            throw new ReplayFormatException($"frames: the blocks hold fewer frames than they claim");
        return true;
    }

    private static int ScreenSize(ReplayHeader header, string key, int fallback) =>
        int.TryParse(header.Get(key), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
}
