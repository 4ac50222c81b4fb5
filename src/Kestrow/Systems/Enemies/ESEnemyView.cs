using Kestrow.Animations;
using Kestrow.Components;
using Kestrow.Utilities;
using R3;
using Tollmark.Core.ECS;

namespace Kestrow.Systems;

/// <summary>
/// An enemy's animation: idle or the charge by its agent's speed (the run's rate following the
/// speed), the hop when it reaches the player (back to moving when the animator leaves it), and
/// the death materials. Reports every clip the animator starts blending into.
/// </summary>
[OnEntitiesWithComponents(typeof(CEnemyView), typeof(CNMAMovement), typeof(CEnemy))]
public sealed class ESEnemyView : OnEntitySystem
{
    private static readonly int SPEED = Animator.StringToHash(CharacterAnimations.Speed);

    protected override void OnEntityRegistered(Entity entity)
    {
        var view = entity.EComponent<CEnemyView>()!;
        var movement = entity.EComponent<CNMAMovement>()!;
        var enemy = entity.EComponent<CEnemy>()!;

        if (view.Anim != null) AnimatorTransitionWatch.Watch(view.Anim, view.AnimatorTransition).AddToEntityDisposable(this, entity);

        view.CurrentState.Subscribe(newState =>
        {
            view.CurrentStateDisposables.Clear();
            switch (newState)
            {
                case CEnemyView.State.Movement:
                    EnterMovement(entity, view, movement);
                    break;
                case CEnemyView.State.Hit:
                    EnterHit(view);
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(newState), newState, "Unknown enemy view state.");
            }
        }).AddToEntityDisposable(this, entity);

        enemy.IsDead.Where(static d => d).Take(1).Subscribe(_ =>
        {
            foreach (var (renderer, material) in view.OnDeathMatChanges)
                if (renderer.IsAlive()) renderer.SharedMaterial = material;
        }).AddToEntityDisposable(this, entity);
    }

    private void EnterMovement(Entity entity, CEnemyView view, CNMAMovement movement)
    {
        var running = new ObservableValue<bool>(false);
        var anim = view.Anim;
        var frames = GameLoop.EveryFrame().Subscribe(_ =>
        {
            var v = movement.NMAgent != null ? movement.NMAgent.Velocity : default;
            view.CurrentVelocity = new System.Numerics.Vector3(v.X, 0f, v.Z);
            var m = view.CurrentVelocity.Length();
            running.Value = m >= view.RunThreshold;
            anim?.SetFloat(SPEED, running.Value ? m / view.StandardRunAnimationVelocity : 1f);
        });
        var fades = running.Subscribe(run => anim?.CrossFadeInFixedTime(run ? CharacterAnimations.Running : CharacterAnimations.BreathingIdle, 0.2f));
        view.CurrentStateDisposables.Add(frames);
        view.CurrentStateDisposables.Add(fades);
        this.AddToEntityDisposable(entity, frames);
        this.AddToEntityDisposable(entity, fades);
    }

    private static void EnterHit(CEnemyView view)
    {
        view.Anim?.CrossFadeInFixedTime(CharacterAnimations.JumpOverOnPlace, 0.2f);

        // The first transition reported is the one into the hop itself; the second is the animator leaving it.
        view.CurrentStateDisposables.Add(view.AnimatorTransition.Skip(1).Take(1).Subscribe(_ => view.CurrentState.Value = CEnemyView.State.Movement));
    }
}
