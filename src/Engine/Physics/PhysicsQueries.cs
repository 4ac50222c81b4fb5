/*
 * Answers spatial questions by letting the world's dynamic tree narrow the field and then testing
 * shapes exactly. The single ray cast leaves both stages to the tree, steered by two filter
 * delegates, while the other two queries collect candidates into a shared list and test each one
 * themselves. All three store the caller's mask in a field first, because the filter receives only
 * a proxy. That field, the candidate list and the probe sphere are reused by later calls, so one
 * query must finish before another starts.
 */
using System.Numerics;
using Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Ray casts and sphere overlaps against the world's colliders, filtered by a layer mask and,
/// unless <see cref="PhysicsWorld.QueriesHitTriggers"/> allows them, without triggers. A ray that
/// starts inside a collider does not hit that collider. Main thread only, between steps.
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly PhysicsWorld _world;
    private readonly DynamicTree.RayCastFilterPre _pre;
    private readonly DynamicTree.RayCastFilterPost _post;
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly SphereShape _probe = new(1f);
    private static readonly Comparison<RaycastHit> ByDistance = static (a, b) => a.Distance.CompareTo(b.Distance);
    private LayerMask _mask;

    public PhysicsQueries(PhysicsWorld world)
    {
        _world = world;
        // Both delegates are created once here, so a cast doesn't allocate new ones.
        _pre = Accepts;
        // Rejects a result only when its lambda is not positive and its normal is zero; a surface
        // hit at distance zero still has a normal and passes.
        _post = static r => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;
    }

    public bool Raycast(Ray ray, float maxDistance, LayerMask mask, out RaycastHit hit)
    {
        hit = default;
        // The negated comparison also turns away NaN, which a plain "<= 0" test would let through.
        if (ray.Direction == Vector3.Zero || !(maxDistance > 0f)) return false;
        _mask = mask;
        var origin = ray.Origin.ToJ();
        var dir = ray.Direction.ToJ();
        var max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!_world.World.DynamicTree.RayCast(origin, dir, max, _pre, _post, out var proxy, out var normal, out var lambda)) return false;
        if (proxy is not IColliderShape tagged) return false;
        hit = new RaycastHit(ray.GetPoint(lambda), normal.ToNumerics(), lambda, tagged.Collider);
        return true;
    }

    /// <summary>Every collider along the ray within <paramref name="maxDistance"/>, nearest first, appended to <paramref name="results"/>.</summary>
    public int RaycastAll(Ray ray, float maxDistance, LayerMask mask, List<RaycastHit> results)
    {
        if (ray.Direction == Vector3.Zero || !(maxDistance > 0f)) return 0;
        _mask = mask;
        var origin = ray.Origin.ToJ();
        var dir = ray.Direction.ToJ();
        _candidates.Clear();
        // This query takes no length limit, so candidates beyond maxDistance are dropped by the
        // lambda test below.
        _world.World.DynamicTree.Query(_candidates, origin, dir);
        var start = results.Count;
        foreach (var proxy in _candidates)
        {
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape) continue;
            if (!shape.RayCast(origin, dir, out var normal, out var lambda)) continue;
            if (lambda <= 0f || lambda > maxDistance) continue;
            results.Add(new RaycastHit(ray.GetPoint(lambda), normal.ToNumerics(), lambda, ((IColliderShape)shape).Collider));
        }

        _candidates.Clear();
        var count = results.Count - start;
        // Sorts only what this call appended: with 3 earlier entries and 2 hits, indices 3 and 4
        // are ordered and the first 3 stay put.
        if (count > 1) results.Sort(start, count, Comparer<RaycastHit>.Create(ByDistance));
        return count;
    }

    /// <summary>Colliders touching or inside the sphere, each once, appended to <paramref name="results"/>.</summary>
    public int OverlapSphere(Vector3 center, float radius, LayerMask mask, List<Collider> results)
    {
        if (!(radius > 0f)) return 0;
        _mask = mask;
        _probe.Radius = radius;
        // Center (1, 0, 0) with radius 2 gives a box from (-1, -2, -2) to (3, 2, 2). Its corners
        // lie outside the sphere, hence the narrow-phase test on each candidate.
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        _candidates.Clear();
        _world.World.DynamicTree.Query(_candidates, box);
        var start = results.Count;
        var probe = _probe;
        var pa = center.ToJ();
        var oa = JQuaternion.Identity;
        foreach (var proxy in _candidates)
        {
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape) continue;
            var body = shape.RigidBody;
            if (body == null) continue;
            var ob = body.Orientation;
            var pb = body.Position;
            if (!NarrowPhase.Overlap(probe, shape, oa, ob, pa, pb)) continue;
            var collider = ((IColliderShape)shape).Collider;
            // A collider can own several hits only once per call; searching from start ignores
            // entries the caller already had.
            if (results.IndexOf(collider, start) >= 0) continue;
            results.Add(collider);
        }

        _candidates.Clear();
        return results.Count - start;
    }

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        // Passing this test is what makes the later casts to IColliderShape succeed.
        if (proxy is not IColliderShape tagged) return false;
        var c = tagged.Collider;
        if (!_mask.Contains(c.Layer)) return false;
        return !c.IsTrigger || _world.QueriesHitTriggers;
    }
}
