using System.Numerics;
using Engine.Core;
using Engine.Reactive;
using Jitter2;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// The physics of one run, over a Jitter2 world in its deterministic solve mode. Each fixed
/// step (<see cref="FramePhase.PhysicsSimulate"/>): transform changes are taken over (teleports,
/// kinematic targets), pending joints are built, the world steps, dynamic bodies write their
/// poses, and the step's collision and trigger events are delivered; then whatever the handlers
/// destroyed or disabled leaves the world before anything else runs. Interpolated bodies write
/// their smoothed pose in <see cref="FramePhase.LateUpdate"/> (before the camera rig follows).
/// </summary>
public sealed class PhysicsWorld : IEngineService, IFramePhaseHandler
{
    /// <summary>Order of the late-update handler: early, so later handlers see the smoothed poses.</summary>
    public const int InterpolationOrder = -1000;

    private readonly List<RigidBody> _bodies = [];
    private readonly List<Collider> _colliders = [];
    private readonly List<Collider> _statics = [];
    private readonly List<Joint> _joints = [];
    private readonly List<PhysicsEvent> _events = [];
    private readonly List<Collider> _scratchColliders = [];
    private readonly List<Joint> _scratchJoints = [];
    private readonly List<ShapePair> _scratchKeys = [];
    private readonly TriggerTracker _triggers = new();
    private readonly ContactTracker _contacts = new();
    private readonly Collision _toldA = new();
    private readonly Collision _toldB = new();
    private EngineRuntime _runtime = null!;
    private int _reservedPairs;
    private bool _jointsPending;
    private bool _dispatching;
    private int _stepFrame = -1;
    private int _stepsDoneInFrame;
    private bool _workersAwake;

    public PhysicsWorld()
    {
        World = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new Jitter2.LinearMath.JVector(0f, -9.81f, 0f),
            SubstepCount = 2,
        };
        World.BroadPhaseFilter = new CollisionFilter(LayerMatrix, _triggers);
        Queries = new PhysicsQueries(this);
        DebugDraw = new PhysicsDebugDraw(this);
    }

    internal World World { get; }

    internal PhysicsQueries Queries { get; }

    public PhysicsDebugDraw DebugDraw { get; }

    public LayerCollisionMatrix LayerMatrix { get; } = new();

    /// <summary>Steps the world on Jitter2's worker threads. Results stay identical (deterministic mode).</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>
    /// When true, each side of a collision is told through one <see cref="Collision"/> the world
    /// fills again for the next (off by default): no allocation per contact, but a handler reads
    /// it while it is told and copies what it keeps.
    /// </summary>
    public bool ReuseCollisionCallbacks { get; set; }

    /// <summary>Whether ray casts and overlap queries report trigger colliders (default: they do).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public Vector3 Gravity
    {
        get => World.Gravity.ToNumerics();
        set => World.Gravity = value.ToJ();
    }

    /// <summary>Sub-steps per physics step: more makes joints and stacks stiffer.</summary>
    public int SubstepCount
    {
        get => World.SubstepCount;
        set => World.SubstepCount = Math.Max(1, value);
    }

    /// <summary>The fixed step length in seconds.</summary>
    public float StepLength => _runtime.Time.FixedDeltaTime;

    public int BodyCount => _bodies.Count;

    public int ColliderCount => _colliders.Count;

    public int JointCount => _joints.Count;

    /// <summary>Colliders pairs currently touching, and pairs currently overlapping with a trigger.</summary>
    public int ContactPairCount => _contacts.ActiveCount;

    public int TriggerPairCount => _triggers.ActiveCount;

    /// <summary>Bytes Jitter2 itself allocated on this thread inside its steps so far (the rest of a step's allocation is the engine's).</summary>
    internal long LibraryAllocatedBytes { get; private set; }

    /// <summary>Simulated bodies, parents before children.</summary>
    public IReadOnlyList<RigidBody> Bodies => _bodies;

    internal static PhysicsWorld Of(SceneObject o) => o.Runtime.GetService<PhysicsWorld>();

    public void Attach(EngineRuntime runtime)
    {
        _runtime = runtime;
        runtime.Loop.Register(FramePhase.Input, this);
        // First of the fixed-step handlers: the workers wake while the physics-step subscribers run;
        // once the frame's steps are done they rest until the next frame's.
        runtime.Loop.Register(FramePhase.FixedStep, this, int.MinValue);
        runtime.Loop.Register(FramePhase.UiEvents, this, int.MinValue);
        runtime.Loop.Register(FramePhase.PhysicsSimulate, this);
        runtime.Loop.Register(FramePhase.Update, this);
        runtime.Loop.Register(FramePhase.LateUpdate, this, InterpolationOrder);
        runtime.Loop.Register(FramePhase.Render, this, 10_000);
    }

    public void OnFramePhase(FramePhase phase)
    {
        switch (phase)
        {
            case FramePhase.FixedStep:
                WakeWorkers();
                break;
            case FramePhase.UiEvents:
                RestWorkers();
                break;
            case FramePhase.Input:
                // Before this frame's steps: what kinematic transforms hold now was written by the last frame's updates.
                for (var i = 0; i < _bodies.Count; i++) _bodies[i].MarkFrameStart();
                break;
            case FramePhase.PhysicsSimulate:
                Simulate(_runtime.Time.FixedDeltaTime);
                break;
            case FramePhase.Update:
                DebugDraw.Update(_runtime);
                break;
            case FramePhase.LateUpdate:
                Interpolate();
                break;
            case FramePhase.Render:
                DebugDraw.Render(_runtime);
                break;
        }
    }

    /// <summary>
    /// The fixed steps the frame loop still runs in this frame, this one included (1 outside the
    /// loop). Kinematic bodies spread a frame's move over them: game code moves them once per
    /// frame, and a slow frame runs several steps, so reaching the new pose in the first step
    /// would give the body several times its real speed for one step and none for the others —
    /// kicks that knock over what it touches.
    /// </summary>
    private int StepsLeftInFrame(float dt)
    {
        var time = _runtime.Time;
        if (!time.InFixedStep || dt <= 0f) return 1;
        if (time.FrameCount != _stepFrame)
        {
            _stepFrame = time.FrameCount;
            _stepsDoneInFrame = 0;
        }

        _stepsDoneInFrame++;
        var queued = (int)Math.Floor((time.FixedAccumulator + 1e-7) / time.FixedDeltaTime);
        return 1 + Math.Clamp(queued, 0, Math.Max(0, time.MaxFixedStepsPerFrame - _stepsDoneInFrame));
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds (the frame loop calls it; tools may too).</summary>
    public void Simulate(float dt)
    {
        WakeWorkers();
        RemoveDeadParts();
        var stepsLeft = StepsLeftInFrame(dt);
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].PreStep(dt, stepsLeft);
        for (var i = 0; i < _statics.Count; i++) FollowStaticTransform(_statics[i]);
        if (_jointsPending) BuildPendingJoints();

        _triggers.BeginStep();
        var before = GC.GetAllocatedBytesForCurrentThread();
        World.Step(dt, MultiThreaded);
        // The step has just let the workers rest; keep them ready through the engine's work
        // after it, for the next step of the frame (the frame's last step puts them to rest).
        WakeWorkers();
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;

        for (var i = 0; i < _bodies.Count; i++) _bodies[i].PostStep();
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].RecordVersion();

        _contacts.EndStep(_events);
        _triggers.EndStep(_events);
        if (_events.Count > 0)
        {
            Dispatch();
            RemoveDeadParts();
        }
    }

    /// <summary>
    /// Jitter2 lets its workers wait between steps and wakes them when the next step starts. A
    /// bare world stepped back to back finds them still spinning; the engine's own work between
    /// steps (poses, events, forces, physics-step subscribers) is long enough for them to fall
    /// asleep, so every step began by waking them. They are woken before that work instead, so
    /// the wake-up overlaps it. Waking awake workers costs nothing.
    /// </summary>
    private void WakeWorkers()
    {
        if (!MultiThreaded) return;
        Jitter2.Parallelization.ThreadPool.Instance.ResumeWorkers();
        _workersAwake = true;
    }

    /// <summary>After the frame's last fixed step: the workers stop spinning until the next frame's steps.</summary>
    private void RestWorkers()
    {
        if (_workersAwake) Jitter2.Parallelization.ThreadPool.Instance.PauseWorkers();
        _workersAwake = false;
    }

    private void Interpolate()
    {
        var time = _runtime.Time;
        var alpha = (float)Math.Clamp(time.FixedAccumulator / time.FixedDeltaTime, 0.0, 1.0);
        var any = false;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Interpolation != RigidBodyInterpolation.Interpolate) continue;
            b.WriteInterpolated(alpha);
            any = true;
        }

        if (!any) return;
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].RecordVersion();
    }

    // ---- events -------------------------------------------------------------------------

    private void Dispatch()
    {
        _dispatching = true;
        try
        {
            // Handlers may queue more (exits of colliders they change): those are delivered too.
            for (var i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (!e.A.IsActiveAndEnabled || !e.B.IsActiveAndEnabled) continue;
                switch (e.Kind)
                {
                    case PhysicsEventKind.CollisionEnter:
                    case PhysicsEventKind.CollisionExit:
                        DeliverCollision(e);
                        break;
                    case PhysicsEventKind.TriggerEnter:
                        Fire(e.A.TriggerEnter, e.B);
                        if (e.A.IsActiveAndEnabled && e.B.IsActiveAndEnabled) Fire(e.B.TriggerEnter, e.A);
                        break;
                    case PhysicsEventKind.TriggerExit:
                        Fire(e.A.TriggerExit, e.B);
                        if (e.A.IsActiveAndEnabled && e.B.IsActiveAndEnabled) Fire(e.B.TriggerExit, e.A);
                        break;
                }
            }
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
    }

    private void DeliverCollision(in PhysicsEvent e)
    {
        var enter = e.Kind == PhysicsEventKind.CollisionEnter;
        var signalA = enter ? e.A.CollisionEnter : e.A.CollisionExit;
        var signalB = enter ? e.B.CollisionEnter : e.B.CollisionExit;
        // Nobody listening: no collision object is built (a settled scene then allocates nothing).
        if (!signalA.HasSubscribers && !signalB.HasSubscribers) return;
        Span<ContactPoint> points = stackalloc ContactPoint[4];
        for (var i = 0; i < e.PointCount; i++) points[i] = e.Points[i];
        if (signalA.HasSubscribers) Fire(signalA, CollisionFor(_toldA, e.A, e.B, e.VelocityB - e.VelocityA, points[..e.PointCount]));
        if (!signalB.HasSubscribers || !e.A.IsActiveAndEnabled || !e.B.IsActiveAndEnabled) return;

        // The other side sees the normals turned round.
        for (var i = 0; i < e.PointCount; i++) points[i] = new ContactPoint(points[i].Point, -points[i].Normal);
        Fire(signalB, CollisionFor(_toldB, e.B, e.A, e.VelocityA - e.VelocityB, points[..e.PointCount]));
    }

    private Collision CollisionFor(Collision reused, Collider self, Collider other, Vector3 relativeVelocity, ReadOnlySpan<ContactPoint> points) =>
        ReuseCollisionCallbacks ? reused.Set(self, other, relativeVelocity, points) : new Collision(self, other, relativeVelocity, points);

    private void Fire<T>(Signal<T> signal, T value)
    {
        try
        {
            signal.Fire(value);
        }
        catch (Exception ex)
        {
            _runtime.LogHub.Exception(ex, this);
        }
    }

    /// <summary>Sets the layer matrix; pairs of colliders on those layers that touch now end (with exit events).</summary>
    public void SetIgnoreLayerCollision(int a, int b, bool ignore)
    {
        LayerMatrix.SetIgnore(a, b, ignore);
        if (!ignore) return;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Layer == a || c.Layer == b) FilterChanged(c, LayerMatrix);
        }
    }

    /// <summary>Pairs of a collider whose trigger flag or layer changed end now (with exit events) and are found again by the next step.</summary>
    internal void FilterChanged(Collider c, LayerCollisionMatrix? onlyIgnoredBy = null)
    {
        if (c.Shape == null) return;
        _scratchKeys.Clear();
        _contacts.Drop(c, _events, _scratchKeys, onlyIgnoredBy);
        _triggers.Drop(c, _events, onlyIgnoredBy);
        foreach (var key in _scratchKeys)
            if (World.GetArbiter(key.Low, key.High, out var arbiter)) World.Remove(arbiter);
        c.Shape.RigidBody?.SetActivationState(true);
        if (!_dispatching && _events.Count > 0) Dispatch();
    }

    // ---- bodies -------------------------------------------------------------------------

    internal void AddBody(RigidBody rb)
    {
        if (rb.Body != null) return;
        var body = World.CreateRigidBody();
        JitterBodyBooks.Reserve(body);
        body.Tag = rb;
        rb.World = this;
        rb.Depth = DepthOf(rb.Transform);
        rb.Configure(body);
        body.BeginCollide += _contacts.OnBegin;
        body.EndCollide += _contacts.OnEnd;
        InsertByDepth(rb);

        // Colliders below that belonged to nothing or to an outer body now belong to this one.
        _scratchColliders.Clear();
        rb.SceneObject.GetScriptsInChildren(_scratchColliders);
        foreach (var c in _scratchColliders)
        {
            if (c.World == null || c.Owner == rb || FindOwner(c) != rb) continue;
            Detach(c, silent: true);
            AttachToBody(c, rb);
        }

        rb.RefreshMass();
        _jointsPending = true;
    }

    internal void RemoveBody(RigidBody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        for (var i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.BuiltOwner == rb || j.BuiltConnected == rb) TearDown(j);
        }

        _scratchColliders.Clear();
        _scratchColliders.AddRange(rb.Colliders);
        foreach (var c in _scratchColliders) Detach(c, silent: true);
        body.BeginCollide -= _contacts.OnBegin;
        body.EndCollide -= _contacts.OnEnd;
        rb.Unconfigure();
        World.Remove(body);
        _bodies.Remove(rb);
        _jointsPending = true;

        // Colliders that live on fall back to an outer body or become static geometry.
        foreach (var c in _scratchColliders)
            if (c.IsActiveAndEnabled && c.World == this) Home(c);
    }

    private void InsertByDepth(RigidBody rb)
    {
        var i = _bodies.Count;
        while (i > 0 && _bodies[i - 1].Depth > rb.Depth) i--;
        _bodies.Insert(i, rb);
    }

    private static int DepthOf(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private static RigidBody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetScript<RigidBody>();
            if (rb != null && rb.Body != null) return rb;
        }

        return null;
    }

    // ---- colliders ----------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (c.World == this) return;
        c.World = this;
        _colliders.Add(c);
        ReserveForColliders();
        Home(c);
    }

    /// <summary>
    /// Sizes the contact and trigger books, the step's event list and Jitter2's solver lists
    /// (<see cref="JitterBodyBooks"/>) for the colliders the world holds, so they grow while a level is built rather than when its fight first packs bodies
    /// together (a collider rarely touches more than a couple of others at once).
    /// </summary>
    private void ReserveForColliders()
    {
        var pairs = 2 * _colliders.Count;
        if (pairs <= _reservedPairs) return;
        _reservedPairs = Math.Max(pairs, 2 * _reservedPairs);
        _contacts.Reserve(_reservedPairs);
        _triggers.Reserve(_reservedPairs / 2);
        _events.EnsureCapacity(_reservedPairs / 2);
        JitterBodyBooks.Reserve(World, _reservedPairs);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        Detach(c, silent: true);
        _colliders.Remove(c);
        c.World = null;
    }

    internal void RebuildCollider(Collider c)
    {
        if (c.World != this) return;
        Detach(c, silent: false);
        Home(c);
        if (!_dispatching && _events.Count > 0) Dispatch();
    }

    private void Home(Collider c)
    {
        var owner = FindOwner(c);
        if (owner != null) AttachToBody(c, owner);
        else AttachStatic(c);
    }

    private void AttachToBody(Collider c, RigidBody rb)
    {
        var bodyT = rb.Transform;
        var t = c.Transform;
        var invBody = Quaternion.Conjugate(bodyT.Rotation);
        var rot = Quaternion.Normalize(invBody * t.Rotation);
        var scale = t.LossyScale;
        var center = Vector3.Transform(t.TransformPoint(c.Center) - bodyT.Position, invBody);
        var shape = BuildShape(c, scale, center, rot * c.ShapeRotation);
        rb.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
        rb.Colliders.Add(c);
        c.Owner = rb;
        c.Shape = shape;
        rb.RefreshMass();
        MaterialChanged(c);
    }

    /// <summary>A collider at its body's origin uses its shape as it is; one placed elsewhere is wrapped with its offset.</summary>
    private static Jitter2.Collision.Shapes.RigidBodyShape BuildShape(Collider c, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var shape = c.CreateShape(scale);
        var atOrigin = offset.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 1f - 1e-7f;
        return atOrigin ? shape : new OffsetColliderShape(c, shape, offset.ToJ(), rotation.ToJMatrix());
    }

    private void AttachStatic(Collider c)
    {
        var t = c.Transform;
        var body = World.CreateRigidBody();
        JitterBodyBooks.Reserve(body);
        body.Tag = c;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        var shape = BuildShape(c, t.LossyScale, c.Center * t.LossyScale, c.ShapeRotation);
        body.AddShape(shape);
        body.MotionType = MotionType.Static;
        c.StaticBody = body;
        c.Shape = shape;
        c.Owner = null;
        c.StaticVersion = t.Version;
        _statics.Add(c);
        MaterialChanged(c);
    }

    private void Detach(Collider c, bool silent)
    {
        var shape = c.Shape;
        if (shape == null) return;
        var events = silent ? null : _events;
        _contacts.Drop(c, events);
        _triggers.Drop(c, events);
        if (c.Owner != null)
        {
            var rb = c.Owner;
            rb.Body?.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            rb.Colliders.Remove(c);
            rb.RefreshMass();
            rb.Body?.SetActivationState(true);
            if (rb.Colliders.Count > 0) MaterialChanged(rb.Colliders[0]);
        }
        else if (c.StaticBody != null)
        {
            World.Remove(c.StaticBody);
            _statics.Remove(c);
        }

        c.Shape = null;
        c.StaticBody = null;
        c.Owner = null;
    }

    /// <summary>
    /// Friction and bounciness also go on the Jitter2 body (the largest of its colliders'), since
    /// the solver takes a new contact's restitution from its bodies before the contact is
    /// reported; the report then sets the pair's own values for the rest of the contact.
    /// </summary>
    internal void MaterialChanged(Collider c)
    {
        var body = c.Shape?.RigidBody;
        if (body == null) return;
        var friction = 0f;
        var bounce = 0f;
        if (c.Owner != null)
        {
            foreach (var other in c.Owner.Colliders)
            {
                friction = MathF.Max(friction, other.Friction);
                bounce = MathF.Max(bounce, other.Bounciness);
            }
        }
        else
        {
            friction = c.Friction;
            bounce = c.Bounciness;
        }

        body.Friction = friction;
        body.Restitution = bounce;
    }

    private static void FollowStaticTransform(Collider c)
    {
        var t = c.Transform;
        if (t.Version == c.StaticVersion) return;
        c.StaticVersion = t.Version;
        var body = c.StaticBody!;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
    }

    // ---- joints -------------------------------------------------------------------------

    internal void AddJoint(Joint j)
    {
        if (j.World == this) return;
        j.World = this;
        _joints.Add(j);
        _jointsPending = true;
    }

    internal void RemoveJoint(Joint j)
    {
        if (j.World != this) return;
        TearDown(j);
        _joints.Remove(j);
        j.World = null;
    }

    /// <summary>A joint whose settings changed is rebuilt before the next step.</summary>
    internal void JointChanged(Joint j)
    {
        if (j.World != this) return;
        TearDown(j);
        _jointsPending = true;
    }

    private void TearDown(Joint j)
    {
        if (!j.IsBuilt) return;
        var owner = j.BuiltOwner!;
        var connected = j.BuiltConnected;
        var ignored = j.BuiltIgnoresCollision;
        j.DestroyConstraints(World);
        if (connected != null && ignored)
        {
            owner.IgnoredBodies.Remove(connected);
            connected.IgnoredBodies.Remove(owner);
        }

        owner.Body?.SetActivationState(true);
        connected?.Body?.SetActivationState(true);
        _jointsPending = true;
    }

    private void BuildPendingJoints()
    {
        var waiting = false;
        for (var i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.IsBuilt) continue;
            var owner = j.GetScript<RigidBody>();
            var connected = j.ConnectedBody;
            if (owner?.Body == null || (connected != null && connected.Body == null) || connected == owner)
            {
                waiting = true;
                continue;
            }

            var other = connected?.Body ?? World.NullBody;
            j.CreateConstraints(World, owner, connected, other);
            if (connected != null && !j.EnableCollision)
            {
                j.BuiltIgnoresCollision = true;
                owner.IgnoredBodies.Add(connected);
                connected.IgnoredBodies.Add(owner);
            }
        }

        _jointsPending = waiting;
    }

    // ---- what handlers and hooks destroyed ---------------------------------------------

    /// <summary>Takes out of the world what was destroyed or disabled since the last look, before it can touch anything else.</summary>
    private void RemoveDeadParts()
    {
        for (var i = _joints.Count - 1; i >= 0; i--)
        {
            var j = _joints[i];
            if (!j.IsActiveAndEnabled) RemoveJoint(j);
        }

        for (var i = _bodies.Count - 1; i >= 0; i--)
        {
            if (i >= _bodies.Count) continue;
            var b = _bodies[i];
            if (!b.IsActiveAndEnabled) RemoveBody(b);
        }

        for (var i = _colliders.Count - 1; i >= 0; i--)
        {
            if (i >= _colliders.Count) continue;
            var c = _colliders[i];
            if (!c.IsActiveAndEnabled) RemoveCollider(c);
        }
    }

    public void Dispose()
    {
        _runtime?.Loop.Unregister(FramePhase.Input, this);
        _runtime?.Loop.Unregister(FramePhase.PhysicsSimulate, this);
        _runtime?.Loop.Unregister(FramePhase.Update, this);
        _runtime?.Loop.Unregister(FramePhase.LateUpdate, this);
        _runtime?.Loop.Unregister(FramePhase.Render, this);
        foreach (var rb in _bodies) rb.Unconfigure();
        foreach (var c in _colliders)
        {
            c.Shape = null;
            c.StaticBody = null;
            c.Owner = null;
            c.World = null;
        }

        _bodies.Clear();
        _colliders.Clear();
        _statics.Clear();
        _joints.Clear();
        RestWorkers();
        World.Dispose();
    }
}
