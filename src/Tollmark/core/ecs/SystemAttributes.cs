namespace Tollmark.Core.ECS;

/// <summary>The system is created at the start of every application run without being placed in a scene.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class RegisterAutomaticallyAttribute : Attribute
{
}

/// <summary>An entity must have all of these component classes enabled for the system to bind it.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class OnEntitiesWithComponentsAttribute(params Type[] requiredComponents) : Attribute
{
    public Type[] RequiredComponents { get; } = requiredComponents;
}

/// <summary>An entity with any of these component classes enabled is not bound by the system.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class OnEntitiesWithoutComponentsAttribute(params Type[] excludedComponents) : Attribute
{
    public Type[] ExcludedComponents { get; } = excludedComponents;
}

/// <summary>Tags by which whole groups of systems are waited for and switched on or off.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class SystemTagsAttribute(params string[] tags) : Attribute
{
    public string[] Tags { get; } = tags;
}

/// <summary>Systems that must be catalogued and enabled for this one to work; a missing one is reported.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireAnotherSystemsAttribute(params Type[] requiredSystems) : Attribute
{
    public Type[] RequiredSystems { get; } = requiredSystems;
}
