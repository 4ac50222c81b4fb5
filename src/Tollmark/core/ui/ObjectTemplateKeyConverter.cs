using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tollmark.Core.UI;

/// <summary>
/// Reads a template written as its registry key. The key is resolved by the loader's own
/// reference converter, so an unknown key is the usual load error naming the file and field.
/// </summary>
internal sealed class ObjectTemplateKeyConverter : JsonConverter<ObjectTemplate>
{
    public override ObjectTemplate? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        JsonSerializer.Deserialize<AssetRef<ObjectTemplate>>(ref reader, options)?.Value;

    public override void Write(Utf8JsonWriter writer, ObjectTemplate value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.Name);
}
