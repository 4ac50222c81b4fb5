using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// Checks that a config file is text before the serializer reads it: every byte sequence is
/// UTF-8, and no string or field name holds an escaped lone surrogate ("\uD800"). The
/// serializer decodes strings only when it needs them, so such a file would otherwise fail
/// somewhere inside it (or inside the code that words its error) with an exception that is
/// not a load error.
/// </summary>
internal static class ConfigText
{
    /// <summary>Null when the text is sound, else the load error to report.</summary>
    public static ConfigLoadException? Check(ReadOnlySpan<byte> utf8Json, string fileName)
    {
        for (var i = 0; i < utf8Json.Length;)
        {
            if (Rune.DecodeFromUtf8(utf8Json[i..], out _, out var used) != OperationStatus.Done)
                return Invalid(fileName, LineAt(utf8Json, i), $"byte {i} is not part of a UTF-8 character");
            i += used;
        }

        var reader = new Utf8JsonReader(utf8Json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName) || !reader.ValueIsEscaped) continue;
                try
                {
                    _ = reader.GetString();
                }
                catch (InvalidOperationException)
                {
                    var what = reader.TokenType == JsonTokenType.PropertyName ? "a field name" : "a string";
                    return Invalid(fileName, LineAt(utf8Json, (int)reader.TokenStartIndex), $"{what} holds an escaped lone surrogate, which is no character");
                }
            }
        }
        catch (JsonException)
        {
            // A syntax error: the serializer reports it in its own words, with the path.
        }

        return null;
    }

    private static ConfigLoadException Invalid(string fileName, int line, string problem) =>
        new(ConfigProblem.InvalidJson, fileName, null, line, $"not valid text: {problem}");

    private static int LineAt(ReadOnlySpan<byte> text, int offset) => text[..offset].Count((byte)'\n') + 1;
}
