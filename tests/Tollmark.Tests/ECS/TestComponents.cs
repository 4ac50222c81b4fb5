using Tollmark.Core.ECS;

namespace Tollmark.Tests.ECS;

// Components used by the entity and system tests. Each appends its hook calls to a shared journal.

public static class Journal
{
    public static readonly List<string> Lines = [];
}

public abstract class Recorded<T> : EntityComponent<T>
    where T : EntityComponent<T>
{
    private string Tag => GetType().Name;

    protected override void OnComponentCreation() => Journal.Lines.Add($"{Tag} created");

    protected override void OnComponentEnable() => Journal.Lines.Add($"{Tag} enabled");

    protected override void OnComponentDisable() => Journal.Lines.Add($"{Tag} disabled");
}

public sealed class CA : Recorded<CA>
{
    public int Health = 3;
}

public sealed class CB : Recorded<CB>
{
}

public sealed class CC : Recorded<CC>
{
}

/// <summary>A component class derived from another concrete one: it does not count as its base.</summary>
public class CBase : EntityComponent<CBase>
{
}

public sealed class CDerived : CBase
{
}

/// <summary>Redeclares engine hooks owned by the component base, and per-frame hooks a component must not have.</summary>
public sealed class CRedeclaring : EntityComponent<CRedeclaring>
{
    private new void OnEnabled()
    {
    }

    protected override void OnUpdate()
    {
    }

    private void OnPhysicsStep(int unused)
    {
    }
}
