using Kestrow.Components;
using Kestrow.DataContainers;
using R3;
using Tollmark.Core.ECS;

namespace Kestrow.Systems;

/// <summary>
/// Applies a shooting point's lifecycle to the route and its objects: while it is being walked
/// to (<see cref="CShootingPoint.State.Enabling"/>) the player heads for it and its objects come
/// alive with the enemies held in place; fully enabled, its enemies chase (except the dead and
/// the held); fully disabled, its objects freeze. Disabling leaves everything as it is, so
/// ragdolls and props in flight finish their fall.
/// </summary>
[OnEntitiesWithComponents(typeof(CShootingPoint))]
public sealed class ESShootingPointsActivation : OnEntitySystem
{
    protected override void OnEntityRegistered(Entity entity)
    {
        var point = entity.EComponent<CShootingPoint>()!;
        point.ActivationState.Subscribe(point, static (state, p) => Apply(p, state)).AddToEntityDisposable(this, entity);
    }

    public static void Apply(CShootingPoint point, CShootingPoint.State state)
    {
        bool? activated;
        bool? chase;
        switch (state)
        {
            case CShootingPoint.State.FullyDisabled:
                activated = false;
                chase = null;
                break;
            case CShootingPoint.State.Enabling:
                RoundData.CurrentPlayerPathTargetT.Value = point.ShootingPosition;
                activated = true;
                chase = false;
                break;
            case CShootingPoint.State.FullyEnabled:
                RoundData.CurrentPlayerPathTargetT.Value = point.ShootingPosition;
                activated = true;
                chase = true;
                break;
            case CShootingPoint.State.Disabling:
                return;
            default:
                throw new ArgumentOutOfRangeException(nameof(state), state, "Unknown shooting point state.");
        }

        if (activated is { } a)
        {
            foreach (var enemy in point.Enemies) SetActivated(enemy, a);
            foreach (var prop in point.GravitatableObjects) SetActivated(prop, a);
            foreach (var movable in point.MovableObjects) SetActivated(movable, a);
        }

        if (chase is not { } run) return;
        foreach (var enemy in point.Enemies)
        {
            if (!enemy.IsAlive() || enemy.IsDead.Value) continue;
            var movement = enemy.SceneObject.GetScript<CEnemyMovement>();
            if (movement == null) continue;
            var held = enemy.SceneObject.GetScript<CGravitatable>() is { CurrentState.Value: CGravitatable.State.Grabbed };
            if (run && !held) movement.Enable();
            else movement.Disable();
        }
    }

    private static void SetActivated(SceneScript? member, bool value)
    {
        if (member.IsAlive() && member.SceneObject.GetScript<CActivation>() is { } activation) activation.Activated.Value = value;
    }
}
