using System.Text.Json;

namespace Engine.Assets;

/// <summary>Thrown by the config converters: the serializer adds the JSON path and line, the loader the file.</summary>
internal sealed class ConfigJsonException : JsonException
{
    public ConfigJsonException(ConfigProblem kind, string problem)
        : base(problem) => Kind = kind;

    public ConfigProblem Kind { get; }
}
