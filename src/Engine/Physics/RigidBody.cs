using System.Numerics;
using Engine.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using MotionType = Jitter2.Dynamics.MotionType;

namespace Engine.Physics;

/// <summary>
/// Makes its object a physical body. Colliders on this object and its descendants (down to the
/// next body) form one compound shape. A dynamic body writes its transform after each physics
/// step (or every frame, smoothed, with <see cref="Interpolation"/>); writing the transform of a
/// dynamic body teleports it. A kinematic body is driven by its transform alone: it moves to the
/// transform's pose over the next step, pushing dynamic bodies on the way, and never writes it.
/// <see cref="Position"/> and <see cref="Rotation"/> give the physics pose.
/// </summary>
public sealed class RigidBody : SceneScript
{
    /// <summary>The smallest mass the engine uses: a requested mass of 0 (or less) becomes this. Light enough to be carried by any joint, heavy enough for the solver to stay stable next to a 60 kg body.</summary>
    public const float MinimumMass = 0.01f;

    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _continuous;
    private RigidBodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _previousPosition;
    private Quaternion _previousRotation = Quaternion.Identity;
    private Vector3 _currentPosition;
    private Quaternion _currentRotation = Quaternion.Identity;
    private bool _followingTransform;
    private int _kinematicStepsLeft;
    private int _frameStartVersion = -1;
    private float _dampingStep;
    private Vector3 _pendingForce;
    private Vector3 _pendingTorque;
    private bool _movedByGame;

    internal JRigidBody? Body;
    internal PhysicsWorld? World;
    internal int Depth;
    internal int SyncedVersion = -1;
    internal readonly List<Collider> Colliders = [];
    internal readonly List<Joint> Joints = [];

    /// <summary>Bodies this one makes no contacts with (joined to it by a joint without collision).</summary>
    internal readonly List<RigidBody> IgnoredBodies = [];

    /// <summary>Kilograms; at least <see cref="MinimumMass"/>.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) && value > MinimumMass ? value : MinimumMass;
            Body?.SetMassInertia(_mass);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>Kinematic bodies follow their transform and are not moved by forces or contacts. Switching keeps the pose.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body != null) ApplyMotionType(keepPose: true);
        }
    }

    public RigidBodyInterpolation Interpolation { get; set; }

    /// <summary>World axes frozen for this body.</summary>
    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body != null) Body.AllowedMotion = value.ToAllowedMotion();
        }
    }

    /// <summary>Linear drag per second: the velocity shrinks by the factor e^(−drag × t).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            ApplyDamping();
        }
    }

    /// <summary>Angular drag per second, like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            ApplyDamping();
        }
    }

    /// <summary>Sweeps fast motion so thin colliders are not tunnelled through.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Body != null) Body.EnableCcd = value;
        }
    }

    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (Body == null || _isKinematic) return;
            Body.Velocity = value.ToJ();
            if (value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body == null || _isKinematic) return;
            Body.AngularVelocity = value.ToJ();
            if (value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    /// <summary>The physics position (the transform's while the body is not simulated). Setting it teleports.</summary>
    public Vector3 Position
    {
        get => Body != null ? Body.Position.ToNumerics() : Transform.Position;
        set
        {
            Transform.Position = value;
            if (Body != null) Teleport();
        }
    }

    public Quaternion Rotation
    {
        get => Body != null ? Body.Orientation.ToNumerics() : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (Body != null) Teleport();
        }
    }

    /// <summary>True while the body is being simulated (enabled, on an active object).</summary>
    public bool IsSimulated => Body != null;

    /// <summary>A sleeping body costs nothing until something touches or wakes it.</summary>
    public bool IsSleeping => Body != null && !Body.IsActive;

    public void Sleep() => Body?.SetActivationState(false);

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Colliders that currently make up this body.</summary>
    public IReadOnlyList<Collider> AttachedColliders => Colliders;

    /// <summary>Moves a kinematic body to <paramref name="position"/> over the next step (a dynamic one is teleported).</summary>
    public void MovePosition(Vector3 position)
    {
        Transform.Position = position;
        if (Body != null && !_isKinematic) Teleport();
    }

    public void MoveRotation(Quaternion rotation)
    {
        Transform.Rotation = rotation;
        if (Body != null && !_isKinematic) Teleport();
    }

    /// <summary>Adds a force at the centre: <see cref="ForceMode.Force"/> and <see cref="ForceMode.Acceleration"/> act over the next step, the others at once.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        var body = Body;
        if (body == null || _isKinematic || !float.IsFinite(force.X + force.Y + force.Z)) return;
        var j = force.ToJ();
        switch (mode)
        {
            case ForceMode.Force:
                _pendingForce += force;
                body.SetActivationState(true);
                break;
            case ForceMode.Acceleration:
                _pendingForce += force * body.Mass;
                body.SetActivationState(true);
                break;
            case ForceMode.Impulse:
                body.ApplyImpulse(j, true);
                break;
            case ForceMode.VelocityChange:
                body.Velocity += j;
                body.SetActivationState(true);
                break;
        }
    }

    /// <summary>Adds a torque about world axes; <see cref="ForceMode"/> as for forces, with the body's inertia in place of its mass.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        var body = Body;
        if (body == null || _isKinematic || !float.IsFinite(torque.X + torque.Y + torque.Z)) return;
        switch (mode)
        {
            case ForceMode.Force:
                _pendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                body.AngularVelocity += (torque * World!.StepLength).ToJ();
                break;
            case ForceMode.Impulse:
                body.AngularVelocity += ApplyInverseInertia(body, torque).ToJ();
                break;
            case ForceMode.VelocityChange:
                body.AngularVelocity += torque.ToJ();
                break;
        }

        body.SetActivationState(true);
    }

    /// <summary>
    /// Pushes the body away from an explosion (see <see cref="ExplosionImpulse"/> for the exact
    /// rule): nothing beyond <paramref name="radius"/>, full strength at the centre, falling off
    /// linearly to zero at the radius.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (Body == null) return;
        var push = ExplosionImpulse.Compute(force, position, radius, upwardsModifier, Body.Position.ToNumerics());
        if (push != Vector3.Zero) AddForce(push, mode);
    }

    protected override void OnEnabled()
    {
        SceneObject.HierarchyChanged += OnHierarchyChanged;
        PhysicsWorld.Of(SceneObject).AddBody(this);
    }

    protected override void OnDisabled()
    {
        SceneObject.HierarchyChanged -= OnHierarchyChanged;
        World?.RemoveBody(this);
    }

    // Moved to another parent: its place in the write order and its colliders are worked out again.
    private void OnHierarchyChanged(SceneObject o)
    {
        if (Body == null || World == null) return;
        World.RemoveBody(this);
        World.AddBody(this);
    }

    /// <summary>Called by the world once the Jitter body exists: applies every setting.</summary>
    internal void Configure(JRigidBody body)
    {
        body.Position = Transform.Position.ToJ();
        body.Orientation = Transform.Rotation.ToJ();
        body.AffectedByGravity = _useGravity;
        body.AllowedMotion = _constraints.ToAllowedMotion();
        body.EnableCcd = _continuous;
        Body = body;
        ApplyDamping();
        ApplyMotionType(keepPose: false);
        if (!_isKinematic)
        {
            body.Velocity = _velocity.ToJ();
            body.AngularVelocity = _angularVelocity.ToJ();
        }

        ResetPoseHistory();
    }

    internal void Unconfigure()
    {
        if (Body != null)
        {
            _velocity = Body.Velocity.ToNumerics();
            _angularVelocity = Body.AngularVelocity.ToNumerics();
        }

        Body = null;
        _followingTransform = false;
        _kinematicStepsLeft = 0;
    }

    internal void RefreshMass() => Body?.SetMassInertia(_mass);

    private void ApplyMotionType(bool keepPose)
    {
        var body = Body!;
        if (keepPose)
        {
            // The transform holds the pose a kinematic body was driven to (and a dynamic one was
            // last written to): the switch starts from it, at rest, with no shape rebuilt.
            body.Position = Transform.Position.ToJ();
            body.Orientation = Transform.Rotation.ToJ();
        }

        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Velocity = default;
        body.AngularVelocity = default;
        if (!_isKinematic) body.SetMassInertia(_mass);
        body.SetActivationState(true);
        _followingTransform = false;
        _kinematicStepsLeft = 0;
        ResetPoseHistory();
        SyncedVersion = Transform.Version;
    }

    private void ApplyDamping()
    {
        if (Body == null || World == null) return;
        var dt = World.StepLength;
        _dampingStep = dt;
        Body.Damping = (1f - MathF.Exp(-_drag * dt), 1f - MathF.Exp(-_angularDrag * dt));
    }

    private void Teleport()
    {
        var body = Body!;
        body.Position = Transform.Position.ToJ();
        body.Orientation = Transform.Rotation.ToJ();
        body.SetActivationState(true);
        ResetPoseHistory();
        SyncedVersion = Transform.Version;
    }

    private void ResetPoseHistory()
    {
        _currentPosition = _previousPosition = Transform.Position;
        _currentRotation = _previousRotation = Transform.Rotation;
    }

    private static Vector3 ApplyInverseInertia(JRigidBody body, Vector3 v)
    {
        var inv = (Jitter2.LinearMath.JMatrix)body.Data.InverseInertiaWorld;
        return Jitter2.LinearMath.JVector.Transform(v.ToJ(), inv).ToNumerics();
    }

    /// <summary>At the start of a frame, before its steps: the transform's version as the frame found it.</summary>
    internal void MarkFrameStart() => _frameStartVersion = _isKinematic ? Transform.Version : -1;

    /// <summary>Before a step: apply this step's forces, take over transform changes made since the last step.</summary>
    internal void PreStep(float dt, int stepsLeftInFrame = 1)
    {
        var body = Body!;
        _movedByGame = false;
        if (_dampingStep != dt) ApplyDamping();
        if (_pendingForce != Vector3.Zero || _pendingTorque != Vector3.Zero)
        {
            // Forces act over exactly the coming step: v += F / m × dt (and the same for torque).
            if (!_isKinematic)
            {
                body.Velocity += (_pendingForce * (dt / body.Mass)).ToJ();
                body.AngularVelocity += (ApplyInverseInertia(body, _pendingTorque) * dt).ToJ();
            }

            _pendingForce = Vector3.Zero;
            _pendingTorque = Vector3.Zero;
        }

        var t = Transform;
        if (t.Version != SyncedVersion)
        {
            if (!_isKinematic)
            {
                Teleport();
                return;
            }

            // A new pose to reach. Written by the last frame's updates (animation, agents, game
            // code moving it once a frame): over the steps this frame still runs, so the body
            // moves at the speed it was moved, whatever the frame rate. Written during this
            // frame's steps (a script driving it every step): in this step, as asked.
            _kinematicStepsLeft = t.Version == _frameStartVersion ? Math.Max(1, stepsLeftInFrame) : 1;
            SyncedVersion = t.Version;
        }

        if (!_isKinematic || _kinematicStepsLeft <= 0)
        {
            if (_followingTransform)
            {
                body.Velocity = default;
                body.AngularVelocity = default;
                _followingTransform = false;
            }

            return;
        }

        // Reach the transform's pose by the end of the last of those steps, by velocity, so contacts are pushed.
        var span = dt * _kinematicStepsLeft;
        _kinematicStepsLeft--;
        body.Velocity = ((t.Position - body.Position.ToNumerics()) / span).ToJ();
        var delta = Quaternion.Normalize(t.Rotation * Quaternion.Conjugate(body.Orientation.ToNumerics()));
        if (delta.W < 0f) delta = -delta;
        var sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        body.AngularVelocity = sinHalf > 1e-6f
            ? (new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / span)).ToJ()
            : default;
        body.SetActivationState(true);
        _followingTransform = true;
    }

    /// <summary>After a step: write the new pose (or keep it for interpolation).</summary>
    internal void PostStep()
    {
        var body = Body!;
        if (_isKinematic || !body.IsActive) return;
        var pos = body.Position.ToNumerics();
        var rot = body.Orientation.ToNumerics();
        if (Interpolation == RigidBodyInterpolation.Interpolate)
        {
            _previousPosition = _currentPosition;
            _previousRotation = _currentRotation;
            _currentPosition = pos;
            _currentRotation = rot;
            return;
        }

        WritePose(pos, rot);
    }

    /// <summary>Every frame, for interpolated bodies: the pose between the last two steps.</summary>
    internal void WriteInterpolated(float alpha)
    {
        if (_isKinematic || Interpolation != RigidBodyInterpolation.Interpolate) return;

        // Game code placed the body this frame: its write stands, and the next step teleports there.
        _movedByGame = Transform.Version != SyncedVersion;
        if (_movedByGame) return;
        var pos = Vector3.Lerp(_previousPosition, _currentPosition, alpha);
        var rot = Quaternion.Slerp(_previousRotation, _currentRotation, alpha);
        var t = Transform;
        if (t.Position == pos && t.Rotation == rot) return;
        WritePose(pos, rot);
    }

    /// <summary>After this run's writes: the transform as it stands is the body's own, not a teleport.</summary>
    internal void RecordVersion()
    {
        if (!_isKinematic && !_movedByGame) SyncedVersion = Transform.Version;
    }

    private void WritePose(Vector3 pos, Quaternion rot)
    {
        var t = Transform;
        if (t.Parent == null) t.SetLocalPositionAndRotation(pos, rot);
        else t.SetPositionAndRotation(pos, rot);
    }
}
