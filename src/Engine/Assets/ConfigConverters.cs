/*
 * Supplies the converters through which System.Text.Json reads and writes the value types found in
 * configs. AddTo installs them in the serializer's list; the vector and quaternion converters then
 * share ReadNumbers and WriteNumbers, while the scalar, colour and layer mask converters read
 * their tokens directly. A value that does not fit is reported through WrongType, usually with
 * Describe naming what was found. That exception carries its own kind and wording, which
 * ConfigErrorText keeps as they are.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// JSON forms of the engine's value types in config files: vectors and quaternions as arrays of
/// numbers (<c>[x, y, z]</c>, <c>[x, y, z, w]</c>), colours as "#RRGGBB" / "#RRGGBBAA" or an
/// array of 3 or 4 numbers from 0 to 1, layer masks as an integer, enums by member name (or a
/// defined number). Anything else is an error that says which form was expected.
/// </summary>
internal static class ConfigConverters
{
    /// <summary>
    /// The serializer takes the first converter in the list that accepts a type, so one already
    /// present for the same type wins over those appended here. Call this before the options are
    /// first used, because their converter list is locked from then on. The registries are only
    /// consulted during reading, so items registered after this call are still found.
    /// </summary>
    public static void AddTo(IList<JsonConverter> converters, AssetRegistries registries)
    {
        converters.Add(new FiniteSingleConverter());
        converters.Add(new FiniteDoubleConverter());
        converters.Add(new Vector2Converter());
        converters.Add(new Vector3Converter());
        converters.Add(new Vector4Converter());
        converters.Add(new QuaternionConverter());
        converters.Add(new ColorConverter());
        converters.Add(new LayerMaskConverter());
        converters.Add(new StrictEnumConverterFactory());
        converters.Add(new AssetRefConverterFactory(registries));
    }

    /// <summary>Reads an array of exactly as many numbers as <paramref name="into"/> holds.</summary>
    internal static void ReadNumbers(ref Utf8JsonReader reader, scoped Span<float> into, string form)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw WrongType($"expected {form}, found {Describe(ref reader)}");
        var n = 0;
        // The loop ends on the EndArray token, which is where the serializer requires a converter
        // for an array value to leave the reader.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The order of the tests matters: the length check protects the write below, and the
            // token check must precede TryGetSingle, which throws on anything but a number. With
            // three slots, [1, 2, 3, 4] fails here at n = 3, while [1, 2] leaves the loop normally
            // and is reported below as 2 numbers. Finiteness is tested here because these numbers
            // do not pass through FiniteSingleConverter.
            if (n >= into.Length || reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out var v) || !float.IsFinite(v))
                throw WrongType($"expected {form}");
            into[n++] = v;
        }

        if (n != into.Length) throw WrongType($"expected {form}, found {n} numbers");
    }

    /// <summary>
    /// WriteNumberValue throws on NaN and infinity, so such a component fails the write instead of
    /// producing invalid JSON.
    /// </summary>
    internal static void WriteNumbers(Utf8JsonWriter writer, ReadOnlySpan<float> values)
    {
        writer.WriteStartArray();
        foreach (var v in values) writer.WriteNumberValue(v);
        writer.WriteEndArray();
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write "throw" themselves and
    /// the compiler sees that the path ends there.
    /// </summary>
    internal static ConfigJsonException WrongType(string problem) => new(ConfigProblem.WrongType, problem);

    /// <summary>The token under the reader, in words: "a string ("fast")", "an object", "the number 1.5".</summary>
    internal static string Describe(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.String => $"a string (\"{reader.GetString()}\")",
        JsonTokenType.Number => $"the number {Encoding(ref reader)}",
        JsonTokenType.True or JsonTokenType.False => $"{Encoding(ref reader)}",
        JsonTokenType.Null => "null",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        _ => reader.TokenType.ToString(),
    };

    /// <summary>
    /// Decodes the token's raw bytes, so a number is quoted as the author typed it: 1e400 stays
    /// 1e400 although no float can hold it.
    /// </summary>
    private static string Encoding(ref Utf8JsonReader reader) => System.Text.Encoding.UTF8.GetString(reader.ValueSpan);

    /// <summary>
    /// Numbers as the serializer reads them, except that one too large for the type (1e400)
    /// is an error: the serializer would turn it into infinity, which no setting means.
    /// </summary>
    private sealed class FiniteSingleConverter : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // The token test comes first because TryGetSingle throws on other tokens. A quoted
            // "1.5" is a string token and is refused.
            if (reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out var v) && float.IsFinite(v)) return v;
            throw WrongType($"expected a number (Single), found {Describe(ref reader)}");
        }

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    private sealed class FiniteDoubleConverter : JsonConverter<double>
    {
        public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // The range is that of double: 1e200 is accepted here but refused by the Single
            // converter.
            if (reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out var v) && double.IsFinite(v)) return v;
            throw WrongType($"expected a number (Double), found {Describe(ref reader)}");
        }

        public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<float> v = stackalloc float[2];
            ReadNumbers(ref reader, v, "an array of 2 numbers [x, y]");
            return new Vector2(v[0], v[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) =>
            WriteNumbers(writer, [value.X, value.Y]);
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<float> v = stackalloc float[3];
            ReadNumbers(ref reader, v, "an array of 3 numbers [x, y, z]");
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
            WriteNumbers(writer, [value.X, value.Y, value.Z]);
    }

    private sealed class Vector4Converter : JsonConverter<Vector4>
    {
        public override Vector4 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<float> v = stackalloc float[4];
            ReadNumbers(ref reader, v, "an array of 4 numbers [x, y, z, w]");
            return new Vector4(v[0], v[1], v[2], v[3]);
        }

        public override void Write(Utf8JsonWriter writer, Vector4 value, JsonSerializerOptions options) =>
            WriteNumbers(writer, [value.X, value.Y, value.Z, value.W]);
    }

    private sealed class QuaternionConverter : JsonConverter<Quaternion>
    {
        public override Quaternion Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<float> v = stackalloc float[4];
            ReadNumbers(ref reader, v, "a quaternion as an array of 4 numbers [x, y, z, w]");
            var q = new Quaternion(v[0], v[1], v[2], v[3]);
            // The limit applies to the squared length, so it refuses lengths below 0.0001, where
            // normalising would divide by zero or nearly so. [0, 0, 0, 2] has squared length 4 and
            // is read as [0, 0, 0, 1]; [0, 0, 0, 0.00001] has 1e-10 and is refused.
            if (q.LengthSquared() < 1e-8f) throw WrongType("a rotation quaternion must not be all zeros");
            return Quaternion.Normalize(q);
        }

        public override void Write(Utf8JsonWriter writer, Quaternion value, JsonSerializerOptions options) =>
            WriteNumbers(writer, [value.X, value.Y, value.Z, value.W]);
    }

    private sealed class ColorConverter : JsonConverter<Color>
    {
        private const string Form = "a colour as \"#RRGGBB\", \"#RRGGBBAA\" or an array of 3 or 4 numbers from 0 to 1";

        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String) return ParseHex(reader.GetString()!);
            if (reader.TokenType != JsonTokenType.StartArray) throw WrongType($"expected {Form}, found {Describe(ref reader)}");
            Span<float> v = stackalloc float[4];
            var n = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // The range test is written as a negated "inside" test so that NaN would fail it
                // too; infinity is above 1, which makes a separate finiteness check unnecessary.
                if (n >= 4 || reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out var c) || !(c >= 0f && c <= 1f))
                    throw WrongType($"expected {Form}");
                v[n++] = c;
            }

            if (n < 3) throw WrongType($"expected {Form}, found {n} numbers");
            // Three numbers mean an opaque colour: alpha defaults to 1.
            return new Color(v[0], v[1], v[2], n == 4 ? v[3] : 1f);
        }

        /// <summary>
        /// Writes four numbers even for a colour that was read from hex; Read accepts that form as
        /// well.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
            WriteNumbers(writer, [value.R, value.G, value.B, value.A]);

        private static Color ParseHex(string s)
        {
            // The lengths 7 and 9 include the '#', and testing them first keeps s[0] from being
            // read on an empty string. AllowHexSpecifier alone permits neither signs nor spaces,
            // so every character after the '#' must be a hex digit.
            if (s.Length is not (7 or 9) || s[0] != '#' || !uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgba))
                throw WrongType($"expected {Form}, found \"{s}\"");
            // Six digits lack alpha, so they move up one byte and 0xFF fills the gap. "#FF8000"
            // parses to 0x00FF8000 and becomes 0xFF8000FF, which gives red 1, green 128/255 (about
            // 0.502), blue 0 and alpha 1.
            if (s.Length == 7) rgba = (rgba << 8) | 0xFF;
            return new Color(((rgba >> 24) & 0xFF) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);
        }
    }

    private sealed class LayerMaskConverter : JsonConverter<LayerMask>
    {
        public override LayerMask Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // The integer is signed: a mask with all 32 bits set is written -1, and 4294967295 is
            // refused, as is a fraction such as 1.5.
            if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var v)) return new LayerMask(v);
            throw WrongType($"expected a layer mask as a 32-bit integer, found {Describe(ref reader)}");
        }

        public override void Write(Utf8JsonWriter writer, LayerMask value, JsonSerializerOptions options) => writer.WriteNumberValue(value.Value);
    }
}
