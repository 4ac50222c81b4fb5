/*
 * Resolves asset keys to registered items while System.Text.Json is still reading the config. The
 * factory accepts closed forms of AssetRef and builds, by reflection, a nested converter for the
 * item type, handing it the same AssetRegistries. Read then looks the key up in that type's
 * registry and throws ConfigJsonException on a miss, so items must be registered before a config
 * that names them is read.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Assets;

/// <summary>Resolves <see cref="AssetRef{T}"/> keys through the loader's registries while the file is read.</summary>
internal sealed class AssetRefConverterFactory(AssetRegistries registries) : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(AssetRef<>);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Converter<>).MakeGenericType(typeToConvert.GetGenericArguments()[0]), registries)!;

    private sealed class Converter<T>(AssetRegistries registries) : JsonConverter<AssetRef<T>> where T : class
    {
        public override AssetRef<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // Find, unlike Of, creates nothing: a type without a registry stays null here and gets
            // its own message below, after the token and empty-key checks.
            var registry = registries.Find<T>();
            var kind = registry?.Kind ?? typeof(T).Name;
            if (reader.TokenType != JsonTokenType.String)
                throw ConfigConverters.WrongType($"expected the key of a {kind} as a string, found {ConfigConverters.Describe(ref reader)}");
            var key = reader.GetString()!;
            if (key.Length == 0) throw new ConfigJsonException(ConfigProblem.UnknownReference, $"the key of a {kind} is empty");
            if (registry == null)
                throw new ConfigJsonException(ConfigProblem.UnknownReference, $"unknown reference \"{key}\": there is no registry of {typeof(T).Name}");
            if (!registry.TryGet(key, out var item))
                throw new ConfigJsonException(ConfigProblem.UnknownReference, "unknown reference: " + registry.DescribeMissing(key));
            return new AssetRef<T>(key, item);
        }

        /// <summary>
        /// Only the key is written; the item itself never enters the JSON.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, AssetRef<T> value, JsonSerializerOptions options) => writer.WriteStringValue(value.Key);
    }
}
