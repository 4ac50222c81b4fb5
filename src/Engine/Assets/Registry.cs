namespace Engine.Assets;

/// <summary>The untyped face of a <see cref="Registry{T}"/>, for tools that list registries.</summary>
public interface IAssetRegistry
{
    /// <summary>What the registry holds, in words ("template", "material"), for messages.</summary>
    string Kind { get; }

    Type ItemType { get; }

    int Count { get; }

    bool Contains(string key);

    IReadOnlyCollection<string> Keys { get; }
}

/// <summary>
/// Items of one kind (templates, materials, clips, levels...) under unique string keys, so
/// authored data can refer to them by name. Keys are case-sensitive. A missing key and a
/// duplicate key are errors whose messages name the kind, the key and the keys that exist.
/// </summary>
public sealed class Registry<T> : IAssetRegistry where T : class
{
    private const int KeysShownInMessages = 12;
    private readonly Dictionary<string, T> _items = new(StringComparer.Ordinal);

    public Registry(string? kind = null) => Kind = kind ?? typeof(T).Name;

    public string Kind { get; }

    public Type ItemType => typeof(T);

    public int Count => _items.Count;

    public IReadOnlyCollection<string> Keys => _items.Keys;

    public T this[string key] => Get(key);

    /// <summary>Adds an item; a key already taken is an error (two items must not answer to one name).</summary>
    public void Add(string key, T item)
    {
        CheckKey(key);
        ArgumentNullException.ThrowIfNull(item);
        if (!_items.TryAdd(key, item))
            throw new ArgumentException($"A {Kind} with the key \"{key}\" is already registered.", nameof(key));
    }

    /// <summary>Adds or replaces an item (reloading content).</summary>
    public void Set(string key, T item)
    {
        CheckKey(key);
        ArgumentNullException.ThrowIfNull(item);
        _items[key] = item;
    }

    public T Get(string key)
    {
        if (TryGet(key, out var item)) return item;
        throw new KeyNotFoundException(DescribeMissing(key));
    }

    public bool TryGet(string key, out T item)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _items.TryGetValue(key, out item!);
    }

    public bool Contains(string key) => _items.ContainsKey(key);

    public bool Remove(string key) => _items.Remove(key);

    public void Clear() => _items.Clear();

    /// <summary>"No template is registered under the key "x" (known: a, b, c)."</summary>
    public string DescribeMissing(string key)
    {
        if (_items.Count == 0) return $"No {Kind} is registered under the key \"{key}\" (none are registered).";
        var keys = new List<string>(_items.Keys);
        keys.Sort(StringComparer.Ordinal);
        var shown = string.Join(", ", keys.Take(KeysShownInMessages));
        if (keys.Count > KeysShownInMessages) shown += $" and {keys.Count - KeysShownInMessages} more";
        var near = keys.Find(k => string.Equals(k, key, StringComparison.OrdinalIgnoreCase));
        var hint = near != null ? $" Did you mean \"{near}\"?" : "";
        return $"No {Kind} is registered under the key \"{key}\" (known: {shown}).{hint}";
    }

    private static void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0 || key.Trim().Length != key.Length)
            throw new ArgumentException($"A registry key is a non-empty name without surrounding spaces; got \"{key}\".", nameof(key));
    }
}
