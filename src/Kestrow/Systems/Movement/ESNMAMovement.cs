using System.Numerics;
using Kestrow.Components;
using Kestrow.Utilities;
using R3;
using Tollmark.Core.ECS;

namespace Kestrow.Systems;

/// <summary>
/// Carries the player and the enemies along the navigation mesh: a new
/// <see cref="CNMAMovement.CurrentPathTarget"/> starts a move, watched every frame until the
/// object is within the arrival radius of it on the ground plane. A component that was never
/// given a target has none: its character stays where it stands.
/// </summary>
[OnEntitiesWithComponents(typeof(CNMAMovement))]
public sealed class ESNMAMovement : OnEntitySystem
{
    protected override void OnEntityRegistered(Entity entity)
    {
        var movement = entity.EComponent<CNMAMovement>()!;
        var mover = new Mover(movement, entity.Transform);
        // A system that let go of the agent stopped it; taking it again lets it move.
        if (movement.NMAgent != null) movement.NMAgent.IsStopped = false;
        AddToEntityDisposable(entity, mover);
        AddToEntityDisposable(entity, movement.NMAgentEnabled.Subscribe(mover, static (enabled, m) => m.SetAgentEnabled(enabled)));
    }

    // The agent stops where it is, keeping its authored speed for when the entity comes back.
    protected override void OnEntityUnregistered(Entity entity)
    {
        var agent = entity.EComponent<CNMAMovement>()?.NMAgent;
        if (agent == null || agent.IsDestroyed) return;
        agent.IsStopped = true;
        if (agent.Enabled) agent.ResetPath();
    }

    /// <summary>One entity's move: the target binding while the agent is enabled, and the distance watch of the current move.</summary>
    private sealed class Mover(CNMAMovement movement, Transform transform) : IDisposable
    {
        private readonly DisposableBag _targetBinding = new();
        // The distance watch: made at the first move and kept, so a move only starts watching.
        private IDisposable? _watch;
        private bool _watching;
        private Vector3 _target;
        private bool _arrived;

        public void SetAgentEnabled(bool enabled)
        {
            _watching = false;
            _targetBinding.Clear();
            if (movement.NMAgent != null) movement.NMAgent.Enabled = enabled;
            if (!enabled)
            {
                movement.IsMoving.Value = false;
                return;
            }

            _targetBinding.Add(movement.CurrentPathTarget.Subscribe(this, static (target, m) => m.OnTarget(target)));
        }

        // The value the binding finds is only a target if one was ever given: a fresh
        // component's (0, 0, 0) would otherwise walk every character to the world's origin.
        private void OnTarget(Vector3 target)
        {
            if (!movement.HasPathTarget)
            {
                movement.IsMoving.Value = false;
                return;
            }

            MoveTo(target);
        }

        public void Dispose()
        {
            _watching = false;
            _watch?.Dispose();
            _watch = null;
            _targetBinding.Clear();
        }

        private void MoveTo(Vector3 target)
        {
            movement.IsMoving.Value = true;
            _watching = false;
            _target = target;
            _arrived = false;
            var agent = movement.NMAgent;
            if (agent != null && agent.Enabled) agent.SetDestination(target);
            _watch ??= GameLoop.EveryFrame().Subscribe(this, static (_, m) => m.Watch());
            _watching = true;
            Watch();
        }

        private void Watch()
        {
            if (!_watching || _arrived) return;
            // Measured on the ground plane: a target authored a little above or below the mesh
            // is still reached when the agent stands on it.
            var offset = _target - transform.Position;
            var d2 = (offset.X * offset.X) + (offset.Z * offset.Z);
            movement.DistanceToTargetSqr.Value = d2;
            if (d2 > movement.PathReachedDist * movement.PathReachedDist) return;
            _arrived = true;
            _watching = false;
            movement.IsMoving.Value = false;
            movement.ReachedPathTarget.Fire();
        }
    }
}
