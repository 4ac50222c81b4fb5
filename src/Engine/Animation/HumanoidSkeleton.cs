using System.Numerics;

namespace Engine;

/// <summary>
/// Proportions of the humanoid rig for a character 1.8 m tall standing at its object's origin,
/// facing forward (-Z), arms hanging. Each bone has a parent, an offset from the parent's joint,
/// and a body segment (from its own joint along <see cref="BoneShape.Axis"/> for
/// <see cref="BoneShape.Length"/>, with a thickness) that meshes and colliders are made from.
/// </summary>
public static class HumanoidSkeleton
{
    public const float ReferenceHeight = 1.8f;

    private static readonly BoneShape[] Shapes =
    [
        new(HumanBone.Hips, null, new Vector3(0f, 0.95f, 0f), Vector3.UnitY, 0.12f, 0.13f, 0.19f),
        new(HumanBone.Spine, HumanBone.Hips, new Vector3(0f, 0.12f, 0f), Vector3.UnitY, 0.2f, 0.12f, 0.12f),
        new(HumanBone.Chest, HumanBone.Spine, new Vector3(0f, 0.2f, 0f), Vector3.UnitY, 0.26f, 0.15f, 0.11f),
        new(HumanBone.Neck, HumanBone.Chest, new Vector3(0f, 0.28f, 0f), Vector3.UnitY, 0.08f, 0.05f, 0.05f),
        new(HumanBone.Head, HumanBone.Neck, new Vector3(0f, 0.08f, 0f), Vector3.UnitY, 0.17f, 0.09f, 0.06f),
        new(HumanBone.LeftUpperArm, HumanBone.Chest, new Vector3(-0.2f, 0.23f, 0f), -Vector3.UnitY, 0.28f, 0.05f, 0.035f),
        new(HumanBone.LeftLowerArm, HumanBone.LeftUpperArm, new Vector3(0f, -0.28f, 0f), -Vector3.UnitY, 0.25f, 0.045f, 0.025f),
        new(HumanBone.LeftHand, HumanBone.LeftLowerArm, new Vector3(0f, -0.25f, 0f), -Vector3.UnitY, 0.1f, 0.04f, 0.01f),
        new(HumanBone.RightUpperArm, HumanBone.Chest, new Vector3(0.2f, 0.23f, 0f), -Vector3.UnitY, 0.28f, 0.05f, 0.035f),
        new(HumanBone.RightLowerArm, HumanBone.RightUpperArm, new Vector3(0f, -0.28f, 0f), -Vector3.UnitY, 0.25f, 0.045f, 0.025f),
        new(HumanBone.RightHand, HumanBone.RightLowerArm, new Vector3(0f, -0.25f, 0f), -Vector3.UnitY, 0.1f, 0.04f, 0.01f),
        new(HumanBone.LeftUpperLeg, HumanBone.Hips, new Vector3(-0.1f, -0.04f, 0f), -Vector3.UnitY, 0.43f, 0.07f, 0.1f),
        new(HumanBone.LeftLowerLeg, HumanBone.LeftUpperLeg, new Vector3(0f, -0.43f, 0f), -Vector3.UnitY, 0.42f, 0.055f, 0.05f),
        new(HumanBone.LeftFoot, HumanBone.LeftLowerLeg, new Vector3(0f, -0.42f, 0f), -Vector3.UnitZ, 0.18f, 0.045f, 0.015f),
        new(HumanBone.RightUpperLeg, HumanBone.Hips, new Vector3(0.1f, -0.04f, 0f), -Vector3.UnitY, 0.43f, 0.07f, 0.1f),
        new(HumanBone.RightLowerLeg, HumanBone.RightUpperLeg, new Vector3(0f, -0.43f, 0f), -Vector3.UnitY, 0.42f, 0.055f, 0.05f),
        new(HumanBone.RightFoot, HumanBone.RightLowerLeg, new Vector3(0f, -0.42f, 0f), -Vector3.UnitZ, 0.18f, 0.045f, 0.015f),
    ];

    private static readonly string[] Paths = BuildPaths();

    /// <summary>Every bone, a parent before its children.</summary>
    public static IReadOnlyList<BoneShape> Bones => Shapes;

    public static BoneShape Shape(HumanBone bone) => Shapes[(int)bone];

    /// <summary>The bone's path from the character's root object, as clips address it ("Hips/Spine/Chest").</summary>
    public static string PathOf(HumanBone bone) => Paths[(int)bone];

    private static string[] BuildPaths()
    {
        var paths = new string[Shapes.Length];
        foreach (var s in Shapes) paths[(int)s.Bone] = s.Parent is { } p ? paths[(int)p] + "/" + s.Bone : s.Bone.ToString();
        return paths;
    }
}

/// <summary>
/// One bone of the humanoid rig at the reference height: parent, offset of its joint from the
/// parent's joint, the direction and length of its segment, its thickness (radius) and its
/// share of the body's mass.
/// </summary>
public sealed record BoneShape(HumanBone Bone, HumanBone? Parent, Vector3 Offset, Vector3 Axis, float Length, float Radius, float MassFraction);
