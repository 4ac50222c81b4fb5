namespace Engine.Replay;

/// <summary>A file of the data directory as it was when the recording started.</summary>
public sealed record ReplaySavedFile(string Name, byte[] Content);

/// <summary>
/// What a replay starts from: options as ordered key/value text (open: a new option is a new
/// key, and a reader keeps the keys it does not know), and the saved files at the start.
/// </summary>
public sealed class ReplayHeader
{
    private readonly List<KeyValuePair<string, string>> _options;

    public ReplayHeader(IEnumerable<KeyValuePair<string, string>> options, IEnumerable<ReplaySavedFile> savedFiles)
    {
        _options = [.. options];
        SavedFiles = [.. savedFiles];
    }

    public IReadOnlyList<KeyValuePair<string, string>> Options => _options;

    public IReadOnlyList<ReplaySavedFile> SavedFiles { get; }

    /// <summary>The value of an option, or null when the recording has none.</summary>
    public string? Get(string key)
    {
        foreach (var (k, v) in _options)
            if (k == key) return v;
        return null;
    }

    /// <summary>
    /// The first option of <paramref name="expected"/> whose value here differs (a missing key
    /// differs too), as "key" with both values; null when all agree.
    /// </summary>
    public (string Key, string? Recorded, string Current)? FirstDifference(IEnumerable<KeyValuePair<string, string>> expected)
    {
        foreach (var (key, value) in expected)
        {
            var recorded = Get(key);
            if (recorded != value) return (key, recorded, value);
        }

        return null;
    }

    /// <summary>A relative path of '/'-separated names, none empty, "." or "..": it cannot reach outside the data directory.</summary>
    public static bool IsDataFileName(string name)
    {
        if (name.Length == 0 || name.Contains('\\') || name.Contains(':') || name.Contains('\0')) return false;
        foreach (var part in name.Split('/'))
            if (part is "" or "." or "..") return false;
        return true;
    }

    internal void Encode(ReplayBytes output)
    {
        ReplayOptionsCodec.Encode(_options, output);
        output.WriteVarUInt((uint)SavedFiles.Count);
        foreach (var file in SavedFiles)
        {
            output.WriteText(file.Name);
            output.WriteVarUInt((uint)file.Content.Length);
            output.WriteBytes(file.Content);
        }
    }

    internal static ReplayHeader Decode(ReadOnlySpan<byte> payload)
    {
        var reader = new ReplayReader(payload, "header");
        var options = ReplayOptionsCodec.Decode(ref reader);
        var count = reader.ReadCount("the number of saved files", 2);
        var files = new List<ReplaySavedFile>(count);
        for (var i = 0; i < count; i++)
        {
            var name = reader.ReadText("a saved file's name");
            if (!IsDataFileName(name)) throw reader.Damaged($"the saved file name '{name}' is not a path inside the data directory");
            var length = reader.ReadCount($"the length of the saved file '{name}'");
            files.Add(new ReplaySavedFile(name, reader.ReadBytes(length, $"the saved file '{name}'").ToArray()));
        }

        if (!reader.AtEnd) throw reader.Damaged("unexpected bytes after the saved files");
        return new ReplayHeader(options, files);
    }
}

/// <summary>Key/value text lists as the header and the end block keep them.</summary>
internal static class ReplayOptionsCodec
{
    public static void Encode(IReadOnlyList<KeyValuePair<string, string>> options, ReplayBytes output)
    {
        output.WriteVarUInt((uint)options.Count);
        foreach (var (key, value) in options)
        {
            output.WriteText(key);
            output.WriteText(value);
        }
    }

    public static List<KeyValuePair<string, string>> Decode(ref ReplayReader reader)
    {
        var count = reader.ReadCount("the number of options", 2);
        var options = new List<KeyValuePair<string, string>>(count);
        for (var i = 0; i < count; i++)
        {
            var key = reader.ReadText("an option's name");
            if (key.Length == 0) throw reader.Damaged("an option has an empty name");
            options.Add(new(key, reader.ReadText($"the value of '{key}'")));
        }

        return options;
    }
}
