using System.Text.Json.Serialization;

namespace Engine.Assets;

/// <summary>
/// Base of authored configuration data (the <c>...Config</c> classes), loaded strictly from JSON
/// by <see cref="ConfigLoader"/>: public properties and fields map to JSON fields of the same
/// name, case-sensitively; unknown fields, wrong types, nulls in non-nullable members, missing
/// <c>required</c> members and unknown references are errors.
/// </summary>
public abstract class ConfigAsset
{
    /// <summary>The file the asset was loaded from; null for one built in code.</summary>
    [JsonIgnore]
    public string? SourcePath { get; internal set; }

    /// <summary>
    /// Called after loading: check and normalise values (clamp ranges, derive fields). Report a
    /// value that cannot be used with <see cref="ConfigValidation.Error"/>; the load then fails
    /// with every reported problem.
    /// </summary>
    protected virtual void Validate(ConfigValidation validation)
    {
    }

    internal void RunValidation(ConfigValidation validation) => Validate(validation);
}

/// <summary>Collects the problems an asset finds in its own values.</summary>
public sealed class ConfigValidation
{
    private readonly List<(string Path, string Problem)> _errors = [];

    public IReadOnlyList<(string Path, string Problem)> Errors => _errors;

    /// <param name="jsonPath">Where the bad value is, as a JSON path ("$.Interval.X").</param>
    public void Error(string jsonPath, string problem) => _errors.Add((jsonPath, problem));
}
