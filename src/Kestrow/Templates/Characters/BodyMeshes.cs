using System.Numerics;

namespace Kestrow.Templates;

/// <summary>
/// The flesh of a humanoid in a <see cref="BodyBuild"/>: one low-poly mesh per bone, replacing the
/// rig's plain volumes. Every limb is a capsule whose end spheres are centred on its two joints,
/// and each child limb is no thicker than its parent at their joint, so however a joint bends the
/// two round ends overlap and no gap opens at elbows, knees, shoulders or hips. The trunk's boxes
/// reach past their joints into each other for the same reason, by more than the spine's limits
/// can swing a box's edge apart. Meshes are shared by every character of the same build and height.
/// </summary>
public static class BodyMeshes
{
    private const int SphereRings = 8;
    private const int SphereSlices = 12;
    private const int CapsuleRings = 4;
    private const int CapsuleSlices = 10;

    // How far each trunk box reaches below and above its bone's joint (at the reference height).
    private const float HipsBottom = -0.1f;
    private const float HipsTop = 0.15f;
    private const float SpineBottom = -0.05f;
    private const float SpineTop = 0.25f;
    private const float ChestBottom = -0.05f;
    private const float ChestTop = 0.3f;

    private static readonly Dictionary<(BodyBuild Build, HumanBone Bone, float Scale), Mesh> Cache = [];
    private static readonly Lock Gate = new();

    /// <summary>Gives every bone of <paramref name="humanoid"/> its mesh in <paramref name="build"/> and the material <paramref name="materialOf"/> picks.</summary>
    public static void Dress(Humanoid humanoid, BodyBuild build, Func<HumanBone, Material> materialOf)
    {
        foreach (var shape in HumanoidSkeleton.Bones)
        {
            var o = humanoid[shape.Bone].SceneObject;
            var renderer = o.GetScript<MeshRenderer>() ?? o.AddScript<MeshRenderer>();
            renderer.Mesh = MeshOf(build, shape.Bone, humanoid.Scale);
            renderer.SharedMaterial = materialOf(shape.Bone);
        }
    }

    /// <summary>
    /// Fits the ragdoll colliders to the meshes where the build changes them most: the head, the
    /// feet and the trunk's length, so a fallen body rests its big head, its soles and its back
    /// on the ground instead of sinking them into it. The limbs and the trunk's width keep the
    /// rig's colliders, which stay clear of the bones they are not jointed to (a thicker arm
    /// would rub the spine for ever).
    /// </summary>
    public static void FitColliders(Humanoid humanoid, BodyBuild build)
    {
        var s = humanoid.Scale;
        if (humanoid[HumanBone.Head].SceneObject.GetScript<SphereCollider>() is { } head)
        {
            head.Radius = build.HeadRadius * s;
            head.Center = new Vector3(0f, build.HeadLift, 0f) * s;
        }

        // The trunk's boxes reach as far up and down as their meshes, so a body lying on its
        // back or front rests on them; their width stays the rig's, clear of the hanging arms.
        foreach (var (bone, bottom, top) in (ReadOnlySpan<(HumanBone, float, float)>)[(HumanBone.Hips, HipsBottom, HipsTop), (HumanBone.Spine, SpineBottom, SpineTop), (HumanBone.Chest, ChestBottom, ChestTop)])
        {
            if (humanoid[bone].SceneObject.GetScript<BoxCollider>() is not { } box) continue;
            box.Size = new Vector3(box.Size.X, (top - bottom) * s, box.Size.Z);
            box.Center = new Vector3(0f, (bottom + top) * 0.5f * s, 0f);
        }

        foreach (var bone in (ReadOnlySpan<HumanBone>)[HumanBone.LeftFoot, HumanBone.RightFoot])
        {
            if (humanoid[bone].SceneObject.GetScript<BoxCollider>() is not { } foot) continue;
            var (size, center) = FootBox(build);
            foot.Size = size * s;
            foot.Center = center * s;
        }
    }

    /// <summary>Where the head's centre sits in the head bone's space, at the character's scale.</summary>
    public static Vector3 HeadCenter(BodyBuild build, float scale) => new Vector3(0f, build.HeadLift, 0f) * scale;

    private static Mesh MeshOf(BodyBuild build, HumanBone bone, float scale)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue((build, bone, scale), out var cached)) return cached;
            var mesh = Build(build, bone, scale);
            Cache[(build, bone, scale)] = mesh;
            return mesh;
        }
    }

    private static Mesh Build(BodyBuild b, HumanBone bone, float scale)
    {
        var name = "Body" + bone;
        var s = Matrix4x4.CreateScale(scale);
        return bone switch
        {
            HumanBone.Hips => Mesh.Merge(name, [Scaled(Block(b.HipsWidth, HipsBottom, HipsTop, b.TrunkDepth), s)]),
            HumanBone.Spine => Mesh.Merge(name, [Scaled(Block(b.WaistWidth, SpineBottom, SpineTop, b.TrunkDepth * 0.95f), s)]),
            HumanBone.Chest => Mesh.Merge(name,
            [
                Scaled(Block(b.ChestWidth * 0.9f, ChestBottom, ChestTop - 0.04f, b.ChestDepth), s),
                // The shoulder line: a little wider than the ribs, squaring the top of the trunk.
                Scaled(Block(b.ChestWidth, ChestTop - 0.15f, ChestTop, b.ChestDepth + 0.012f), s),
            ]),
            HumanBone.Neck => Limb(name, b.NeckRadius, 0.1f, scale, up: true),
            HumanBone.Head => Mesh.Merge(name, [(Mesh.Sphere(b.HeadRadius, SphereRings + 2, SphereSlices + 2), Matrix4x4.CreateTranslation(0f, b.HeadLift, 0f) * s)]),
            HumanBone.LeftUpperArm or HumanBone.RightUpperArm => Limb(name, b.UpperArmRadius, HumanoidSkeleton.Shape(bone).Length, scale),
            HumanBone.LeftLowerArm or HumanBone.RightLowerArm => Limb(name, b.LowerArmRadius, HumanoidSkeleton.Shape(bone).Length, scale),
            HumanBone.LeftHand or HumanBone.RightHand => Mesh.Merge(name, [(Mesh.Sphere(b.HandRadius, SphereRings, SphereSlices), Matrix4x4.CreateScale(0.85f, 1.15f, 1f) * Matrix4x4.CreateTranslation(0f, -b.HandRadius * 0.8f, 0f) * s)]),
            HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg => Limb(name, b.UpperLegRadius, HumanoidSkeleton.Shape(bone).Length, scale),
            HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg => Limb(name, b.LowerLegRadius, HumanoidSkeleton.Shape(bone).Length, scale),
            HumanBone.LeftFoot or HumanBone.RightFoot => Foot(name, b, s),
            _ => throw new ArgumentOutOfRangeException(nameof(bone), bone, "No mesh is made for this bone."),
        };
    }

    private static (Mesh, Matrix4x4) Scaled((Mesh Mesh, Matrix4x4 Place) part, Matrix4x4 scale) => (part.Mesh, part.Place * scale);

    /// <summary>A box across the body from <paramref name="bottom"/> to <paramref name="top"/> above the bone's joint.</summary>
    private static (Mesh, Matrix4x4) Block(float width, float bottom, float top, float depth) =>
        (Mesh.Box(new Vector3(width, top - bottom, depth)), Matrix4x4.CreateTranslation(0f, (bottom + top) * 0.5f, 0f));

    /// <summary>
    /// A capsule hanging from the joint (or standing up from it, <paramref name="up"/>: the neck)
    /// whose end spheres are centred on this joint and on the next one along the limb.
    /// </summary>
    private static Mesh Limb(string name, float radius, float length, float scale, bool up = false)
    {
        var mesh = Mesh.Capsule(radius, length + 2f * radius, CapsuleRings, CapsuleSlices);
        var place = Matrix4x4.CreateTranslation(0f, (up ? 0.5f : -0.5f) * length, 0f) * Matrix4x4.CreateScale(scale);
        return Mesh.Merge(name, [(mesh, place)]);
    }

    private static Mesh Foot(string name, BodyBuild b, Matrix4x4 s)
    {
        var (size, center) = FootBox(b);
        return Mesh.Merge(name, [(Mesh.Box(size), Matrix4x4.CreateTranslation(center) * s)]);
    }

    /// <summary>
    /// The foot block: its sole level with the ground when standing (the ankle joint is 6 cm up),
    /// from just behind the heel to the toes ahead (−Z).
    /// </summary>
    private static (Vector3 Size, Vector3 Center) FootBox(BodyBuild b)
    {
        const float ankleHeight = 0.06f;
        const float heel = 0.06f;
        const float toe = -0.2f;
        var size = new Vector3(b.FootWidth, b.FootHeight, heel - toe);
        var center = new Vector3(0f, -ankleHeight + b.FootHeight * 0.5f, (heel + toe) * 0.5f);
        return (size, center);
    }
}
