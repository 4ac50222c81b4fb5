using System.Numerics;
using Engine.Core;
using Engine.Reactive;
using Jitter2.Collision.Shapes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// A solid (or trigger) shape on a scene object. With a <see cref="RigidBody"/> on this object or
/// an ancestor it becomes part of that body; without one it is static level geometry. Its layer
/// is its object's layer. Shapes take the object's world scale when they are built (when the
/// collider is enabled or one of its settings changes).
/// Events: <see cref="CollisionEnter"/> / <see cref="CollisionExit"/> once per pair of colliders
/// when contact starts and ends; <see cref="TriggerEnter"/> / <see cref="TriggerExit"/> when an
/// overlap with a trigger (this one or the other) starts and ends. They are delivered after the
/// physics step, on the main thread. A collider that is destroyed or disabled ends its contacts
/// without exit events.
/// </summary>
public abstract class Collider : SceneScript
{
    private Vector3 _center;
    private bool _isTrigger;
    private float _friction = 0.6f;
    private float _bounciness;

    internal PhysicsWorld? World;
    internal RigidBodyShape? Shape;
    internal JRigidBody? StaticBody;
    internal RigidBody? Owner;
    internal int StaticVersion;
    internal int Layer;

    /// <summary>Fired on this collider when a contact with another collider starts.</summary>
    public Signal<Collision> CollisionEnter { get; } = new();

    /// <summary>Fired on this collider when a contact with another collider ends.</summary>
    public Signal<Collision> CollisionExit { get; } = new();

    /// <summary>Fired with the other collider when an overlap involving a trigger starts.</summary>
    public Signal<Collider> TriggerEnter { get; } = new();

    /// <summary>Fired with the other collider when an overlap involving a trigger ends.</summary>
    public Signal<Collider> TriggerExit { get; } = new();

    /// <summary>The body this collider is part of, or null for static geometry.</summary>
    public RigidBody? AttachedRigidBody => Owner;

    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>A trigger makes no contacts: it reports overlaps through the trigger events.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.FilterChanged(this);
        }
    }

    /// <summary>0 (ice) to 1 and more; a contact uses the average of both colliders.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            World?.MaterialChanged(this);
        }
    }

    /// <summary>0 (no bounce) to 1 (full bounce); a contact uses the larger of both colliders.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            World?.MaterialChanged(this);
        }
    }

    /// <summary>True while the collider takes part in the simulation and queries.</summary>
    public bool IsInWorld => Shape != null;

    protected override void OnEnabled()
    {
        Layer = SceneObject.Layer;
        SceneObject.LayerChanged += OnLayerChanged;
        SceneObject.HierarchyChanged += OnHierarchyChanged;
        PhysicsWorld.Of(SceneObject).AddCollider(this);
    }

    protected override void OnDisabled()
    {
        SceneObject.LayerChanged -= OnLayerChanged;
        SceneObject.HierarchyChanged -= OnHierarchyChanged;
        World?.RemoveCollider(this);
    }

    /// <summary>Subclasses call this when a size changes: the shape is rebuilt.</summary>
    protected void ShapeChanged() => World?.RebuildCollider(this);

    /// <summary>The shape in the collider's own frame (centred, before <see cref="Center"/>), at this world scale, tagged with this collider.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Extra rotation of the shape in the object's frame (a capsule's axis).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    private void OnLayerChanged(SceneObject o)
    {
        Layer = o.Layer;
        World?.FilterChanged(this, World.LayerMatrix);
    }

    // Moved to another parent: it may now belong to another body, at another offset.
    private void OnHierarchyChanged(SceneObject o) => World?.RebuildCollider(this);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
