using System.Numerics;
using Engine.Core;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Joins the <see cref="RigidBody"/> on this object to <see cref="ConnectedBody"/>, or to the
/// world when there is none. The joint is built at the next physics step once both bodies are
/// simulated, from their poses at that moment. By default the two joined bodies make no contacts
/// with each other (<see cref="EnableCollision"/>). Disabling or destroying the joint frees the
/// bodies at once (a joint destroyed inside a physics event is gone before the next step).
/// </summary>
public abstract class Joint : SceneScript
{
    private readonly List<Constraint> _constraints = [];
    private RigidBody? _connectedBody;
    private Vector3 _anchor;
    private bool _enableCollision;

    internal PhysicsWorld? World;
    internal RigidBody? BuiltOwner;
    internal RigidBody? BuiltConnected;

    /// <summary>Whether building this joint made its two bodies ignore each other.</summary>
    internal bool BuiltIgnoresCollision;

    /// <summary>The other body, or null to fix this body to the world.</summary>
    public RigidBody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Changed();
        }
    }

    /// <summary>The joint's pivot in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Changed();
        }
    }

    /// <summary>Whether the two joined bodies still collide with each other (default: they do not).</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            _enableCollision = value;
            Changed();
        }
    }

    /// <summary>True while the joint holds its bodies.</summary>
    public bool IsBuilt => BuiltOwner != null;

    /// <summary>The pivot in world space.</summary>
    public Vector3 WorldAnchor => Transform.TransformPoint(_anchor);

    protected override void OnEnabled() => PhysicsWorld.Of(SceneObject).AddJoint(this);

    protected override void OnDisabled() => World?.RemoveJoint(this);

    /// <summary>Subclasses call this when a setting changes: the joint is rebuilt before the next step.</summary>
    protected void Changed() => World?.JointChanged(this);

    internal void CreateConstraints(World world, RigidBody owner, RigidBody? connected, JRigidBody other)
    {
        BuiltOwner = owner;
        BuiltConnected = connected;
        Build(world, other, owner.Body!, PhysicsAnchor(owner.Body!), _constraints);
    }

    /// <summary>
    /// The pivot on the owner's physics pose. A kinematic body reaches its transform's pose only
    /// during the coming step, so a joint built from the transform of a character that was just
    /// placed or is moving would pin its bodies at a point away from both of them.
    /// </summary>
    private Vector3 PhysicsAnchor(JRigidBody body) =>
        body.Position.ToNumerics() + Vector3.Transform(_anchor * Transform.LossyScale, body.Orientation.ToNumerics());

    internal void DestroyConstraints(World world)
    {
        foreach (var c in _constraints)
            if (c.IsValid) world.Remove(c);
        _constraints.Clear();
        BuiltOwner = null;
        BuiltConnected = null;
        BuiltIgnoresCollision = false;
    }

    /// <summary>Creates the constraints between <paramref name="body1"/> (the connected body or the world) and <paramref name="body2"/> (this object's body).</summary>
    private protected abstract void Build(World world, JRigidBody body1, JRigidBody body2, Vector3 worldAnchor, List<Constraint> constraints);

    private protected T Find<T>()
        where T : Constraint
    {
        foreach (var c in _constraints)
            if (c is T t) return t;
        throw new InvalidOperationException("The joint is not built.");
    }

    /// <summary>
    /// This object's local axis in world space on the body's physics pose, unit length (the
    /// body's X when zero). Like the anchor, it must not come from the transform: a kinematic
    /// body reaches its transform's pose only during the coming step, and an interpolated one
    /// shows a blend a step behind, so an axis taken from the transform points where the bone
    /// was, not where the joint is built.
    /// </summary>
    private protected static Vector3 PhysicsAxis(JRigidBody body, Vector3 local)
    {
        var orientation = body.Orientation.ToNumerics();
        var v = Vector3.Transform(local, orientation);
        return v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Transform(Vector3.UnitX, orientation);
    }
}
