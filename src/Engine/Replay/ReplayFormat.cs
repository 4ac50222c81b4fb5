namespace Engine.Replay;

/// <summary>
/// The layout of a replay file (docs/replays.md): a signature and version, a header block
/// (options as key/value text and the saved files at the start), frame blocks, and an end block
/// (key/value text). Every block is a tag, a length and a CRC-32 of its payload, so damage is
/// found where it is, not later as a wrong game.
/// </summary>
public static class ReplayFormat
{
    /// <summary>The file's first four bytes.</summary>
    public static ReadOnlySpan<byte> Signature => "KRPL"u8;

    /// <summary>The layout version written; a reader refuses a newer one.</summary>
    public const ushort Version = 1;

    /// <summary>The file name extension of replays.</summary>
    public const string Extension = ".kreplay";

    /// <summary>Largest block a reader accepts (a damaged length must not ask for gigabytes).</summary>
    public const int MaxBlockBytes = 16 * 1024 * 1024;

    internal const byte HeaderBlock = (byte)'H';
    internal const byte FramesBlock = (byte)'F';
    internal const byte EndBlock = (byte)'E';

    /// <summary>Bytes before a block's payload: tag, payload length, CRC-32 of the payload.</summary>
    internal const int BlockPrefixBytes = 9;

    // A frame starts with a byte of these flags.
    internal const byte SameLength = 0x01;
    internal const byte RealLengthDiffers = 0x02;
    internal const byte HasEvents = 0x04;
    internal const byte ScreenResized = 0x08;
    internal const byte KnownFrameFlags = 0x0F;

    // Input events, each a tag byte and its payload.
    internal const byte KeyState = 1;
    internal const byte ButtonState = 2;
    internal const byte PointerMoved = 3;
    internal const byte Scrolled = 4;
    internal const byte ButtonEdge = 5;
    internal const byte KeyEdge = 6;
    internal const byte Finger = 7;

    /// <summary>The high bit of a key or button byte: down.</summary>
    internal const byte DownBit = 0x80;
}
