using Tollmark.Core.ECS;

namespace Kestrow.Components;

/// <summary>Takes hits from thrown bodies: one <see cref="Hit"/> per attacker.</summary>
public sealed class CDamageReceiver : EntityComponent<CDamageReceiver>
{
    public RigidBody? RB;

    /// <summary>Collider whose contacts count.</summary>
    public Collider? Col;

    /// <summary>Fired once per attacker with the contact.</summary>
    public readonly Signal<Collision> Hit = new();

    /// <summary>Authoring reset: the object's own body and collider.</summary>
    public void ResetReferences()
    {
        RB ??= SceneObject.GetScript<RigidBody>() ?? SceneObject.AddScript<RigidBody>();
        Col ??= SceneObject.GetScript<Collider>();
    }
}
