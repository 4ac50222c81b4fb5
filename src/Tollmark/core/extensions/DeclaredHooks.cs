using System.Collections.Concurrent;
using System.Reflection;

namespace Tollmark.Core.Extensions;

/// <summary>
/// Finds engine hooks that a concrete class declares itself, where a framework base owns
/// them. A redeclared hook would silently replace (or hide) the base's lifecycle work, so the
/// bases report it. The answer is cached per class and hook set.
/// </summary>
internal static class DeclaredHooks
{
    /// <summary>Hooks that run before the first frame, when created, enabled, disabled and destroyed.</summary>
    public static readonly string[] Lifecycle = ["OnFirstFrame", "OnCreated", "OnEnabled", "OnDisabled", "OnDestroyed"];

    /// <summary>The lifecycle hooks plus every frame, every frame after all updates and every physics step.</summary>
    public static readonly string[] LifecycleAndFrame = [.. Lifecycle, "OnUpdate", "OnLateUpdate", "OnPhysicsStep"];

    private static readonly ConcurrentDictionary<(Type, string[]), string[]> Cache = new();

    /// <summary>The names of the methods of <paramref name="type"/> itself (inherited excluded) that bear one of <paramref name="hooks"/>; one entry per method.</summary>
    public static string[] Find(Type type, string[] hooks) => Cache.GetOrAdd((type, hooks), static key =>
    {
        var (t, names) = key;
        var found = new List<string>();
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            if (Array.IndexOf(names, m.Name) >= 0) found.Add(m.Name);
        return [.. found];
    });
}
