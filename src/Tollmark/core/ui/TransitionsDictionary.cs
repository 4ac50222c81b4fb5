/*
 * Keeps string keys and their templates as pairs in one list, which a JSON converter fills and
 * writes out. Every lookup, replacement and duplicate check goes through the same linear search,
 * so they agree on what counts as the same key. The converter checks keys before it calls Add, so
 * a bad key in the input surfaces as a JsonException, not an ArgumentException.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tollmark.Core.UI;

/// <summary>
/// Transition templates by key, in the order they were authored (the UI manager creates the
/// transitions in that order). In JSON an object from key to template key; null leaves a key
/// without a template.
/// </summary>
[JsonConverter(typeof(TransitionsDictionaryConverter))]
public sealed class TransitionsDictionary : IEnumerable<KeyValuePair<string, ObjectTemplate?>>
{
    private readonly List<KeyValuePair<string, ObjectTemplate?>> _entries = [];

    public int Count => _entries.Count;

    public IEnumerable<string> Keys
    {
        get
        {
            foreach (var e in _entries) yield return e.Key;
        }
    }

    public ObjectTemplate? this[string key]
    {
        // Throws only for an unlisted key; a key listed without a template returns null.
        get => _entries[IndexOf(key) is var i and >= 0 ? i : throw new KeyNotFoundException($"No transition is listed under the key \"{key}\".")].Value;
        set
        {
            var i = IndexOf(key);
            // Replacing in place keeps the key's position: setting B in A, B, C leaves the order
            // unchanged, while a new key goes last.
            if (i >= 0) _entries[i] = new(key, value);
            else _entries.Add(new(key, value));
        }
    }

    /// <summary>Appends a key; a key that is already listed is an error.</summary>
    public void Add(string key, ObjectTemplate? template)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (IndexOf(key) >= 0) throw new ArgumentException($"The transition key \"{key}\" is already listed.", nameof(key));
        _entries.Add(new(key, template));
    }

    public bool ContainsKey(string key) => IndexOf(key) >= 0;

    public bool TryGetValue(string key, out ObjectTemplate? template)
    {
        var i = IndexOf(key);
        // Null comes out in both cases, so only the returned bool tells an unlisted key from one
        // without a template.
        template = i >= 0 ? _entries[i].Value : null;
        return i >= 0;
    }

    /// <summary>
    /// Setting or adding an entry invalidates a running enumeration, which is why
    /// UIConfig.ValidateTemplates collects keys first and clears them after its loop.
    /// </summary>
    public IEnumerator<KeyValuePair<string, ObjectTemplate?>> GetEnumerator() => _entries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private int IndexOf(string key)
    {
        // Ordinal comparison makes keys case-sensitive: "Fade" and "fade" are two entries.
        for (var i = 0; i < _entries.Count; i++)
            if (string.Equals(_entries[i].Key, key, StringComparison.Ordinal)) return i;
        return -1;
    }
}

internal sealed class TransitionsDictionaryConverter : JsonConverter<TransitionsDictionary>
{
    public override TransitionsDictionary Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException("expected an object from transition key to template key");
        var result = new TransitionsDictionary();
        // Each pass starts on a property name and ends on its value's last token, so the next Read
        // reaches another name or the closing brace.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var key = reader.GetString()!;
            if (key.Length == 0) throw new JsonException("a transition key is empty");
            if (result.ContainsKey(key)) throw new JsonException($"the transition key \"{key}\" is listed twice");
            reader.Read();
            var template = reader.TokenType == JsonTokenType.Null
                ? null
                : JsonSerializer.Deserialize<AssetRef<ObjectTemplate>>(ref reader, options)?.Value;
            result.Add(key, template);
        }

        return result;
    }

    public override void Write(Utf8JsonWriter writer, TransitionsDictionary value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        foreach (var (key, template) in value)
        {
            // Writing an explicit null keeps the key and its place when the JSON is read back.
            if (template == null) writer.WriteNull(key);
            else writer.WriteString(key, template.Name);
        }

        writer.WriteEndObject();
    }
}
