/*
 * Turns a RIFF/WAVE stream into one AudioClip of floats. Decode copies the stream into memory,
 * walks its chunks to collect the format fields and the sample bytes, and validates them only
 * after the walk, so the two chunks may come in either order. It then converts sample by sample.
 * Every rejection it raises is built by Bad, which names the source.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Reads RIFF/WAVE files: PCM 8, 16, 24 and 32 bit, and 32-bit float (plain or extensible format).</summary>
internal static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip Decode(Stream stream, string name, string where)
    {
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        // GetBuffer exposes the whole backing array, which can be longer than what was written, so
        // the span is cut to the length.
        var b = memory.GetBuffer().AsSpan(0, (int)memory.Length);
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw Bad(where, "it is not a RIFF/WAVE file");

        ushort format = 0, channels = 0, bits = 0;
        var rate = 0;
        ReadOnlySpan<byte> data = default;
        var haveFormat = false;
        var haveData = false;
        var pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(pos + 4, 4));
            var bodyStart = pos + 8;
            var available = b.Length - bodyStart;
            // A chunk that declares more bytes than remain is cut to the end of the file, so a
            // truncated recording still yields the frames it has.
            var bodySize = (int)Math.Min(size, (uint)available);
            var body = b.Slice(bodyStart, bodySize);
            if (id.SequenceEqual("fmt "u8))
            {
                if (body.Length < 16) throw Bad(where, "the format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // The extensible format keeps its real encoding in the first two bytes of the
                // sub-format GUID, at offset 24, hence the 26-byte minimum.
                if (format == FormatExtensible && body.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = body;
                haveData = true;
            }

            // Chunk bodies are padded to an even length: a 5-byte body moves the position by 6.
            pos = bodyStart + (int)Math.Min(size + (size & 1), (uint)available);
        }

        if (!haveFormat) throw Bad(where, "there is no format chunk");
        if (!haveData) throw Bad(where, "there is no data chunk");
        if (channels is < 1 or > 8) throw Bad(where, $"{channels} channels are not supported (1 to 8)");
        if (rate is < 1000 or > 384000) throw Bad(where, $"the sample rate {rate} Hz is not supported");
        var isFloat = format == FormatFloat && bits == 32;
        if (!isFloat && (format != FormatPcm || bits is not (8 or 16 or 24 or 32)))
            throw Bad(where, $"the encoding (format {format}, {bits} bits) is not supported; use PCM 8/16/24/32-bit or 32-bit float");

        var bytesPerSample = bits / 8;
        var frameBytes = bytesPerSample * channels;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2
        // frames.
        var frames = data.Length / frameBytes;
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit PCM is unsigned with silence at 128, the wider widths are signed. The 24-bit
            // case shifts up and back down by 8 to extend the sign, so bytes FF FF FF become -1
            // and not 16777215.
            samples[i] = isFloat
                ? Math.Clamp(BinaryPrimitives.ReadSingleLittleEndian(s), -1f, 1f)
                : bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
        }

        return AudioClip.FromSamples(name, samples, rate, channels);
    }

    private static InvalidDataException Bad(string where, string problem) => new($"'{where}': {problem}.");
}
