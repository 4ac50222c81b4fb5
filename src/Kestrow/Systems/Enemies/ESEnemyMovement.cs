using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.DataContainers;
using R3;
using Tollmark.Core.ECS;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Systems;

/// <summary>
/// Sends a chasing enemy to where the player stood when the chase began (it does not follow
/// later moves). On arrival the enemy stops, plays its hit and half a second of game time later
/// the round is lost, unless the enemy left the chase meanwhile (grabbed, killed or frozen all
/// disable <see cref="CEnemyMovement"/>, which ends the pending loss with the entity's bag).
/// Any loss stops every chasing enemy where it is.
/// </summary>
[OnEntitiesWithComponents(typeof(CNMAMovement), typeof(CEnemyMovement))]
public sealed class ESEnemyMovement : OnEntitySystem
{
    /// <summary>Seconds of game time between an enemy reaching the player and the loss.</summary>
    public const float ReachDelay = 0.5f;

    private MWorld? _world;

    protected override async Task OnSystemEnable() => _world = await Managers.ResolveAsync<MWorld>();

    protected override void OnEntityRegistered(Entity entity)
    {
        var movement = entity.EComponent<CNMAMovement>()!;
        var view = entity.EComponent<CEnemyView>();
        var pathBag = new DisposableBag();
        this.AddToEntityDisposable(entity, pathBag);
        SetAgent(movement, true);
        if (_world == null) return;

        _world.Player.Where(static p => p.IsAlive()).Take(1).Subscribe(player =>
        {
            movement.CurrentPathTarget.Value = player!.Transform.Position;
            pathBag.Clear();
            pathBag.Add(movement.ReachedPathTarget.Take(1).Subscribe(_ =>
            {
                Stop(movement);
                if (view != null) view.CurrentState.Value = CEnemyView.State.Hit;
                pathBag.Add(Observable.Timer(TimeSpan.FromSeconds(ReachDelay)).Subscribe(static _ => Events.LoseConditionReached.Fire()));
            }));
        }).AddToEntityDisposable(this, entity);

        Events.LoseConditionReached.Subscribe(_ =>
        {
            pathBag.Clear();
            movement.CurrentPathTarget.Value = movement.Transform.Position;
        }).AddToEntityDisposable(this, entity);
    }

    protected override void OnEntityUnregistered(Entity entity)
    {
        var movement = entity.EComponent<CNMAMovement>();
        if (movement == null) return;
        SetAgent(movement, false);
        movement.IsMoving.Value = false;
    }

    private static void Stop(CNMAMovement movement)
    {
        movement.CurrentPathTarget.Value = movement.Transform.Position;
        if (movement.NMAgent is { } agent && agent.IsActiveAndEnabled) agent.Velocity = System.Numerics.Vector3.Zero;
    }

    private static void SetAgent(CNMAMovement movement, bool enabled)
    {
        movement.NMAgentEnabled.Value = enabled;
        if (movement.NMAgent.IsAlive()) movement.NMAgent!.Enabled = enabled;
    }
}
