using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine.Core;
using Engine.Logging;
using Engine.Storage;

namespace Engine.Assets;

/// <summary>
/// Loads configuration assets strictly from JSON files (System.Text.Json into the config
/// classes): unknown fields, duplicate fields, wrong types, nulls in non-nullable members,
/// missing <c>required</c> members, undefined enum values and references that no registry
/// knows are all errors. Comments and trailing commas are allowed. Every error is a
/// <see cref="ConfigLoadException"/> whose message names the file, the JSON path and the problem;
/// <see cref="TryLoad{T}"/> logs that one message instead of throwing.
/// </summary>
public sealed class ConfigLoader
{
    private readonly JsonSerializerOptions _options;

    /// <param name="registries">Where references (<see cref="AssetRef{T}"/>) are resolved.</param>
    /// <param name="baseDirectory">Relative paths start here; by default the content directory next to the executable.</param>
    public ConfigLoader(AssetRegistries? registries = null, string? baseDirectory = null)
    {
        Registries = registries ?? new AssetRegistries();
        BaseDirectory = baseDirectory ?? AppPaths.ContentDirectory;
        _options = new JsonSerializerOptions
        {
            IncludeFields = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            AllowDuplicateProperties = false,
            RespectNullableAnnotations = true,
            RespectRequiredConstructorParameters = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.Strict,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { ConfigNullItems.RejectInLists } },
            WriteIndented = true,
        };
        ConfigConverters.AddTo(_options.Converters, Registries);
        _options.MakeReadOnly();
    }

    public AssetRegistries Registries { get; }

    public string BaseDirectory { get; }

    /// <summary>The serializer settings of config files, for tools that write them.</summary>
    public JsonSerializerOptions SerializerOptions => _options;

    /// <summary>Loads a file (relative to <see cref="BaseDirectory"/> unless rooted); throws <see cref="ConfigLoadException"/>.</summary>
    public T Load<T>(string path) where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(BaseDirectory, path));
        byte[] bytes;
        try
        {
            // Only a regular file, read without waiting and never past the cap (a FIFO or a device in its place is an error).
            bytes = SafeFile.ReadAllBytes(full, SafeFile.DefaultMaxBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ConfigLoadException(ConfigProblem.MissingFile, path, null, null, $"the file does not exist (looked for \"{full}\")", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ConfigLoadException(ConfigProblem.UnreadableFile, path, null, null, "the file could not be read: " + e.Message, e);
        }

        // Editors on some systems start UTF-8 files with a byte-order mark; the serializer does not expect one.
        var text = bytes.AsSpan();
        if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        return Parse<T>(text, path, full);
    }

    /// <summary>Loads a file, or logs the one message that says what is wrong with it and returns false.</summary>
    public bool TryLoad<T>(string path, [NotNullWhen(true)] out T? asset, LogHub? log = null) where T : class
    {
        try
        {
            asset = Load<T>(path);
            return true;
        }
        catch (ConfigLoadException e)
        {
            (log ?? Log.Hub).Error("Couldn't load the configuration " + e.Message, null);
            asset = null;
            return false;
        }
    }

    /// <summary>Reads config JSON held in memory; <paramref name="fileName"/> names it in errors.</summary>
    public T Parse<T>(ReadOnlySpan<byte> utf8Json, string fileName, string? sourcePath = null) where T : class
    {
        if (ConfigText.Check(utf8Json, fileName) is { } damaged) throw damaged;
        T? result;
        try
        {
            result = JsonSerializer.Deserialize<T>(utf8Json, _options);
        }
        catch (JsonException e)
        {
            throw ConfigErrorText.Translate(e, fileName, utf8Json, typeof(T), _options);
        }

        if (result == null)
            throw new ConfigLoadException(ConfigProblem.WrongType, fileName, "$", null, $"the file holds null, expected {ConfigErrorText.Expected(typeof(T))}");
        if (result is ConfigAsset asset)
        {
            asset.SourcePath = sourcePath ?? fileName;
            Validate(asset, fileName);
        }

        return result;
    }

    public T Parse<T>(string json, string fileName) where T : class => Parse<T>(System.Text.Encoding.UTF8.GetBytes(json), fileName);

    private static void Validate(ConfigAsset asset, string fileName)
    {
        var validation = new ConfigValidation();
        asset.RunValidation(validation);
        var errors = validation.Errors;
        if (errors.Count == 0) return;
        if (errors.Count == 1) throw new ConfigLoadException(ConfigProblem.InvalidValue, fileName, errors[0].Path, null, errors[0].Problem);
        var all = string.Join("; ", errors.Select(static e => $"{e.Path}: {e.Problem}"));
        throw new ConfigLoadException(ConfigProblem.InvalidValue, fileName, null, null, $"{errors.Count} invalid values: {all}");
    }
}
