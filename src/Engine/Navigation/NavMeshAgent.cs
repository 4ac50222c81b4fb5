using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Navigation;

/// <summary>
/// Moves its object along paths on the active <see cref="NavMesh"/>. Setting
/// <see cref="Destination"/> plans a path at once; each frame, in the navigation phase, the agent
/// accelerates towards the next corner, brakes to stop at <see cref="StoppingDistance"/> when
/// <see cref="AutoBraking"/> is on, keeps clear of other agents and turns to face its motion
/// when <see cref="UpdateRotation"/> is on. A disabled agent does nothing and forgets its path.
/// With a <see cref="RigidBody"/> on the same object the agent drives the body: a kinematic body
/// is moved to the agent's pose (physics gives it the velocity that gets it there, so it shoves
/// what it meets); a dynamic body is steered by its horizontal velocity, keeping its vertical
/// velocity for gravity, and the agent follows where physics puts it.
/// </summary>
public sealed class NavMeshAgent : SceneScript
{
    private readonly NavMeshPath _path = new();
    private NavigationService? _service;
    private Vector3 _velocity;
    private Vector3 _desiredVelocity;
    private Vector3 _destination;
    private bool _hasDestination;
    private int _corner;
    private bool _stoppedShort;
    private float _blockedFor;

    /// <summary>Top speed along the path, metres per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>How fast the velocity changes, metres per second squared.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>How fast the agent turns to face its motion, degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops this far from the end of its path.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Slow down before the end of the path so as to stop there rather than overshoot.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Radius kept from other agents. Clearance from obstacles is the mesh's own agent radius.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Turn the object to face the direction of motion.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Holds the agent: it brakes to a stop and stays, keeping its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The point being walked to: the end of the planned path (the nearest reachable point when the destination cannot be reached).</summary>
    public Vector3 Destination
    {
        get => _hasDestination && _path.CornerCount > 0 ? _path.End : _hasDestination ? _destination : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>The current velocity. Writing it pushes the agent, which then steers on from there.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = new Vector3(value.X, 0f, value.Z);
    }

    /// <summary>The velocity the agent would like to have this frame.</summary>
    public Vector3 DesiredVelocity => _desiredVelocity;

    public bool HasPath => _path.CornerCount > 0;

    public NavMeshPathStatus PathStatus => _path.Status;

    /// <summary>The planned path's corners (empty without a path).</summary>
    public ReadOnlySpan<Vector3> PathCorners => _path.Corners;

    /// <summary>Distance left along the path from the current position (0 without a path).</summary>
    public float RemainingDistance
    {
        get
        {
            if (_path.CornerCount == 0) return 0f;
            var corners = _path.Corners;
            var pos = Transform.Position;
            var i = Math.Min(_corner, corners.Length - 1);
            var total = HorizontalDistance(pos, corners[i]);
            for (var k = i + 1; k < corners.Length; k++) total += Vector3.Distance(corners[k - 1], corners[k]);
            return total;
        }
    }

    /// <summary>True when the object stands on the active mesh.</summary>
    public bool IsOnNavMesh => _service?.Mesh?.IsWalkable(Transform.Position) ?? false;

    /// <summary>True while the agent steers somewhere this frame (agents standing still give way to it).</summary>
    internal bool IsWalking => _desiredVelocity.LengthSquared() > 1e-6f;

    /// <summary>Where the agent will be placed this frame (moved by steering and by the push from other agents).</summary>
    internal Vector3 NextPosition { get; set; }

    /// <summary>
    /// Another agent stands on this one's destination and this one touches it: it ends its path
    /// where it is, as a player would stop next to someone standing on the spot, instead of
    /// pushing at the crowd for ever.
    /// </summary>
    internal void StopShortIfBlocked(Vector3 otherPosition, float minDistance)
    {
        if (_path.CornerCount == 0 || IsStopped || _corner < _path.CornerCount - 1) return;
        var end = _path.End;
        if (HorizontalDistance(otherPosition, end) >= minDistance) return;
        if (HorizontalDistance(NextPosition, end) > 2f * minDistance) return;
        _path.MoveEnd(new Vector3(NextPosition.X, end.Y, NextPosition.Z));
        _stoppedShort = true;
        _velocity = Vector3.Zero;
    }


    /// <summary>
    /// Touching another agent: the part of the velocity that goes into it is dropped, as
    /// against a wall, so the agent slides round it instead of building up speed into it.
    /// </summary>
    internal void SlideAlong(Vector3 towardOther)
    {
        var into = Vector3.Dot(_velocity, towardOther);
        if (into > 0f) _velocity -= towardOther * into;
    }

    /// <summary>Plans a path to <paramref name="target"/>; false when the agent is disabled, there is no mesh or the agent is off it.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled)
        {
            SceneObject.Runtime.LogHub.Warning($"SetDestination ignored: the navigation agent of '{Name}' is not active and enabled.", this);
            return false;
        }

        _destination = target;
        _hasDestination = true;
        return Plan();
    }

    /// <summary>Forgets the path; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        _stoppedShort = false;
        _path.Clear();
        _hasDestination = false;
        _corner = 0;
    }

    /// <summary>Teleports onto the mesh at (or nearest to) <paramref name="position"/>, dropping path and velocity.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        _velocity = Vector3.Zero;
        _desiredVelocity = Vector3.Zero;
        var mesh = (_service ?? SceneObject.Runtime.GetService<NavigationService>()).Mesh;
        var hit = mesh?.SamplePosition(position, mesh.Settings.MaxStartSnapDistance) ?? default;
        Transform.Position = hit.Hit ? hit.Position : position;
        NextPosition = Transform.Position;
        return hit.Hit;
    }

    protected override void OnEnabled()
    {
        _service = SceneObject.Runtime.GetService<NavigationService>();
        _service.Add(this);
    }

    protected override void OnDisabled()
    {
        _service?.Remove(this);
        ResetPath();
        _velocity = Vector3.Zero;
        _desiredVelocity = Vector3.Zero;
    }

    internal void OnMeshChanged()
    {
        if (_hasDestination) Plan();
    }

    /// <summary>Works out this frame's velocity and next position.</summary>
    internal void Steer(NavMesh mesh, float dt)
    {
        var pos = Transform.Position;
        _desiredVelocity = Vector3.Zero;
        var maxStep = float.PositiveInfinity;
        if (_path.CornerCount > 0 && !IsStopped && !_stoppedShort)
        {
            var corners = _path.Corners;
            var last = corners.Length - 1;
            var reach = MathF.Max(0.05f, Speed * dt);
            while (_corner < last && HorizontalDistance(pos, corners[_corner]) <= reach) _corner++;
            var remaining = RemainingDistance;
            var toCorner = corners[_corner] - pos;
            toCorner.Y = 0f;
            var cornerDistance = toCorner.Length();
            if (remaining > StoppingDistance + 1e-3f && cornerDistance > 1e-5f)
            {
                var speed = Speed;
                if (AutoBraking) speed = MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(Acceleration, 1e-3f) * (remaining - StoppingDistance)));
                _desiredVelocity = toCorner / cornerDistance * speed;

                // Never step past the end of the path: land on it instead.
                if (_corner == last && AutoBraking) maxStep = MathF.Max(cornerDistance - StoppingDistance, 0f);
            }
        }

        _velocity = MathUtil.MoveTowards(_velocity, _desiredVelocity, Acceleration * dt);
        var step = _velocity * dt;
        var len = step.Length();
        if (len > maxStep)
        {
            step *= maxStep / len;
            if (maxStep <= 1e-6f) _velocity = Vector3.Zero;
        }

        NextPosition = len > 0f ? mesh.Constrain(pos, pos + step) : SnapHeight(mesh, pos);
        ReplanIfBlocked(dt, len);
    }

    /// <summary>
    /// Other agents may have pushed this one off its path, behind a corner it cannot see past:
    /// walking at the next corner then runs into the obstacle and the mesh holds it still. A
    /// quarter of a second of that and it plans again from where it stands.
    /// </summary>
    private void ReplanIfBlocked(float dt, float wanted)
    {
        if (!_hasDestination || _path.CornerCount == 0 || wanted < 1e-4f || HorizontalDistance(NextPosition, Transform.Position) >= wanted * 0.5f)
        {
            _blockedFor = 0f;
            return;
        }

        _blockedFor += dt;
        if (_blockedFor < 0.25f) return;
        _blockedFor = 0f;
        Plan();
    }

    /// <summary>Writes the frame's pose: position, and rotation towards the motion.</summary>
    internal void Apply(float dt)
    {
        var t = Transform;
        // Looked up each frame (a short walk over the object's scripts): a body added or removed later counts at once.
        var body = GetScript<RigidBody>();
        var dynamicBody = body is { IsActiveAndEnabled: true, IsKinematic: false } ? body : null;
        if (dynamicBody != null)
        {
            // Physics owns the position: steer by velocity and leave gravity its vertical part.
            dynamicBody.Velocity = new Vector3(_velocity.X, dynamicBody.Velocity.Y, _velocity.Z);
        }
        else if ((NextPosition - t.Position).LengthSquared() > 0f)
        {
            t.Position = NextPosition;
        }

        if (!UpdateRotation) return;
        var facing = new Vector3(_velocity.X, 0f, _velocity.Z);
        if (facing.LengthSquared() < 0.01f) return;
        var rotation = Rotations.RotateTowards(t.Rotation, Rotations.LookRotation(facing), AngularSpeed * dt);
        if (dynamicBody != null) dynamicBody.MoveRotation(rotation);
        else t.Rotation = rotation;
    }

    private bool Plan()
    {
        _corner = 0;
        _stoppedShort = false;
        var mesh = _service?.Mesh;
        if (mesh == null || !mesh.CalculatePath(Transform.Position, _destination, _path))
        {
            _path.Clear();
            return false;
        }

        // The first corner is where the agent already stands.
        if (_path.CornerCount > 1) _corner = 1;
        return true;
    }

    private static Vector3 SnapHeight(NavMesh mesh, Vector3 pos)
    {
        var h = mesh.SurfaceHeight(pos);
        return h.HasValue ? new Vector3(pos.X, h.Value, pos.Z) : pos;
    }

    private static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
