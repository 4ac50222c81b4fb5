using Tollmark.Core.ECS;

namespace Kestrow.Components;

/// <summary>Whether the object takes part in play at the current shooting point.</summary>
public sealed class CActivation : EntityComponent<CActivation>
{
    /// <summary>Set by the shooting-point system.</summary>
    public readonly ObservableValue<bool> Activated = new(false);

    protected override void OnComponentEnable() => Activated.Value = false;
}
