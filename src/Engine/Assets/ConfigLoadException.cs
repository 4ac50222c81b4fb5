namespace Engine.Assets;

/// <summary>What is wrong with a configuration file.</summary>
public enum ConfigProblem
{
    /// <summary>The file does not exist.</summary>
    MissingFile,

    /// <summary>The file exists but could not be read.</summary>
    UnreadableFile,

    /// <summary>The text is not valid JSON (or is empty, or truncated).</summary>
    InvalidJson,

    /// <summary>A field that the config class does not have.</summary>
    UnknownField,

    /// <summary>A value of the wrong JSON type (a string for a number, 1.5 for an integer...) or shape.</summary>
    WrongType,

    /// <summary>A required field is absent, or null where null is not allowed.</summary>
    MissingField,

    /// <summary>A reference key that no registry knows.</summary>
    UnknownReference,

    /// <summary>A value the asset's own checks reject.</summary>
    InvalidValue,
}

/// <summary>
/// A configuration file that could not be loaded. The message names the file, the JSON path
/// and the problem: <c>configs/core.json: $.TimeToGrab (line 3): wrong type: expected a number (Single), found a string ("fast")</c>.
/// </summary>
public sealed class ConfigLoadException : Exception
{
    public ConfigLoadException(ConfigProblem kind, string filePath, string? jsonPath, long? line, string problem, Exception? inner = null)
        : base(Compose(filePath, jsonPath, line, problem), inner)
    {
        Kind = kind;
        FilePath = filePath;
        JsonPath = jsonPath;
        Line = line;
        Problem = problem;
    }

    public ConfigProblem Kind { get; }

    /// <summary>The file as named by the caller.</summary>
    public string FilePath { get; }

    /// <summary>Where in the file ("$.Levels[2]"); null for problems of the whole file.</summary>
    public string? JsonPath { get; }

    /// <summary>1-based line of the problem, when known.</summary>
    public long? Line { get; }

    public string Problem { get; }

    private static string Compose(string file, string? path, long? line, string problem)
    {
        var where = path ?? "";
        if (line is { } l) where = where.Length == 0 ? $"line {l}" : $"{where} (line {l})";
        return where.Length == 0 ? $"{file}: {problem}" : $"{file}: {where}: {problem}";
    }
}
