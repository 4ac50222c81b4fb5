/*
 * Walks a byte span from front to back, turning little-endian fields, variable-length numbers and
 * text into values. Each fixed-size read asks Need for its bytes before touching them and then
 * moves Position on; ReadText builds on ReadCount and ReadBytes, and ReadCount on ReadVarUInt.
 * Failures are built by Damaged. As a struct it must be passed by ref, as the options codec does,
 * or the caller's Position stays behind.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Replay;

/// <summary>
/// Reads what <see cref="ReplayBytes"/> wrote, checking every length against what is left: a
/// short or damaged input throws <see cref="ReplayFormatException"/> naming the field, never
/// reads past the end.
/// </summary>
internal ref struct ReplayReader
{
    private readonly ReadOnlySpan<byte> _data;
    private readonly string _where;

    public ReplayReader(ReadOnlySpan<byte> data, string where)
    {
        _data = data;
        _where = where;
        Position = 0;
    }

    public int Position { get; private set; }

    /// <summary>The frame being read (1-based), named in errors; 0 outside frames.</summary>
    public long Frame { get; set; }

    public readonly bool AtEnd => Position >= _data.Length;

    public byte ReadByte(string field)
    {
        Need(1, field);
        return _data[Position++];
    }

    public ReadOnlySpan<byte> ReadBytes(int count, string field)
    {
        Need(count, field);
        var bytes = _data.Slice(Position, count);
        Position += count;
        return bytes;
    }

    public ushort ReadUInt16(string field)
    {
        Need(2, field);
        var v = BinaryPrimitives.ReadUInt16LittleEndian(_data[Position..]);
        Position += 2;
        return v;
    }

    public uint ReadUInt32(string field)
    {
        Need(4, field);
        var v = BinaryPrimitives.ReadUInt32LittleEndian(_data[Position..]);
        Position += 4;
        return v;
    }

    public float ReadFloat(string field)
    {
        Need(4, field);
        var v = BinaryPrimitives.ReadSingleLittleEndian(_data[Position..]);
        Position += 4;
        if (!float.IsFinite(v)) throw Damaged($"{field} is not a finite number");
        return v;
    }

    public double ReadDouble(string field)
    {
        Need(8, field);
        var v = BinaryPrimitives.ReadDoubleLittleEndian(_data[Position..]);
        Position += 8;
        if (!double.IsFinite(v)) throw Damaged($"{field} is not a finite number");
        return v;
    }

    public uint ReadVarUInt(string field)
    {
        uint value = 0;
        // Seven bits per byte, lowest first, with the high bit meaning more follows: 0xAC 0x02
        // gives 44 + (2 << 7) = 300. Shifts run from 0 to 28, so a fifth byte that still asks for
        // more is refused.
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = ReadByte(field);
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return value;
        }

        throw Damaged($"{field} is not a well-formed number");
    }

    /// <summary>A count or length that must fit in what is left of the data (each item at least <paramref name="minItemBytes"/>).</summary>
    public int ReadCount(string field, int minItemBytes = 1)
    {
        var count = ReadVarUInt(field);
        // Dividing what is left avoids the overflow a multiplication could have: with 11 bytes
        // left and 2 per item, 5 passes and 6 throws. The bound also keeps the cast to int
        // lossless and limits the lists callers size by it.
        if (count > (uint)(_data.Length - Position) / (uint)Math.Max(1, minItemBytes))
            throw Damaged($"{field} ({count}) is more than the data left holds");
        return (int)count;
    }

    public string ReadText(string field)
    {
        var count = ReadCount(field);
        var bytes = ReadBytes(count, field);
        try
        {
            // The strict decoder throws on bad bytes instead of putting replacement characters in
            // their place.
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw Damaged($"{field} is not UTF-8 text");
        }
    }

    /// <summary>
    /// Returns the exception for the caller to throw. The byte counts from the start of the span
    /// given, not of the file.
    /// </summary>
    public readonly ReplayFormatException Damaged(string problem) =>
        new(Frame > 0 ? $"{_where}, frame {Frame}, byte {Position}: {problem}" : $"{_where}, byte {Position}: {problem}");

    private readonly void Need(int count, string field)
    {
        // Subtracting cannot overflow as Position + count could.
        if (count < 0 || _data.Length - Position < count)
            throw Damaged($"it ends inside {field}");
    }
}
