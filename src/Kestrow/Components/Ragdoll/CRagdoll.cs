using System.Numerics;
using Tollmark.Core.ECS;

namespace Kestrow.Components;

/// <summary>A character's switchable ragdoll: its bones and the switches the ragdoll system applies to them.</summary>
public sealed class CRagdoll : EntityComponent<CRagdoll>
{
    /// <summary>Disabled while the ragdoll is active.</summary>
    public Animator? Anim;

    /// <summary>Root bone that <see cref="ListAllRBs"/> walks.</summary>
    public Transform? RagdollRoot;

    /// <summary>Physics layer of the bone colliders when they must hit things.</summary>
    public int CollidingLayer;

    /// <summary>Physics layer of the bone colliders while they must not.</summary>
    public int TransparentLayer;

    /// <summary>Explosion impulse given to every bone on a hit.</summary>
    public float OnHitForce = 80f;

    /// <summary>Radius of that impulse.</summary>
    public float OnHitForceRadius = 5f;

    /// <summary>Upward lift of that impulse.</summary>
    public float OnHitForceUpwardsModifier = 0.3f;

    /// <summary>Not consulted: pinning stops after the first bone.</summary>
    public int MaxPartsPinned = 3;

    /// <summary>Physics drives the bones.</summary>
    public readonly ObservableValue<bool> ActiveRagdoll = new(false);

    /// <summary>Bones massless and non-solid.</summary>
    public readonly ObservableValue<bool> WeightLess = new(false);

    /// <summary>Gravity on the bones.</summary>
    public readonly ObservableValue<bool> UseGravity = new(true);

    /// <summary>The bones' bodies, root first.</summary>
    public readonly List<RigidBody> AllRagdollRBs = [];

    /// <summary>Mass of each bone, index-aligned with <see cref="AllRagdollRBs"/>, recorded when the ragdoll system takes the entity.</summary>
    public readonly List<float> AllRagdollRBsMasses = [];

    /// <summary>The bones' colliders, index-aligned with <see cref="AllRagdollRBs"/>.</summary>
    public readonly List<Collider> AllRagdollColliders = [];

    /// <summary>Hit direction; pushes the bones while the ragdoll is active.</summary>
    public readonly Signal<Vector3> AddHitForce = new();

    protected override void OnComponentEnable()
    {
        ActiveRagdoll.Value = false;
        UseGravity.Value = true;
        WeightLess.Value = false;
    }

    /// <summary>
    /// Authoring step run by the character's template: lists every bone with a body under
    /// <see cref="RagdollRoot"/>, depth first (a bone before its children), with its collider.
    /// Rebuilt from empty, so running it again does not duplicate entries.
    /// </summary>
    internal void ListAllRBs()
    {
        AllRagdollRBs.Clear();
        AllRagdollColliders.Clear();
        if (RagdollRoot != null) Walk(RagdollRoot);
    }

    private void Walk(Transform bone)
    {
        var body = bone.SceneObject.GetScript<RigidBody>();
        var collider = bone.SceneObject.GetScript<Collider>();
        // A bone without a collider has nothing to switch; keeping the lists aligned matters more.
        if (body != null && collider != null)
        {
            AllRagdollRBs.Add(body);
            AllRagdollColliders.Add(collider);
        }

        for (var i = 0; i < bone.ChildCount; i++) Walk(bone.GetChild(i));
    }
}
