using Kestrow.Components;
using R3;
using Tollmark.Core.ECS;

namespace Kestrow.Systems;

/// <summary>
/// Switches an object of a shooting point between taking part and frozen. Active: grabbable,
/// its body dynamic, an enemy that was never grabbed chases. Frozen: not grabbable, a prop's
/// body kinematic, an enemy neither chases nor ragdolls (the carrier of an active ragdoll
/// becomes kinematic on every freeze). A body that is held, or was thrown less
/// than <see cref="JustThrownSeconds"/> ago, keeps its grab handle while frozen, so a throw in
/// flight is not cut short. A dead enemy is not woken again.
/// </summary>
[OnEntitiesWithComponents(typeof(CActivation))]
public sealed class ESActivation : OnEntitySystem
{
    public const float JustThrownSeconds = 2f;

    protected override void OnEntityRegistered(Entity entity)
    {
        var activation = entity.EComponent<CActivation>()!;
        activation.Activated.Subscribe(a => Apply(entity, a)).AddToEntityDisposable(this, entity);
    }

    private static void Apply(Entity entity, bool a)
    {
        // The dead stay as death left them: waking one again would make its invisible carrier
        // grabbable and send it after the player.
        if (a && entity.EComponent<CEnemy>() is { IsDead.Value: true }) return;
        var ragdoll = entity.EComponent<CRagdoll>();
        var gravitatable = entity.EComponent<CGravitatable>();
        var movable = entity.EComponent<CMovable>();
        Set(ragdoll, a);
        if (gravitatable != null)
        {
            if (a || !JustThrown(gravitatable))
            {
                Set(gravitatable, a);
                if (ragdoll == null && gravitatable.RB.IsAlive()) gravitatable.RB!.IsKinematic = !a;
                if (a)
                {
                    if (gravitatable.CurrentState.Value == CGravitatable.State.Initial) Set(entity.EComponent<CEnemyMovement>(), true);
                    if (movable?.RB is { } body && body.IsAlive()) body.IsKinematic = false;
                    return;
                }
            }

            // Frozen, an enemy's active ragdoll stops with its carrier, whether or not it was just
            // thrown: left dynamic, the carrier would glide on and drag the ragdoll along.
            if (ragdoll is { ActiveRagdoll.Value: true } && gravitatable.RB.IsAlive()) gravitatable.RB!.IsKinematic = true;
        }

        // A frozen enemy holds its place: leaving the chase switches its agent off, and one never
        // sent anywhere has no target to head for.
        Set(entity.EComponent<CEnemyMovement>(), a);
        if (movable?.RB is { } rb && rb.IsAlive()) rb.IsKinematic = !a;
    }

    private static bool JustThrown(CGravitatable g) =>
        g.CurrentState.Value == CGravitatable.State.Grabbed || Time.TimeSinceStart - g.LastThrowTime <= JustThrownSeconds;

    private static void Set(EntityComponent? component, bool enabled)
    {
        if (component == null) return;
        if (enabled) component.Enable();
        else component.Disable();
    }
}
