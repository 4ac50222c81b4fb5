using Tollmark.Core.ECS;

namespace Kestrow.Components;

/// <summary>The gravity gun's grab state.</summary>
public sealed class CGravityGun : EntityComponent<CGravityGun>
{
    /// <summary>Part turned to the aim ray.</summary>
    public Transform? AimRotatingPart;

    /// <summary>Hold point in front of the gun.</summary>
    public Transform? GrabbedObjectPosT;

    /// <summary>The body held now.</summary>
    public CGravitatable? GrabbedObject;

    /// <summary>True from a grab to its throw or reset.</summary>
    public readonly ObservableValue<bool> IsHolding = new(false);
}
