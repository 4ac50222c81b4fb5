using Kestrow.Components;
using Kestrow.DataContainers;
using Kestrow.Utilities;
using R3;
using Tollmark.Core.ECS;

namespace Kestrow.Systems;

/// <summary>
/// Walks the player to each shooting position of the route and, once it comes within
/// <see cref="CPlayerMovement.StartPointRotationAtDistance"/>, turns it to that position's facing.
/// </summary>
[OnEntitiesWithComponents(typeof(CNMAMovement), typeof(CPlayerMovement))]
public sealed class ESPlayerMovement : OnEntitySystem
{
    protected override void OnEntityRegistered(Entity entity)
    {
        var route = new RouteFollower(entity.EComponent<CNMAMovement>()!, entity.EComponent<CPlayerMovement>()!, entity.Transform);
        AddToEntityDisposable(entity, route);
        AddToEntityDisposable(entity, RoundData.CurrentPlayerPathTargetT.Subscribe(route, static (point, r) =>
        {
            if (point != null && !point.SceneObject.IsDestroyed) r.HeadFor(point);
        }));
    }

    private sealed class RouteFollower(CNMAMovement movement, CPlayerMovement settings, Transform transform) : IDisposable
    {
        private readonly DisposableBag _rotation = new();
        private System.Numerics.Quaternion _targetRotation;

        public void HeadFor(Transform point)
        {
            if (movement.NMAgent != null) movement.NMAgent.UpdateRotation = true;
            var facing = point.Rotation;
            var position = point.Position;
            _rotation.Clear();
            _targetRotation = facing;
            movement.CurrentPathTarget.Value = position;

            // The move measured its first distance during the assignment, so the current value
            // is already the distance to this target (a target reached at once turns at once).
            var start = settings.StartPointRotationAtDistance;
            _rotation.Add(movement.DistanceToTargetSqr.Where(start * start, static (d2, limit) => d2 <= limit).Take(1).Subscribe(this, static (_, r) => r.StartTurn()));
        }

        public void Dispose() => _rotation.Clear();

        private void StartTurn()
        {
            _rotation.Clear();
            if (movement.NMAgent != null) movement.NMAgent.UpdateRotation = false;
            _rotation.Add(GameLoop.EveryPhysicsStep().Subscribe(this, static (_, r) => r.Turn()));
        }

        private void Turn()
        {
            var dt = EngineRuntime.Current.Time.FixedDeltaTime;
            var rotation = Rotations.Lerp(transform.Rotation, _targetRotation, settings.RotationSpeed * dt);
            transform.Rotation = rotation;
            if (Rotations.Approximately(rotation, _targetRotation)) _rotation.Clear();
        }
    }
}
