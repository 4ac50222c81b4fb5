namespace Engine.Replay;

/// <summary>
/// Writes a replay file as it is played: the header first, then frames gathered into blocks
/// of about <see cref="BlockBytes"/> (each handed to the file when full, so a run that is killed
/// keeps every block but the last), and the end block. Appending a frame copies its bytes into a
/// buffer made once; only a full block reaches the file.
/// </summary>
internal sealed class ReplayFileWriter : IDisposable
{
    /// <summary>Payload bytes gathered before a frames block is written.</summary>
    public const int BlockBytes = 8 * 1024;

    private readonly Stream _stream;
    private readonly ReplayBytes _block = new(BlockBytes + 1024);
    private uint _framesInBlock;
    private bool _finished;

    public ReplayFileWriter(Stream stream, ReplayHeader header)
    {
        _stream = stream;
        var start = new ReplayBytes(1024);
        start.WriteBytes(ReplayFormat.Signature);
        start.WriteUInt16(ReplayFormat.Version);
        _stream.Write(start.Span);
        var payload = new ReplayBytes(4096);
        header.Encode(payload);
        WriteBlock(ReplayFormat.HeaderBlock, payload);
        BeginBlock();
    }

    public long FramesWritten { get; private set; }

    public void AppendFrame(ReadOnlySpan<byte> frame)
    {
        _block.WriteBytes(frame);
        _framesInBlock++;
        FramesWritten++;
        if (_block.Length >= BlockBytes) FlushBlock();
    }

    /// <summary>Writes the frames gathered and the end block (key/value text), and flushes the file.</summary>
    public void Finish(IReadOnlyList<KeyValuePair<string, string>> end)
    {
        if (_finished) return;
        FlushBlock();
        var payload = new ReplayBytes(1024);
        ReplayOptionsCodec.Encode(end, payload);
        WriteBlock(ReplayFormat.EndBlock, payload);
        _stream.Flush();
        _finished = true;
    }

    public void Dispose() => _stream.Dispose();

    private void BeginBlock()
    {
        _block.Clear();
        _block.WriteUInt32(0);
        _framesInBlock = 0;
    }

    private void FlushBlock()
    {
        if (_framesInBlock == 0) return;
        _block.PatchUInt32(0, _framesInBlock);
        WriteBlock(ReplayFormat.FramesBlock, _block);
        _stream.Flush();
        BeginBlock();
    }

    private void WriteBlock(byte tag, ReplayBytes payload)
    {
        Span<byte> prefix = stackalloc byte[ReplayFormat.BlockPrefixBytes];
        prefix[0] = tag;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(prefix[1..], (uint)payload.Length);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(prefix[5..], ReplayCrc.Compute(payload.Span));
        _stream.Write(prefix);
        _stream.Write(payload.Span);
    }
}
