using Tollmark.Core.ECS;

namespace Kestrow.Components;

/// <summary>A free-moving character that runs forward and is steered by horizontal drags.</summary>
public sealed class CCharacterMovementRC : EntityComponent<CCharacterMovementRC>
{
    /// <summary>Whether the character runs forward; authored (no system sets it).</summary>
    public readonly ObservableValue<bool> IsMoving = new(false);

    /// <summary>Running speed in metres per second.</summary>
    public float BaseVelocity = 5f;

    /// <summary>Each drag turns the character by this × horizontal drag pixels ÷ 100 degrees.</summary>
    public float RotationVelocity = 1f;

    /// <summary>Speed cap; 0 or less means none.</summary>
    public float MaxVelocity;

    /// <summary>Downward force added every physics step, to keep the character on slopes and steps.</summary>
    public float ConstatntDownwardForce = 30f;

    /// <summary>The object's own rigid body, taken when created.</summary>
    public RigidBody? RB;

    /// <summary>Factors applied in order to the base speed.</summary>
    public readonly List<float> VelocityMultipliers = [];

    /// <summary>Authoring reset: a capsule and a rigid body that interpolates and never tips over.</summary>
    public void ResetReferences() => CharacterBodySetup.Apply(SceneObject);

    protected override void OnComponentCreation() => RB = SceneObject.GetScript<RigidBody>();
}
