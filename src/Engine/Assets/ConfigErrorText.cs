/*
 * Builds the message an author sees when a config's JSON cannot be read. Translate keeps the kind
 * and text of a ConfigJsonException and passes other exceptions to Classify, which recognises
 * System.Text.Json's messages by their English wording. For a wrong type, Found parses the file
 * again to name the value at the failing path; for an unknown field, FieldHint follows the same
 * kind of path through the type metadata to suggest a name. Both split the path with JsonPathSteps
 * and drop their detail when they cannot follow it, so the underlying error is still reported.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Assets;

/// <summary>
/// Turns the serializer's exceptions into a <see cref="ConfigLoadException"/> that says, in an
/// author's words, what is wrong where: "unknown field", "wrong type: expected a number, found
/// a string", "missing required field". Unrecognised messages are kept, minus their position suffix.
/// </summary>
internal static class ConfigErrorText
{
    public static ConfigLoadException Translate(JsonException e, string fileName, ReadOnlySpan<byte> json, Type root, JsonSerializerOptions options)
    {
        // JsonException counts lines from zero and people count from one; an unknown line stays
        // null through the addition.
        var line = e.LineNumber + 1;
        var path = e.Path;
        var (kind, problem) = e is ConfigJsonException own ? (own.Kind, own.Message) : Classify(e, path, json);
        if (kind == ConfigProblem.UnknownField && path != null) problem += FieldHint(root, options, path);
        return new ConfigLoadException(kind, fileName, string.IsNullOrEmpty(path) ? null : path, line, problem, e);
    }

    /// <summary>
    /// Matches on message text because JsonException carries no error code. A message that fits no
    /// test is classed as InvalidJson, so a change in the library's wording changes the kind as
    /// well as the text.
    /// </summary>
    private static (ConfigProblem, string) Classify(JsonException e, string? path, ReadOnlySpan<byte> json)
    {
        var message = WithoutPosition(e.Message);
        if (message.StartsWith("The JSON property '", StringComparison.Ordinal) && message.Contains("could not be mapped", StringComparison.Ordinal))
        {
            var name = Quoted(message, 0);
            // The search starts at "type '" so that the second quoted word is taken, not the field
            // name again. A message ending in "type 'Game.CoreConfig'" yields CoreConfig.
            var type = ShortTypeName(Quoted(message, message.IndexOf("type '", StringComparison.Ordinal)));
            return (ConfigProblem.UnknownField, $"unknown field \"{name}\" ({type} has no field of that name)");
        }

        const string convert = "The JSON value could not be converted to ";
        if (message.StartsWith(convert, StringComparison.Ordinal))
        {
            // The position suffix is already gone, so what follows the prefix is just the type
            // name and a full stop.
            var typeName = message[convert.Length..].TrimEnd('.');
            var found = Found(json, path);
            return (ConfigProblem.WrongType, $"wrong type: expected {Expected(typeName)}{(found != null ? ", found " + found : "")}");
        }

        // The 10 used below is the length of "including:". What follows, such as 'Speed', 'Mass'.
        // with its full stop, becomes "Speed", "Mass".
        var including = message.IndexOf("including:", StringComparison.Ordinal);
        if (message.Contains("missing required properties", StringComparison.Ordinal) && including >= 0)
            return (ConfigProblem.MissingField, "missing required field " + message[(including + 10)..].Trim().TrimEnd('.').Replace('\'', '"'));

        if (message.Contains("null", StringComparison.OrdinalIgnoreCase) && message.Contains("doesn't allow", StringComparison.Ordinal))
            return (ConfigProblem.MissingField, "null is not allowed here: give a value");

        // The reader's own syntax errors (and duplicate fields) are problems of the JSON text.
        return (ConfigProblem.InvalidJson, "invalid JSON: " + message);
    }

    /// <summary>" Did you mean "TimeToGrab"?" or " Its fields: A, B, C." for the object that holds the unknown field at <paramref name="path"/>.</summary>
    private static string FieldHint(Type root, JsonSerializerOptions options, string path)
    {
        // The hint is an extra: a failure while looking for it must not replace the error being
        // reported, so the expected exceptions end in an empty hint.
        try
        {
            var steps = JsonPathSteps.Parse(path);
            if (steps.Count == 0 || steps[^1].Name is not { } unknown) return "";
            var info = options.GetTypeInfo(root);
            // Stops before the last step, which is the unknown field itself. For
            // "$.Levels[2].Sped", Levels leads to the property's type and [2] to its element type,
            // whose fields are then compared with "Sped".
            for (var i = 0; i < steps.Count - 1; i++)
            {
                // A named step can also be a dictionary key. The kind is then not Object, and
                // ElementType gives the type of the dictionary's values.
                var next = info.Kind == JsonTypeInfoKind.Object && steps[i].Name is { } n
                    ? info.Properties.FirstOrDefault(p => p.Name == n)?.PropertyType
                    : info.ElementType;
                if (next == null) return "";
                // A nullable struct has no properties in its own metadata, so the walk continues
                // with the type inside it.
                info = options.GetTypeInfo(Nullable.GetUnderlyingType(next) ?? next);
            }

            if (info.Kind != JsonTypeInfoKind.Object) return "";
            var names = info.Properties.Select(static p => p.Name).ToList();
            if (names.Count == 0) return " It has no fields.";
            var best = names.MinBy(n => EditDistance(n.ToUpperInvariant(), unknown.ToUpperInvariant()))!;
            // Tolerates one edit for names of up to 7 letters, 2 from 8 and 3 from 12. Both sides
            // are upper-cased because field names are case-sensitive: a name wrong only in case
            // has distance 0 and is suggested.
            if (EditDistance(best.ToUpperInvariant(), unknown.ToUpperInvariant()) <= Math.Max(1, unknown.Length / 4)) return $" Did you mean \"{best}\"?";
            return names.Count <= 16 ? $" Its fields: {string.Join(", ", names)}." : "";
        }
        catch (Exception e) when (e is FormatException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return "";
        }
    }

    /// <summary>
    /// Levenshtein distance (insert, delete, replace) kept in a single row. Before an update,
    /// row[j] is the distance from the first i - 1 characters of a to the first j of b; afterwards
    /// it is that for i characters. "ab" against "b" gives 1.
    /// </summary>
    private static int EditDistance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) row[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            var diagonal = row[0];
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                // Saves the old value before it is overwritten, because the next column needs it
                // as its diagonal.
                var above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }

        return row[b.Length];
    }

    /// <summary>"a number", "an integer", "an array", "an object (CoreConfig)".</summary>
    public static string Expected(Type type) => Expected(type.FullName ?? type.Name);

    /// <summary>
    /// Works on type names, not Type objects, because a serializer message offers only text.
    /// </summary>
    private static string Expected(string typeName)
    {
        const string nullablePrefix = "System.Nullable`1[";
        var nullable = typeName.StartsWith(nullablePrefix, StringComparison.Ordinal);
        if (nullable)
        {
            // The argument may stand in one bracket, [System.Int32], or in two with its assembly,
            // [[System.Int32, ...]]. Trimming the brackets and cutting at the first ',' or ']'
            // gives System.Int32 for both.
            var inner = typeName[nullablePrefix.Length..].TrimStart('[');
            var end = inner.IndexOfAny([',', ']']);
            typeName = end < 0 ? inner : inner[..end];
        }
        var text = typeName switch
        {
            // The type names the range, for a number that is too large.
            "System.Int32" or "System.Int64" or "System.Int16" or "System.Byte" or "System.SByte" or "System.UInt16" or "System.UInt32" or "System.UInt64" => $"an integer ({ShortTypeName(typeName)})",
            "System.Single" or "System.Double" or "System.Decimal" => $"a number ({ShortTypeName(typeName)})",
            "System.Boolean" => "true or false",
            "System.String" => "a string",
            _ when typeName.EndsWith("[]", StringComparison.Ordinal) || IsGenericOf(typeName, "List", "IList", "IReadOnlyList", "IEnumerable", "ICollection", "IReadOnlyCollection", "HashSet") => "an array",
            _ when IsGenericOf(typeName, "Dictionary", "IDictionary", "IReadOnlyDictionary") => "an object of named values",
            _ => $"an object ({ShortTypeName(typeName)})",
        };
        return nullable ? text + " or null" : text;
    }

    /// <summary>
    /// Compares only the simple name before the backtick, so neither the namespace nor the type
    /// arguments count: System.Collections.Generic.List`1[System.Int32] is compared as "List".
    /// </summary>
    private static bool IsGenericOf(string typeName, params ReadOnlySpan<string> names)
    {
        var tick = typeName.IndexOf('`', StringComparison.Ordinal);
        if (tick < 0) return false;
        var head = typeName[..tick];
        var dot = head.LastIndexOf('.');
        var simple = dot < 0 ? head : head[(dot + 1)..];
        foreach (var n in names)
            if (simple == n) return true;
        return false;
    }

    private static string ShortTypeName(string typeName)
    {
        // Type arguments go first because they contain dots too; otherwise the last dot of
        // List`1[System.Int32] would give "Int32]". The '+' below separates a nested type from its
        // outer one.
        var cut = typeName.IndexOfAny(['`', '[']);
        if (cut >= 0) typeName = typeName[..cut];
        var dot = typeName.LastIndexOfAny(['.', '+']);
        return dot < 0 ? typeName : typeName[(dot + 1)..];
    }

    /// <summary>What the file holds at a JSON path, in words; null if the path cannot be followed.</summary>
    private static string? Found(ReadOnlySpan<byte> json, string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        try
        {
            // Comments and trailing commas are accepted so that they do not prevent the value from
            // being found. The copy is needed because JsonDocument takes memory, not a span.
            using var doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var e = doc.RootElement;
            foreach (var step in JsonPathSteps.Parse(path))
            {
                if (step.Index is { } i)
                {
                    // The document is read independently of the failed load, so the path is
                    // checked again at each step; a mismatch gives null and the message simply
                    // omits "found".
                    if (e.ValueKind != JsonValueKind.Array || i >= e.GetArrayLength()) return null;
                    e = e[i];
                }
                else if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(step.Name!, out e))
                {
                    return null;
                }
            }

            return e.ValueKind switch
            {
                JsonValueKind.String => $"a string (\"{e.GetString()}\")",
                JsonValueKind.Number => $"the number {e.GetRawText()}",
                JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
                JsonValueKind.Null => "null",
                JsonValueKind.Object => "an object",
                JsonValueKind.Array => "an array",
                _ => null,
            };
        }
        catch (Exception x) when (x is JsonException or FormatException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    private static string Quoted(string message, int from)
    {
        // The clamp lets callers pass the -1 of a failed IndexOf, which then searches from the
        // start. Without a complete pair of quotes the result is "?".
        var start = message.IndexOf('\'', Math.Max(0, from));
        var end = start < 0 ? -1 : message.IndexOf('\'', start + 1);
        return end < 0 ? "?" : message[(start + 1)..end];
    }

    private static string WithoutPosition(string message)
    {
        // Serializer messages end in " Path: ... | LineNumber: ...", while the reader's own syntax
        // errors carry only " LineNumber: ...", so both markers are tried.
        foreach (var marker in (ReadOnlySpan<string>)[" Path: ", " LineNumber: "])
        {
            var cut = message.IndexOf(marker, StringComparison.Ordinal);
            if (cut >= 0) message = message[..cut];
        }

        return message.Trim();
    }
}

/// <summary>The steps of a serializer JSON path ("$.Levels[2]['odd name']").</summary>
internal static class JsonPathSteps
{
    /// <summary>
    /// Each step has exactly one of Name and Index set. "$.Levels[2]['odd name']" gives Levels, 2
    /// and "odd name"; "$" alone gives an empty list. Text outside these forms throws
    /// FormatException, which FieldHint and Found catch.
    /// </summary>
    public static List<(string? Name, int? Index)> Parse(string path)
    {
        var steps = new List<(string?, int?)>();
        var i = path.StartsWith('$') ? 1 : 0;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                var end = path.IndexOfAny(['.', '['], i + 1);
                if (end < 0) end = path.Length;
                steps.Add((path[(i + 1)..end], null));
                i = end;
            }
            else if (path[i] == '[' && i + 1 < path.Length && path[i + 1] == '\'')
            {
                // Quoted names are handled before plain indexes, since both start with '['.
                // Searching for the closing quote and bracket together lets the name contain dots
                // and brackets.
                var end = path.IndexOf("']", i + 2, StringComparison.Ordinal);
                if (end < 0) throw new FormatException(path);
                steps.Add((path[(i + 2)..end], null));
                i = end + 2;
            }
            else if (path[i] == '[')
            {
                var end = path.IndexOf(']', i);
                if (end < 0) throw new FormatException(path);
                steps.Add((null, int.Parse(path.AsSpan(i + 1, end - i - 1), System.Globalization.CultureInfo.InvariantCulture)));
                i = end + 1;
            }
            else
            {
                throw new FormatException(path);
            }
        }

        return steps;
    }
}
