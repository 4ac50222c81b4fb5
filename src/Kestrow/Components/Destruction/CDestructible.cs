using Tollmark.Core.ECS;

namespace Kestrow.Components;

/// <summary>A prop that breaks into pieces, which move freely for a while and then shrink away.</summary>
public sealed class CDestructible : EntityComponent<CDestructible>
{
    /// <summary>Seconds the pieces move freely.</summary>
    public float ActivePhysicsTime = 3f;

    /// <summary>Seconds the pieces shrink and sink.</summary>
    public float HideDuration = 0.7f;

    /// <summary>Sinking speed, metres per second.</summary>
    public float OnHideYVelocity = 1.5f;

    /// <summary>The whole model.</summary>
    public SceneObject? UndestructedPart;

    /// <summary>Parent of the pieces.</summary>
    public SceneObject? DestructedPartsParent;

    /// <summary>Physics layer given to the pieces by <see cref="ConstructObject"/>.</summary>
    public int DestructedPartsLayer = 6;

    /// <summary>Body of the whole prop.</summary>
    public RigidBody? ParentRB;

    /// <summary>Collider whose contact breaks the prop.</summary>
    public Collider? ActivationCollider;

    public readonly List<Transform> DestructedPartsTransforms = [];

    public readonly List<RigidBody> DestructedPartsRBs = [];

    public readonly List<Collider> DestructedPartsColliders = [];

    /// <summary>Arms contact-breaking for a prop that is not thrown.</summary>
    public readonly Signal BindActivationUponCollision = new();

    protected override void OnComponentEnable()
    {
        UndestructedPart?.SetActive(true);
        DestructedPartsParent?.SetActive(false);
    }

    /// <summary>
    /// Authoring step run by the prop's template: gives every piece a collider on
    /// <see cref="DestructedPartsLayer"/> and a kinematic, interpolated body carrying an equal share
    /// of the whole prop's mass, and lists them. Colliders start disabled so the pieces do not
    /// fight the whole model until it breaks.
    /// </summary>
    internal void ConstructObject()
    {
        if (DestructedPartsParent == null) return;
        var parentTransform = DestructedPartsParent.Transform;
        var count = parentTransform.ChildCount;
        var mass = ParentRB?.Mass ?? 1f;
        for (var i = 0; i < count; i++)
        {
            var child = parentTransform.GetChild(i).SceneObject;
            var collider = child.GetScript<Collider>() ?? child.AddScript<BoxCollider>();
            collider.SceneObject.Layer = DestructedPartsLayer;
            if (child.GetScript<RigidBody>() == null) child.AddScript<RigidBody>();
        }

        DestructedPartsRBs.Clear();
        DestructedPartsColliders.Clear();
        DestructedPartsTransforms.Clear();
        for (var i = 0; i < count; i++)
        {
            var child = parentTransform.GetChild(i).SceneObject;
            var body = child.GetScript<RigidBody>();
            var collider = child.GetScript<Collider>();
            if (body == null || collider == null) continue;
            body.IsKinematic = true;
            body.Mass = mass / count;
            body.Interpolation = RigidBodyInterpolation.Interpolate;
            DestructedPartsRBs.Add(body);
            collider.Enabled = false;
            DestructedPartsColliders.Add(collider);
            DestructedPartsTransforms.Add(child.Transform);
        }
    }
}
