using System.Numerics;
using Tollmark.Core.ECS;

namespace Kestrow.Components;

/// <summary>A free-moving character steered by a joystick relative to the camera.</summary>
public sealed class CCharacterMovementNRC : EntityComponent<CCharacterMovementNRC>
{
    /// <summary>Speed at full joystick deflection, metres per second.</summary>
    public float BaseVelocity = 5f;

    /// <summary>Speed cap; 0 or less means none.</summary>
    public float MaxVelocity;

    /// <summary>Turn the character to face its motion.</summary>
    public bool RotateInMovememntDirection = true;

    /// <summary>Downward force added every physics step.</summary>
    public float ConstatntDownwardForce = 30f;

    /// <summary>The object's own rigid body, taken when created.</summary>
    public RigidBody? RB;

    /// <summary>Factors applied in order to the speed.</summary>
    public readonly List<float> VelocityMultipliers = [];

    /// <summary>Desired horizontal direction, recomputed every frame.</summary>
    public Vector3 VelocityVector;

    /// <summary>Authoring reset: a capsule and a rigid body that interpolates and never tips over.</summary>
    public void ResetReferences() => CharacterBodySetup.Apply(SceneObject);

    protected override void OnComponentCreation() => RB = SceneObject.GetScript<RigidBody>();
}
