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

    private readonly Dictionary<Entity, Chase> _chases = [];
    private MWorld? _world;

    protected override async Task OnSystemEnable() => _world = await Managers.ResolveAsync<MWorld>();

    // Enemies are frozen and woken as the route reaches their point, and leave the chase when
    // grabbed or killed: each is subscribed once, and the handlers act while it is bound.
    protected override bool KeepsEntitySubscriptions => true;

    protected override void OnEntitySubscribe(Entity entity)
    {
        var chase = new Chase(this, entity);
        _chases[entity] = chase;
        AddToEntityDisposable(entity, chase);
        if (_world == null) return;
        _world.Player.Subscribe(chase, static (player, c) => c.OnPlayer(player)).AddToEntityDisposable(this, entity);
        chase.Movement.ReachedPathTarget.Subscribe(chase, static (_, c) => c.OnReached()).AddToEntityDisposable(this, entity);
        Events.LoseConditionReached.Subscribe(chase, static (_, c) =>
        {
            if (!c.IsOn) return;
            c.EndPath();
            c.Movement.CurrentPathTarget.Value = c.Movement.Transform.Position;
        }).AddToEntityDisposable(this, entity);
    }

    protected override void OnEntityBound(Entity entity)
    {
        if (!_chases.TryGetValue(entity, out var chase)) return;
        SetAgent(chase.Movement, true);
        if (_world == null) return;
        chase.EndPath();
        chase.WaitingForPlayer = true;
        chase.OnPlayer(_world.Player.Value);
    }

    protected override void OnEntityUnregistered(Entity entity)
    {
        // Leaving the chase ends a pending loss, as releasing its subscriptions would.
        if (_chases.TryGetValue(entity, out var chase))
        {
            chase.EndPath();
            chase.WaitingForPlayer = false;
        }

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

    /// <summary>One chasing enemy as this system holds it; forgotten with its subscriptions.</summary>
    private sealed class Chase(ESEnemyMovement system, Entity entity) : IDisposable
    {
        public readonly CNMAMovement Movement = entity.EComponent<CNMAMovement>()!;
        public readonly CEnemyView? View = entity.EComponent<CEnemyView>();
        public bool WaitingForPlayer;
        public bool WaitingForReach;
        public IDisposable? PendingLoss;

        public bool IsOn => system.IsBound(entity);

        /// <summary>The chase starts towards where the first player seen in this binding stands.</summary>
        public void OnPlayer(CPlayer? player)
        {
            if (!IsOn || !WaitingForPlayer || !player.IsAlive()) return;
            WaitingForPlayer = false;
            Movement.CurrentPathTarget.Value = player!.Transform.Position;
            EndPath();
            WaitingForReach = true;
        }

        /// <summary>On arrival the enemy stops, plays its hit, and the round is lost a moment later.</summary>
        public void OnReached()
        {
            if (!IsOn || !WaitingForReach) return;
            WaitingForReach = false;
            Stop(Movement);
            if (View != null) View.CurrentState.Value = CEnemyView.State.Hit;
            PendingLoss = Observable.Timer(TimeSpan.FromSeconds(ReachDelay)).Subscribe(static _ => Events.LoseConditionReached.Fire());
        }

        /// <summary>Forgets the path's arrival and a pending loss.</summary>
        public void EndPath()
        {
            WaitingForReach = false;
            PendingLoss?.Dispose();
            PendingLoss = null;
        }

        public void Dispose()
        {
            EndPath();
            system._chases.Remove(entity);
        }
    }
}
