/*
 * Turns the attributes on a system class into plain arrays by reflection: Of looks in a static
 * cache, and on a miss the constructor runs Collect for each attribute kind.
 */
using System.Collections.Concurrent;

namespace Tollmark.Core.ECS;

/// <summary>The class-level declarations of a system class, read once per class and without duplicates.</summary>
internal sealed class SystemDeclarations
{
    private static readonly ConcurrentDictionary<Type, SystemDeclarations> Cache = new();

    private SystemDeclarations(Type type)
    {
        Required = Collect<OnEntitiesWithComponentsAttribute, Type>(type, static a => a.RequiredComponents);
        Excluded = Collect<OnEntitiesWithoutComponentsAttribute, Type>(type, static a => a.ExcludedComponents);
        Tags = Collect<SystemTagsAttribute, string>(type, static a => a.Tags);
        RequiredSystems = Collect<RequireAnotherSystemsAttribute, Type>(type, static a => a.RequiredSystems);
    }

    public Type[] Required { get; }
    public Type[] Excluded { get; }
    public string[] Tags { get; }
    public Type[] RequiredSystems { get; }

    /// <summary>
    /// Racing first calls may each build an instance, but GetOrAdd hands back the stored one, so
    /// callers share its arrays and must not modify them.
    /// </summary>
    public static SystemDeclarations Of(Type type) => Cache.GetOrAdd(type, static t => new SystemDeclarations(t));

    private static TItem[] Collect<TAttribute, TItem>(Type type, Func<TAttribute, TItem[]> items)
        where TAttribute : Attribute
    {
        var list = new List<TItem>();
        // Base class attributes add to the class's own: tags "a", "b" here and "b", "c" on the
        // base give three entries, since repeats and nulls are dropped.
        foreach (TAttribute a in type.GetCustomAttributes(typeof(TAttribute), inherit: true))
            foreach (var item in items(a))
                if (item != null && !list.Contains(item)) list.Add(item);
        return [.. list];
    }
}
