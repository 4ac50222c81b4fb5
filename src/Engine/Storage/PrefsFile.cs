using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// The on-disk form of a <see cref="PrefsStore"/>: a UTF-8 JSON object
/// <c>{ "format": "NAME-prefs", "version": 1, "values": { key: { kind: value } } }</c> where kind is
/// "int" (a JSON integer), "float" (a JSON number, or "NaN", "Infinity", "-Infinity" as strings)
/// or "string". Keys are written in ordinal order so saves of equal content are byte-identical.
/// Anything else — bad JSON, a truncated file, an unknown kind, a value that does not fit its
/// kind, a duplicate key — makes the whole file unreadable: it was written by this code only,
/// so any deviation means damage, and a damaged file is never trusted in part.
/// </summary>
internal static class PrefsFile
{
    /// <summary>The format tag of an application's files: "NAME-prefs" for its short name, so files written before the name was passed in keep loading.</summary>
    public static string FormatNameFor(string applicationName) => applicationName + "-prefs";
    public const int Version = 1;

    /// <summary>Larger files are not read: a save file of preferences is kilobytes, so this is damage.</summary>
    public const long MaxBytes = 16L * 1024 * 1024;

    // Relaxed escaping keeps quotes and non-ASCII text readable; the file is never embedded in HTML.
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly JsonDocumentOptions ReaderOptions = new() { AllowDuplicateProperties = false };

    public static byte[] Serialize(Dictionary<string, PrefValue> values, string formatName)
    {
        var keys = new string[values.Count];
        values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>(256 + (keys.Length * 32));
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("format", formatName);
            w.WriteNumber("version", Version);
            w.WriteStartObject("values");
            foreach (var key in keys)
            {
                var v = values[key];
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case PrefKind.Int:
                        w.WriteNumber("int", v.Int);
                        break;
                    case PrefKind.Float when float.IsFinite(v.Float):
                        w.WriteNumber("float", v.Float);
                        break;
                    case PrefKind.Float:
                        w.WriteString("float", v.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("string", v.String);
                        break;
                }

                w.WriteEndObject();
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Parses a whole file; on failure <paramref name="problem"/> says what is wrong with it.</summary>
    public static bool TryParse(ReadOnlyMemory<byte> bytes, string formatName, Dictionary<string, PrefValue> into, out string problem)
    {
        if (bytes.Length == 0)
        {
            problem = "the file is empty";
            return false;
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes, ReaderOptions);
            return TryRead(doc.RootElement, formatName, into, out problem);
        }
        catch (JsonException e)
        {
            var line = e.LineNumber is { } n ? $"line {n + 1}: " : "";
            problem = "it is not complete, valid JSON (" + line + FirstSentence(e.Message) + ")";
            return false;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // The reader checks strings only when they are decoded: invalid UTF-8 bytes or an
            // escaped lone surrogate ("\uD800") in a key or a value surface here.
            problem = "it is not valid UTF-8 text (" + FirstSentence(e.Message) + ")";
            return false;
        }
    }

    private static bool TryRead(JsonElement root, string formatName, Dictionary<string, PrefValue> into, out string problem)
    {
        if (root.ValueKind != JsonValueKind.Object) return Fail("the top level is not a JSON object", out problem);
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != formatName)
            return Fail($"it is not a preferences file (\"format\" is not \"{formatName}\")", out problem);
        if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var v))
            return Fail("\"version\" is missing or not an integer", out problem);
        if (v != Version) return Fail($"it has version {v}, and this build reads version {Version}", out problem);
        if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            return Fail("\"values\" is missing or not an object", out problem);

        foreach (var entry in values.EnumerateObject())
        {
            if (!TryReadValue(entry.Value, out var value, out var why))
                return Fail($"the value of key \"{entry.Name}\" {why}", out problem);
            into[entry.Name] = value;
        }

        problem = "";
        return true;
    }

    private static bool TryReadValue(JsonElement e, out PrefValue value, out string problem)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object) return Fail("is not an object like { \"int\": 1 }", out problem);
        JsonProperty? only = null;
        foreach (var p in e.EnumerateObject())
        {
            if (only != null) return Fail("has more than one kind", out problem);
            only = p;
        }

        if (only is not { } prop) return Fail("has no kind", out problem);
        var raw = prop.Value;
        problem = "";
        switch (prop.Name)
        {
            case "int" when raw.ValueKind == JsonValueKind.Number && raw.TryGetInt32(out var i):
                value = PrefValue.Of(i);
                return true;
            case "float" when raw.ValueKind == JsonValueKind.Number && raw.TryGetSingle(out var f) && float.IsFinite(f):
                value = PrefValue.Of(f);
                return true;
            case "float" when raw.ValueKind == JsonValueKind.String && TryParseNonFinite(raw.GetString(), out var nf):
                value = PrefValue.Of(nf);
                return true;
            case "string" when raw.ValueKind == JsonValueKind.String:
                value = PrefValue.Of(raw.GetString()!);
                return true;
            case "int" or "float" or "string":
                return Fail($"is not a valid {prop.Name} ({raw.GetRawText()})", out problem);
            default:
                return Fail($"has the unknown kind \"{prop.Name}\"", out problem);
        }
    }

    private static bool TryParseNonFinite(string? s, out float value)
    {
        value = s switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        return !float.IsFinite(value);
    }

    private static bool Fail(string why, out string problem)
    {
        problem = why;
        return false;
    }

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(". ", StringComparison.Ordinal);
        return (cut < 0 ? message : message[..cut]).TrimEnd('.');
    }
}
