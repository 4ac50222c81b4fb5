using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// The world's broad-phase filter: drops pairs whose layers ignore each other and pairs of bodies
/// joined without collision, and claims every pair that involves a trigger (the overlap is
/// recorded and no contact is made). Called from the step's worker threads when the world steps
/// on several threads, so it only reads state that does not change during a step.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter
{
    private readonly LayerCollisionMatrix _matrix;
    private readonly TriggerTracker _triggers;

    public CollisionFilter(LayerCollisionMatrix matrix, TriggerTracker triggers)
    {
        _matrix = matrix;
        _triggers = triggers;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        var ca = a.Collider;
        var cb = b.Collider;
        if (_matrix.IsIgnored(ca.Layer, cb.Layer)) return false;
        var ra = ca.Owner;
        var rb = cb.Owner;
        if (ra != null && rb != null && ra.IgnoredBodies.Count > 0 && ra.IgnoredBodies.Contains(rb)) return false;
        if (ca.IsTrigger || cb.IsTrigger)
        {
            _triggers.TestOverlap((RigidBodyShape)proxyA, (RigidBodyShape)proxyB, ca, cb);
            return false;
        }

        return true;
    }
}
