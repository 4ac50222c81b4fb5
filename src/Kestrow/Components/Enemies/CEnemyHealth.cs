using Tollmark.Core.ECS;

namespace Kestrow.Components;

/// <summary>Hits an enemy can take, and what its ragdoll inherits on death.</summary>
public sealed class CEnemyHealth : EntityComponent<CEnemyHealth>
{
    /// <summary>Hits needed to kill.</summary>
    public int MaxHealth = 1;

    /// <summary>Fraction of the last hit's relative contact velocity given to the ragdoll's bones on death.</summary>
    public float OnDeathVelocityCoef = 0.3f;

    /// <summary>Hits left.</summary>
    public readonly ObservableValue<int> CurrentHealth = new();

    /// <summary>Fired when health reaches 0.</summary>
    public readonly Signal Died = new();

    protected override void OnComponentEnable() => CurrentHealth.Value = MaxHealth;
}
