/*
 * Reflects over a script class to learn which of three hooks it overrides, and keeps the answer
 * per type in a concurrent dictionary, so later lookups skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>Which per-frame hooks a script class overrides, found once per class.</summary>
internal sealed class ScriptTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ScriptTypeInfo> Cache = new();

    private ScriptTypeInfo(Type type)
    {
        HasUpdate = Overrides(type, "OnUpdate");
        HasLateUpdate = Overrides(type, "OnLateUpdate");
        HasPhysicsStep = Overrides(type, "OnPhysicsStep");
    }

    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasPhysicsStep { get; }

    public static ScriptTypeInfo Get(Type type) => Cache.GetOrAdd(type, static t => new ScriptTypeInfo(t));

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The base definition must come from SceneScript, so a method that hides the hook with
        // 'new' does not count, while an override inherited from an intermediate class does.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(SceneScript) && m.DeclaringType != typeof(SceneScript);
    }
}
