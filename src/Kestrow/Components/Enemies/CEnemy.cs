using Tollmark.Core.ECS;

namespace Kestrow.Components;

/// <summary>Marks an enemy and carries its death flag.</summary>
public sealed class CEnemy : EntityComponent<CEnemy>
{
    /// <summary>Becomes true once, on death or on being thrown.</summary>
    public readonly ObservableValue<bool> IsDead = new(false);

    protected override void OnComponentEnable() => IsDead.Value = false;
}
