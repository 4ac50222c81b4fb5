using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// Overlaps that involve a trigger. The broad-phase filter tests each candidate pair during the
/// step and records the overlapping ones; after the step the set is compared with the last one
/// to queue enter and exit events. A pair whose bodies are both asleep or static is not tested
/// by the world, so it is kept as it was rather than reported as ended.
/// The world tests candidate pairs in an order that follows its hash sets of shape ids, and
/// those ids come from a process-wide counter: the same scene built after other runs got other
/// ids and so another order. The step's overlaps are therefore sorted by their pair of ids (ids
/// rise in creation order, so their order is the scene's own) and each pair names the collider
/// of the lower id first: which of several bones entering a trigger in one step is heard first
/// no longer depends on what ran before.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly Lock _lock = new();
    private readonly List<(ShapePair Key, Collider A, Collider B)> _stepOverlaps = [];
    private readonly HashSet<ShapePair> _stepKeys = [];
    private readonly ColliderPairs _pairs = new();
    private readonly List<ShapePair> _scratch = [];

    public int ActiveCount => _pairs.Count;

    /// <summary>Room for <paramref name="pairs"/> overlapping pairs (the step's overlap list and keys too).</summary>
    public void Reserve(int pairs)
    {
        _pairs.Reserve(pairs);
        _stepKeys.EnsureCapacity(pairs);
        _scratch.EnsureCapacity(pairs);
        lock (_lock) _stepOverlaps.EnsureCapacity(pairs);
    }

    /// <summary>Called by the filter, possibly on several threads at once.</summary>
    public void TestOverlap(RigidBodyShape a, RigidBodyShape b, Collider ca, Collider cb)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        if (ba == null || bb == null) return;
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        if (!NarrowPhase.Overlap(a, b, oa, ob, pa, pb)) return;
        var key = ShapePair.Of(a.ShapeId, b.ShapeId);
        var lowFirst = a.ShapeId <= b.ShapeId;
        lock (_lock) _stepOverlaps.Add(lowFirst ? (key, ca, cb) : (key, cb, ca));
    }

    private static readonly Comparison<(ShapePair Key, Collider A, Collider B)> ByKey = static (x, y) => x.Key.CompareTo(y.Key);

    public void BeginStep() => _stepOverlaps.Clear();

    /// <summary>Queues enter and exit events for what changed during the step.</summary>
    public void EndStep(List<PhysicsEvent> events)
    {
        _stepKeys.Clear();
        if (_stepOverlaps.Count > 1) _stepOverlaps.Sort(ByKey);
        foreach (var (key, a, b) in _stepOverlaps)
        {
            if (!_stepKeys.Add(key)) continue;
            if (_pairs.Active.TryAdd(key, (a, b))) events.Add(new PhysicsEvent { Kind = PhysicsEventKind.TriggerEnter, A = a, B = b });
        }

        if (_pairs.Count == _stepKeys.Count) return;
        _scratch.Clear();
        foreach (var (key, pair) in _pairs.Active)
        {
            if (_stepKeys.Contains(key) || BothAtRest(pair.A, pair.B)) continue;
            _scratch.Add(key);
            events.Add(new PhysicsEvent { Kind = PhysicsEventKind.TriggerExit, A = pair.A, B = pair.B });
        }

        foreach (var key in _scratch) _pairs.Active.Remove(key);
    }

    /// <summary>Forgets the overlaps of a collider; with <paramref name="events"/> its exits are queued, otherwise they end silently.</summary>
    public void Drop(Collider c, List<PhysicsEvent>? events, LayerCollisionMatrix? onlyIgnoredBy = null) =>
        _pairs.Drop(c, PhysicsEventKind.TriggerExit, events, null, onlyIgnoredBy);

    private static bool BothAtRest(Collider a, Collider b) => AtRest(a) && AtRest(b);

    private static bool AtRest(Collider c)
    {
        var body = c.Shape?.RigidBody;
        return body == null || !body.IsActive;
    }
}
