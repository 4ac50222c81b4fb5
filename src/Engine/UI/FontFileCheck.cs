using System.Buffers.Binary;

namespace Engine.UI;

/// <summary>
/// Checks that a file is structurally a TrueType or OpenType font before Raylib parses it.
/// Raylib's font loader (stb_truetype) trusts the file: a text file or a truncated font makes
/// it read far outside the data and can end the process, so anything that loads a font file
/// calls <see cref="TryValidate(string, out string)"/> first.
/// </summary>
public static class FontFileCheck
{
    private const uint TrueType = 0x00010000;
    private const uint AppleTrueType = 0x74727565; // "true"
    private const uint OpenTypeCff = 0x4F54544F; // "OTTO"

    /// <summary>True when the file has a font signature and a table directory whose every table lies inside the file.</summary>
    public static bool TryValidate(string path, out string problem)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }

        return TryValidate(data, out problem);
    }

    public static bool TryValidate(ReadOnlySpan<byte> data, out string problem)
    {
        if (data.Length < 12)
        {
            problem = "the file is too short to be a font";
            return false;
        }

        var tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag is not (TrueType or AppleTrueType or OpenTypeCff))
        {
            problem = "the file is not a TrueType or OpenType font";
            return false;
        }

        var tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || 12L + tables * 16L > data.Length)
        {
            problem = "the font's table directory is damaged";
            return false;
        }

        for (var i = 0; i < tables; i++)
        {
            var entry = data.Slice(12 + i * 16, 16);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if (offset + length > data.Length)
            {
                problem = "the font is truncated";
                return false;
            }
        }

        problem = "";
        return true;
    }
}
