using Tollmark.Core.ECS;

namespace Kestrow.Components;

/// <summary>A loose body that hurts enemies on contact.</summary>
public sealed class CMovable : EntityComponent<CMovable>
{
    public RigidBody? RB;

    public Collider? Col;

    /// <summary>Authoring reset: the object's own body and collider where none is set.</summary>
    public void ResetReferences()
    {
        RB ??= SceneObject.GetScript<RigidBody>();
        Col ??= SceneObject.GetScript<Collider>();
    }
}
