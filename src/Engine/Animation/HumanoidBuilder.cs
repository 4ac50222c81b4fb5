using Engine.Core;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>What <see cref="HumanoidBuilder.Build"/> makes.</summary>
public sealed record HumanoidOptions
{
    public string Name { get; init; } = "Humanoid";

    /// <summary>Standing height in metres; the rig's proportions scale with it.</summary>
    public float Height { get; init; } = HumanoidSkeleton.ReferenceHeight;

    /// <summary>The controller the animator plays (none: the animator waits for one).</summary>
    public AnimatorController? Controller { get; init; }

    /// <summary>
    /// Give every bone a collider, a rigid body (kinematic: animated) and a character joint to its
    /// parent bone, so the character can go limp as a ragdoll (<see cref="Humanoid.SetRagdoll"/>).
    /// </summary>
    public bool WithPhysics { get; init; }

    /// <summary>Mass of the whole body in kilograms, shared out by the bones' mass fractions.</summary>
    public float Mass { get; init; } = 70f;

    /// <summary>Give every bone a mesh renderer drawing its volume (plain data in headless runs).</summary>
    public bool WithMeshes { get; init; } = true;

    /// <summary>The material of the bone meshes (none: a lit, light clay colour).</summary>
    public Material? Material { get; init; }
}

/// <summary>
/// Builds the engine's humanoid: a root object at the feet with the bone hierarchy of
/// <see cref="HumanoidSkeleton"/> under it, a primitive mesh per bone, an <see cref="Animator"/>
/// on the root and, when asked, the physics that lets it fall as a ragdoll. Used by tests and as the skeleton of the
/// game's characters.
/// </summary>
public static class HumanoidBuilder
{
    public static Humanoid Build(HumanoidOptions? options = null, Transform? parent = null)
    {
        options ??= new HumanoidOptions();
        if (!(options.Height > 0f)) throw new ArgumentOutOfRangeException(nameof(options), options.Height, "A humanoid needs a height above 0 m.");
        if (options.WithPhysics && !(options.Mass > 0f)) throw new ArgumentOutOfRangeException(nameof(options), options.Mass, "A humanoid with physics needs a mass above 0 kg.");
        var scale = options.Height / HumanoidSkeleton.ReferenceHeight;
        var root = new SceneObject(options.Name, parent);
        var bones = new Transform[HumanoidSkeleton.Bones.Count];
        foreach (var shape in HumanoidSkeleton.Bones)
        {
            var under = shape.Parent is { } p ? bones[(int)p] : root.Transform;
            var bone = new SceneObject(shape.Bone.ToString(), under);
            bone.Transform.LocalPosition = shape.Offset * scale;
            bones[(int)shape.Bone] = bone.Transform;
        }

        if (options.WithMeshes) HumanoidMeshes.Add(bones, scale, options.Material ?? HumanoidMeshes.DefaultMaterial());
        var bodies = options.WithPhysics ? HumanoidPhysics.Add(bones, scale, options.Mass) : [];
        var animator = root.AddScript<Animator>();
        if (options.Controller != null) animator.Controller = options.Controller;
        return new Humanoid(root, bones, bodies, animator, scale);
    }
}
