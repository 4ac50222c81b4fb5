using System.Collections;

namespace Engine.Analytics;

/// <summary>
/// The parameters of an analytics event, kept in the order they were added (the order is
/// part of what is written). Names are unique.
/// </summary>
public sealed class AnalyticsParameters : IEnumerable<KeyValuePair<string, AnalyticsValue>>
{
    private readonly List<KeyValuePair<string, AnalyticsValue>> _items = [];

    public int Count => _items.Count;

    public KeyValuePair<string, AnalyticsValue> this[int index] => _items[index];

    public AnalyticsValue this[string name] =>
        TryGet(name, out var v) ? v : throw new KeyNotFoundException($"The event has no parameter '{name}'.");

    /// <summary>Adds a parameter (collection initialisers call this).</summary>
    public void Add(string name, AnalyticsValue value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (TryGet(name, out _)) throw new ArgumentException($"The parameter '{name}' is already set.", nameof(name));
        _items.Add(new(name, value));
    }

    public bool TryGet(string name, out AnalyticsValue value)
    {
        foreach (var (k, v) in _items)
        {
            if (k != name) continue;
            value = v;
            return true;
        }

        value = default;
        return false;
    }

    public IEnumerator<KeyValuePair<string, AnalyticsValue>> GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
