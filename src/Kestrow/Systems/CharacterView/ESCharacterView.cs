using System.Numerics;
using Kestrow.Animations;
using Kestrow.Components;
using Kestrow.DataContainers;
using Kestrow.Utilities;
using R3;
using Tollmark.Core.ECS;

namespace Kestrow.Systems;

/// <summary>
/// Animates a humanoid character: the showcase idle until the first round starts, then
/// locomotion by its body's speed with hit reactions on request, and, for a character with a
/// gun, the upper body turned to its aim target while the legs face the motion (running
/// backwards, the run cycle reversed, when the aim lies behind). Death, disappointment and a
/// dance drawn from three are states other code may set.
/// </summary>
[OnEntitiesWithComponents(typeof(CCharacterView))]
public sealed class ESCharacterView : OnEntitySystem
{
    private static readonly int SPEED = Animator.StringToHash(CharacterAnimations.Speed);

    protected override void OnEntityRegistered(Entity entity)
    {
        var view = entity.EComponent<CCharacterView>()!;
        if (view.Anim != null) AnimatorTransitionWatch.Watch(view.Anim, view.AnimatorTransition).AddToEntityDisposable(this, entity);
        view.CurrentState.Subscribe(newState =>
        {
            // Cleared before Enter, which fills the same bag: the other way round, the new state's
            // subscriptions would be disposed as soon as they were made.
            view.CurrentStateDisposables.Clear();
            Enter(entity, view, newState);
        }).AddToEntityDisposable(this, entity);

        // Deliberately outside the entity's bag: the first round start switches the character
        // to play even if it was briefly switched off in between.
        Events.RoundStarted.Take(1).Subscribe(view, static (_, v) => v.CurrentState.Value = CharacterViewStates.Gameplay);
    }

    private void Enter(Entity entity, CCharacterView view, CharacterViewStates newState)
    {
        var anim = view.Anim;
        switch (newState)
        {
            case CharacterViewStates.Showcase:
                anim?.CrossFadeInFixedTime(view.WithGun ? CharacterAnimations.RifleIdle : CharacterAnimations.BreathingIdle, 0.1f);
                if (view.HeldGun != null)
                {
                    // Nobody aims yet: the gun points the way the character faces.
                    var grip = GameLoop.EveryLateFrame().Subscribe(view, static (_, v) =>
                    {
                        v.HeldGun!.Rotation = v.Transform.Rotation;
                        HoldGun(v);
                    });
                    view.CurrentStateDisposables.Add(grip);
                    this.AddToEntityDisposable(entity, grip);
                }

                break;
            case CharacterViewStates.Gameplay:
                EnterGameplay(entity, view);
                break;
            case CharacterViewStates.Dead:
                anim?.CrossFadeInFixedTime(CharacterAnimations.SweepFall, 0.1f);
                break;
            case CharacterViewStates.Disappointed:
                anim?.CrossFadeInFixedTime(CharacterAnimations.Rejected, 0.1f);
                break;
            case CharacterViewStates.Dance:
                anim?.CrossFadeInFixedTime(CharacterAnimations.Dances[Rng.Range(0, CharacterAnimations.Dances.Length)], 0.1f);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(newState), newState, "Unknown character view state.");
        }
    }

    /// <summary>The gun into the hands, once the pose of the frame is final.</summary>
    private static void HoldGun(CCharacterView view)
    {
        if (view.Body != null && view.HeldGun != null) GunGrip.Apply(view.Body, view.HeldGun);
    }

    private void EnterGameplay(Entity entity, CCharacterView view)
    {
        var play = new GameplayState(view, view.SceneObject.GetScript<RigidBody>());
        void Keep(IDisposable d)
        {
            // Two owners: a state change ends the subscription through the view's bag, and the
            // entity's end does so through its own.
            view.CurrentStateDisposables.Add(d);
            this.AddToEntityDisposable(entity, d);
        }

        Keep(GameLoop.EveryFrame().Subscribe(play, static (_, p) => p.Locomotion()));
        Keep(play.Running.Subscribe(play, static (run, p) => p.View.Anim?.CrossFadeInFixedTime(p.LocomotionState(run), 0.2f)));
        Keep(view.PlayHitReaction.Subscribe(play, static (_, p) => p.HitReaction()));
        if (!view.WithGun) return;
        var forward = view.Transform.TransformDirection(-Vector3.UnitZ);
        view.TargetUpperPartDir = view.CurrentUpperPartDir = forward;
        // Aim negates this again, so legs and chest start out facing the same way: forward (0, 0,
        // −1) is kept here as (0, 0, 1).
        view.TargetBottomPartDir = view.CurrentBottomPartDir = -forward;
        Keep(GameLoop.EveryLateFrame().Subscribe(play, static (_, p) => p.Aim()));
    }

    private sealed class GameplayState(CCharacterView view, RigidBody? body)
    {
        public readonly ObservableValue<bool> Running = new(false);
        private bool _reverse;

        public CCharacterView View => view;

        public string LocomotionState(bool running) => view.WithGun
            ? running ? CharacterAnimations.RifleRun : CharacterAnimations.RifleIdle
            : running ? CharacterAnimations.Running : CharacterAnimations.BreathingIdle;

        private string HitState(bool running) => view.WithGun
            ? running ? CharacterAnimations.HitReactionRun : CharacterAnimations.HitReactionIdle
            : CharacterAnimations.HitOnSideOfBody;

        public void Locomotion()
        {
            if (body.IsAlive())
            {
                var v = body.Velocity;
                view.CurrentVelocity = new Vector3(v.X, 0f, v.Z);
            }

            var m = view.CurrentVelocity.Length();
            Running.Value = m >= view.RunThreshold;
            var speed = m / view.StandardRunAnimationVelocity;
            view.Anim?.SetFloat(SPEED, Running.Value ? (_reverse ? -speed : speed) : 1f);
        }

        public void HitReaction()
        {
            // The next transition is the one into the hit clip: go back to locomotion 0.2 s before it ends.
            var back = view.AnimatorTransition.Take(1)
                .SelectMany(clip => Observable.Timer(TimeSpan.FromSeconds(Math.Max(clip.Length - 0.2f, 0f))))
                .Subscribe(this, static (_, p) => p.View.Anim?.CrossFadeInFixedTime(p.LocomotionState(p.Running.Value), 0.2f));
            view.CurrentStateDisposables.Add(back);
            view.Anim?.CrossFadeInFixedTime(HitState(Running.Value), 0.1f);
        }

        /// <summary>The body-aiming step, after every update of the frame. Lower-body directions are stored negated.</summary>
        public void Aim()
        {
            _reverse = false;
            var running = Running.Value;
            if (view.AimTargetT != null && view.UpperBodyTransform != null)
            {
                var d = view.AimTargetT.Position - view.UpperBodyTransform.Position;
                view.TargetUpperPartDir = BodyAim.TurnRight(d, running ? view.AdditionalRunAimAngle : view.AdditionalIdleAimAngle);
                if (running)
                {
                    view.TargetBottomPartDir = -view.CurrentVelocity;
                    _reverse = BodyAim.WithinRightAngle(view.TargetUpperPartDir, view.TargetBottomPartDir);
                }
                else
                {
                    view.TargetBottomPartDir = -view.TargetUpperPartDir;
                }
            }
            else if (running)
            {
                view.TargetUpperPartDir = view.CurrentVelocity;
                view.TargetBottomPartDir = -view.CurrentVelocity;
            }

            var dt = Time.DeltaTime;
            view.CurrentUpperPartDir = BodyAim.RotateTowards(view.CurrentUpperPartDir, view.TargetUpperPartDir, dt * view.TargetingRotationSpeed, 1f);
            var bottomTarget = _reverse ? -view.TargetBottomPartDir : view.TargetBottomPartDir;
            view.CurrentBottomPartDir = BodyAim.RotateTowards(view.CurrentBottomPartDir, bottomTarget, 2f * dt * view.TargetingRotationSpeed, 2f);
            if (view.BottomBodyTransform != null) BodyAim.FaceYaw(view.BottomBodyTransform, -view.CurrentBottomPartDir);
            if (view.UpperBodyTransform != null) BodyAim.FaceYaw(view.UpperBodyTransform, view.CurrentUpperPartDir);
            HoldGun(view);
        }
    }
}
