namespace Tollmark.Utilities;

/// <summary>Small sequence helpers used across the framework and the game.</summary>
public static class IEnumerableExtension
{
    /// <summary>
    /// Calls <paramref name="action"/> for every element in order. A list is walked by index
    /// with its count read at every step (so an action may append to it); an array by index;
    /// a hash set and any other sequence through its enumerator.
    /// </summary>
    public static void ForEach<T>(this IEnumerable<T> source, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(action);
        switch (source)
        {
            case List<T> list:
                for (var i = 0; i < list.Count; i++) action(list[i]);
                break;
            case T[] array:
                for (var i = 0; i < array.Length; i++) action(array[i]);
                break;
            case HashSet<T> set:
                foreach (var item in set) action(item);
                break;
            default:
                foreach (var item in source) action(item);
                break;
        }
    }

    /// <summary>True when every element of <paramref name="target"/> is in <paramref name="source"/> (true for an empty target).</summary>
    public static bool ContainsAllItems<T>(this IEnumerable<T> source, IEnumerable<T> target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        foreach (var item in target)
            if (!source.Contains(item)) return false;
        return true;
    }

    /// <summary>True when at least one element of <paramref name="target"/> is in <paramref name="source"/> (false for an empty target).</summary>
    public static bool ContainsAnyItems<T>(this IEnumerable<T> source, IEnumerable<T> target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        foreach (var item in target)
            if (source.Contains(item)) return true;
        return false;
    }

    /// <summary>
    /// One element drawn uniformly with the engine's seeded generator. An empty sequence is
    /// misuse: it is logged and raises <see cref="IndexOutOfRangeException"/>; a sequence that
    /// shrinks between counting and walking raises <see cref="KeyNotFoundException"/>.
    /// </summary>
    public static T GetRandomElement<T>(this IEnumerable<T> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var count = source switch
        {
            IReadOnlyCollection<T> c => c.Count,
            ICollection<T> c => c.Count,
            _ => source.Count(),
        };
        if (count == 0)
        {
            Log.Error("Couldn't get random element. Source IEnumerable is empty.");
            throw new IndexOutOfRangeException("Couldn't get random element. Source IEnumerable is empty.");
        }

        var index = Rng.Range(0, count);
        if (source is IReadOnlyList<T> list && index < list.Count) return list[index];
        var position = 0;
        foreach (var item in source)
        {
            if (position == index) return item;
            position++;
        }

        Log.Error("Couldn't get random element. Reason = unknown.");
        throw new KeyNotFoundException("Couldn't get random element. Reason = unknown.");
    }
}
