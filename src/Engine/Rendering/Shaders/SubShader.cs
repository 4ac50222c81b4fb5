namespace Engine.Rendering;

/// <summary>A set of passes with tags. Replacement rendering picks, per object, the sub-shader whose tag matches the object's own shader.</summary>
public sealed class SubShader
{
    internal SubShader(IReadOnlyDictionary<string, string> tags, IReadOnlyList<ShaderPass> passes)
    {
        Tags = tags;
        Passes = passes;
    }

    public IReadOnlyDictionary<string, string> Tags { get; }
    public IReadOnlyList<ShaderPass> Passes { get; }

    public string? GetTag(string key) => Tags.TryGetValue(key, out var v) ? v : null;
}
