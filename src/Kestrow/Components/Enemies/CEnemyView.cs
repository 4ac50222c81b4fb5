using System.Numerics;
using Tollmark.Core.ECS;

namespace Kestrow.Components;

/// <summary>An enemy's animation state and the looks it takes on death.</summary>
public sealed class CEnemyView : EntityComponent<CEnemyView>
{
    /// <summary>Animation states of an enemy.</summary>
    public enum State
    {
        Movement = 0,
        Hit = 1,
    }

    /// <summary>Speed at or above which the enemy counts as running.</summary>
    public float RunThreshold = 0.2f;

    /// <summary>Speed at which the run animation plays at rate 1.</summary>
    public float StandardRunAnimationVelocity = 5f;

    public Animator? Anim;

    /// <summary>Materials assigned on death.</summary>
    public readonly OnDeathMatChangeDict OnDeathMatChanges = [];

    public readonly ObservableValue<State> CurrentState = new(State.Movement);

    /// <summary>Horizontal agent velocity.</summary>
    public Vector3 CurrentVelocity;

    /// <summary>Fired with the clip an animator transition leads to.</summary>
    public readonly Signal<AnimationClip> AnimatorTransition = new();

    /// <summary>Subscriptions of the current state.</summary>
    public readonly DisposableBag CurrentStateDisposables = new();

    protected override void OnComponentEnable() => CurrentState.Value = State.Movement;

    protected override void OnComponentDisable() => CurrentStateDisposables.Clear();
}
