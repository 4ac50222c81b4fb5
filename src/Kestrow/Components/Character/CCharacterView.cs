using System.Numerics;
using Tollmark.Core.ECS;

namespace Kestrow.Components;

/// <summary>Animation and upper/lower body aiming of a humanoid character.</summary>
public sealed class CCharacterView : EntityComponent<CCharacterView>
{
    /// <summary>Use the rifle animation set and the body-aiming logic.</summary>
    public bool WithGun;

    /// <summary>Horizontal speed (m/s) at or above which the character counts as running.</summary>
    public float RunThreshold = 0.2f;

    /// <summary>Speed at which the run animation plays at rate 1.</summary>
    public float StandardRunAnimationVelocity = 5f;

    /// <summary>Turn rate of the upper body (radians per second); the lower body turns twice as fast.</summary>
    public float TargetingRotationSpeed = 7f;

    /// <summary>Yaw offset (degrees) added to the aim direction while running.</summary>
    public float AdditionalRunAimAngle = 35f;

    /// <summary>Yaw offset (degrees) added to the aim direction while standing.</summary>
    public float AdditionalIdleAimAngle = 55f;

    /// <summary>The character's animator.</summary>
    public Animator? Anim;

    /// <summary>Bone turned to the legs' facing.</summary>
    public Transform? BottomBodyTransform;

    /// <summary>Bone turned to the aim.</summary>
    public Transform? UpperBodyTransform;

    /// <summary>The character's skeleton, which the hands-on-the-gun pose reaches with; may be empty.</summary>
    public Humanoid? Body;

    /// <summary>
    /// The gun carried in both hands: the part of it that the aim turns (its muzzle, beam and
    /// burst ride on it). Every frame it is brought to the right hand, the arms having reached
    /// for it along the aim. Empty for a character without a gun in its hands.
    /// </summary>
    public Transform? HeldGun;

    /// <summary>Point the upper body aims at; may be empty.</summary>
    public Transform? AimTargetT;

    /// <summary>Animation state.</summary>
    public readonly ObservableValue<CharacterViewStates> CurrentState = new(CharacterViewStates.Showcase);

    /// <summary>Horizontal velocity (y = 0).</summary>
    public Vector3 CurrentVelocity;

    /// <summary>Target direction of the lower body, stored negated.</summary>
    public Vector3 TargetBottomPartDir;

    /// <summary>Target direction of the upper body.</summary>
    public Vector3 TargetUpperPartDir;

    /// <summary>Current lower-body direction, stored negated.</summary>
    public Vector3 CurrentBottomPartDir;

    /// <summary>Current upper-body direction.</summary>
    public Vector3 CurrentUpperPartDir;

    /// <summary>Plays a hit reaction while in <see cref="CharacterViewStates.Gameplay"/>.</summary>
    public readonly Signal PlayHitReaction = new();

    /// <summary>Fired with the clip an animator transition leads to.</summary>
    public readonly Signal<AnimationClip> AnimatorTransition = new();

    /// <summary>Subscriptions of the current animation state.</summary>
    public readonly DisposableBag CurrentStateDisposables = new();

    protected override void OnComponentDisable() => CurrentStateDisposables.Clear();
}
