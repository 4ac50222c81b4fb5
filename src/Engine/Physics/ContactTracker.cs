using System.Numerics;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Solid contacts between colliders. The world reports each new and ended shape pair while it
/// steps (from any of its threads, and once per body of the pair); the reports are queued and,
/// after the step, turned into exactly one enter and one exit per pair. The contact's friction
/// and bounciness are set from both colliders when the pair starts. The world reports in an
/// order (and with a body order) that follows its hash sets of process-wide shape ids, which
/// differ with whatever ran before in the process; the step's reports are put in the order of
/// their shape pairs, each naming the collider of the lower id first, so the same scene hears its
/// contacts in the same order in every run.
/// </summary>
internal sealed class ContactTracker
{
    private readonly Lock _lock = new();
    private readonly List<PhysicsEvent> _reports = [];
    private readonly ColliderPairs _pairs = new();

    public ContactTracker()
    {
        OnBegin = Begin;
        OnEnd = End;
    }

    /// <summary>Cached delegates, subscribed to every simulated body.</summary>
    public Action<Arbiter> OnBegin { get; }

    public Action<Arbiter> OnEnd { get; }

    public int ActiveCount => _pairs.Count;

    /// <summary>Room for <paramref name="pairs"/> pairs in contact, and for a step's reports of a quarter of them.</summary>
    public void Reserve(int pairs)
    {
        _pairs.Reserve(pairs);
        lock (_lock) _reports.EnsureCapacity(pairs / 4);
    }

    public bool IsTouching(Collider a, Collider b)
    {
        if (a.Shape == null || b.Shape == null) return false;
        return _pairs.Active.ContainsKey(ShapePair.Of(a.Shape.ShapeId, b.Shape.ShapeId));
    }

    private void Begin(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!TryColliders(arbiter, out var a, out var b)) return;
        data.Friction = 0.5f * (a.Friction + b.Friction);
        data.Restitution = MathF.Max(a.Bounciness, b.Bounciness);

        var e = new PhysicsEvent
        {
            Kind = PhysicsEventKind.CollisionEnter,
            A = a,
            B = b,
            VelocityA = VelocityOf(arbiter.Body1),
            VelocityB = VelocityOf(arbiter.Body2),
        };
        // The solver's normal points from the first body towards the second: turned round, it
        // points from the other collider towards the first, as its event reports it.
        var origin = arbiter.Body1.Position.ToNumerics();
        var n = 0;
        for (var i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (1u << i)) == 0) continue;
            ref var c = ref ContactAt(ref data, i);
            e.Points[n++] = new ContactPoint(origin + c.RelativePosition1.ToNumerics(), -c.Normal.ToNumerics());
        }

        e.PointCount = n;
        lock (_lock) _reports.Add(e);
    }

    private void End(Arbiter arbiter)
    {
        if (!TryColliders(arbiter, out var a, out var b)) return;
        lock (_lock) _reports.Add(new PhysicsEvent { Kind = PhysicsEventKind.CollisionExit, A = a, B = b });
    }

    /// <summary>Moves this step's reports into <paramref name="events"/>, one enter and one exit per pair.</summary>
    public void EndStep(List<PhysicsEvent> events)
    {
        SortReports();
        for (var i = 0; i < _reports.Count; i++)
        {
            var e = _reports[i];
            var key = KeyOf(e);
            if (e.Kind == PhysicsEventKind.CollisionEnter)
            {
                if (_pairs.Active.TryAdd(key, (e.A, e.B))) events.Add(e);
            }
            else if (_pairs.Active.Remove(key))
            {
                events.Add(e);
            }
        }

        _reports.Clear();
    }

    /// <summary>
    /// Lower shape id first in each report, then the reports in pair order. Insertion sort: it is
    /// stable (a pair's enter and exit in one step keep their order), allocates nothing, and a
    /// step has few reports.
    /// </summary>
    private void SortReports()
    {
        for (var i = 0; i < _reports.Count; i++)
        {
            var e = _reports[i];
            if (IdOf(e.A) <= IdOf(e.B)) continue;
            (e.A, e.B) = (e.B, e.A);
            (e.VelocityA, e.VelocityB) = (e.VelocityB, e.VelocityA);
            for (var p = 0; p < e.PointCount; p++) e.Points[p] = new ContactPoint(e.Points[p].Point, -e.Points[p].Normal);
            _reports[i] = e;
        }

        for (var i = 1; i < _reports.Count; i++)
        {
            var e = _reports[i];
            var key = KeyOf(e);
            var j = i - 1;
            while (j >= 0 && KeyOf(_reports[j]).CompareTo(key) > 0)
            {
                _reports[j + 1] = _reports[j];
                j--;
            }

            _reports[j + 1] = e;
        }
    }

    private static ulong IdOf(Collider c) => c.Shape?.ShapeId ?? 0;

    private static ShapePair KeyOf(in PhysicsEvent e) => ShapePair.Of(IdOf(e.A), IdOf(e.B));

    /// <summary>Forgets the contacts of a collider; with <paramref name="events"/> its exits are queued, otherwise they end silently.</summary>
    public void Drop(Collider c, List<PhysicsEvent>? events, List<ShapePair>? removedKeys = null, LayerCollisionMatrix? onlyIgnoredBy = null) =>
        _pairs.Drop(c, PhysicsEventKind.CollisionExit, events, removedKeys, onlyIgnoredBy);

    private static bool TryColliders(Arbiter arbiter, out Collider a, out Collider b)
    {
        a = null!;
        b = null!;
        ref var data = ref arbiter.Handle.Data;
        // The arbiter's keys are the ids of its two shapes, in body order.
        var ca = FindCollider(arbiter.Body1, data.Key.Key1) ?? FindCollider(arbiter.Body1, data.Key.Key2);
        var cb = FindCollider(arbiter.Body2, data.Key.Key2) ?? FindCollider(arbiter.Body2, data.Key.Key1);
        if (ca == null || cb == null) return false;
        a = ca;
        b = cb;
        return true;
    }

    private static Collider? FindCollider(JRigidBody body, ulong shapeId)
    {
        var shapes = body.Shapes;
        for (var i = 0; i < shapes.Count; i++)
            if (shapes[i].ShapeId == shapeId && shapes[i] is IColliderShape cs) return cs.Collider;
        return null;
    }

    private static Vector3 VelocityOf(JRigidBody body) =>
        body.MotionType == MotionType.Static ? Vector3.Zero : body.Velocity.ToNumerics();

    private static ref ContactData.Contact ContactAt(ref ContactData data, int i)
    {
        switch (i)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }
}
