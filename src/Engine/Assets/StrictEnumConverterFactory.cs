using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Assets;

/// <summary>
/// Enums in config files: a member's name (exact case), or a number that names a member.
/// Unlike the serializer's default, an undefined number is an error, and the message lists the
/// members. Flags enums also take any combination of their bits.
/// </summary>
internal sealed class StrictEnumConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Converter<>).MakeGenericType(typeToConvert))!;

    private sealed class Converter<T> : JsonConverter<T> where T : struct, Enum
    {
        private static readonly bool IsFlags = typeof(T).IsDefined(typeof(FlagsAttribute), false);

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String)
            {
                var name = reader.GetString()!;
                // Enum.TryParse also takes numbers and comma-joined names; only flags may combine.
                if (!IsNumeric(name) && (IsFlags || !name.Contains(',', StringComparison.Ordinal)) && Enum.TryParse<T>(name, ignoreCase: false, out var named) && (IsFlags || Enum.IsDefined(named))) return named;
                throw Error($"\"{name}\"");
            }

            if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out var n))
            {
                var value = (T)Enum.ToObject(typeof(T), n);
                if (IsFlags || Enum.IsDefined(value)) return value;
                throw Error(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            throw Error(ConfigConverters.Describe(ref reader));
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToString());

        // Maps keyed by an enum ("CurvePresets": { "SlowIn": ... }) take the same names as values.
        public override T ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var name = reader.GetString()!;
            if (!IsNumeric(name) && (IsFlags || !name.Contains(',', StringComparison.Ordinal)) && Enum.TryParse<T>(name, ignoreCase: false, out var named) && (IsFlags || Enum.IsDefined(named))) return named;
            throw Error($"\"{name}\" as a key");
        }

        public override void WriteAsPropertyName(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WritePropertyName(value.ToString());

        private static bool IsNumeric(string s) => s.Length > 0 && (char.IsAsciiDigit(s[0]) || s[0] == '-' || s[0] == '+');

        private static ConfigJsonException Error(string found) =>
            ConfigConverters.WrongType($"expected one of {string.Join(", ", Enum.GetNames<T>())} ({typeof(T).Name}), found {found}");
    }
}
