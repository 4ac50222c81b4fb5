using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Proportions of the humanoid rig for a character 1.8 m tall standing at its object's origin,
/// facing forward (-Z, so its left is -X), arms hanging. Each bone has a parent, the offset of its
/// joint from the parent's joint, a body segment (from its own joint along
/// <see cref="BoneShape.Axis"/> for <see cref="BoneShape.Length"/>) that meshes and colliders are
/// made from, its share of the body mass and the limits of the joint to its parent.
/// </summary>
public static class HumanoidSkeleton
{
    public const float ReferenceHeight = 1.8f;

    private static readonly Vector3 Up = Vector3.UnitY;
    private static readonly Vector3 Down = -Vector3.UnitY;
    private static readonly Vector3 Ahead = -Vector3.UnitZ;

    private static readonly BoneShape[] Shapes =
    [
        new(HumanBone.Hips, null, new Vector3(0f, 0.95f, 0f), Up, 0.12f, 0.1f, 0.18f, BoneVolume.Box, 0.3f, default),
        new(HumanBone.Spine, HumanBone.Hips, new Vector3(0f, 0.12f, 0f), Up, 0.2f, 0.09f, 0.11f, BoneVolume.Box, 0.26f, new(-15f, 15f, 25f)),
        new(HumanBone.Chest, HumanBone.Spine, new Vector3(0f, 0.2f, 0f), Up, 0.26f, 0.1f, 0.13f, BoneVolume.Box, 0.34f, new(-15f, 15f, 25f)),
        new(HumanBone.Neck, HumanBone.Chest, new Vector3(0f, 0.28f, 0f), Up, 0.08f, 0.04f, 0.04f, BoneVolume.Capsule, 0f, new(-30f, 30f, 30f)),
        new(HumanBone.Head, HumanBone.Neck, new Vector3(0f, 0.08f, 0f), Up, 0.17f, 0.1f, 0.06f, BoneVolume.Sphere, 0f, new(-40f, 40f, 35f)),
        new(HumanBone.LeftUpperArm, HumanBone.Chest, new Vector3(-0.22f, 0.23f, 0f), Down, 0.28f, 0.05f, 0.035f, BoneVolume.Capsule, 0f, new(-30f, 60f, 70f)),
        new(HumanBone.LeftLowerArm, HumanBone.LeftUpperArm, new Vector3(0f, -0.28f, 0f), Down, 0.25f, 0.045f, 0.03f, BoneVolume.Capsule, 0f, new(-10f, 10f, 80f)),
        new(HumanBone.LeftHand, HumanBone.LeftLowerArm, new Vector3(0f, -0.25f, 0f), Down, 0.1f, 0.04f, 0.015f, BoneVolume.Capsule, 0f, new(-20f, 20f, 40f)),
        new(HumanBone.RightUpperArm, HumanBone.Chest, new Vector3(0.22f, 0.23f, 0f), Down, 0.28f, 0.05f, 0.035f, BoneVolume.Capsule, 0f, new(-30f, 60f, 70f)),
        new(HumanBone.RightLowerArm, HumanBone.RightUpperArm, new Vector3(0f, -0.28f, 0f), Down, 0.25f, 0.045f, 0.03f, BoneVolume.Capsule, 0f, new(-10f, 10f, 80f)),
        new(HumanBone.RightHand, HumanBone.RightLowerArm, new Vector3(0f, -0.25f, 0f), Down, 0.1f, 0.04f, 0.015f, BoneVolume.Capsule, 0f, new(-20f, 20f, 40f)),
        new(HumanBone.LeftUpperLeg, HumanBone.Hips, new Vector3(-0.1f, -0.04f, 0f), Down, 0.43f, 0.07f, 0.09f, BoneVolume.Capsule, 0f, new(-20f, 20f, 60f)),
        new(HumanBone.LeftLowerLeg, HumanBone.LeftUpperLeg, new Vector3(0f, -0.43f, 0f), Down, 0.42f, 0.055f, 0.05f, BoneVolume.Capsule, 0f, new(-5f, 5f, 70f)),
        new(HumanBone.LeftFoot, HumanBone.LeftLowerLeg, new Vector3(0f, -0.42f, 0f), Ahead, 0.2f, 0.035f, 0.02f, BoneVolume.Box, 0.09f, new(-25f, 25f, 40f)),
        new(HumanBone.RightUpperLeg, HumanBone.Hips, new Vector3(0.1f, -0.04f, 0f), Down, 0.43f, 0.07f, 0.09f, BoneVolume.Capsule, 0f, new(-20f, 20f, 60f)),
        new(HumanBone.RightLowerLeg, HumanBone.RightUpperLeg, new Vector3(0f, -0.43f, 0f), Down, 0.42f, 0.055f, 0.05f, BoneVolume.Capsule, 0f, new(-5f, 5f, 70f)),
        new(HumanBone.RightFoot, HumanBone.RightLowerLeg, new Vector3(0f, -0.42f, 0f), Ahead, 0.2f, 0.035f, 0.02f, BoneVolume.Box, 0.09f, new(-25f, 25f, 40f)),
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
/// parent's joint, the direction and length of its segment, its thickness (radius; half the depth
/// of a box), its share of the body's mass, the volume its collider and mesh take (see
/// <see cref="BoxSize"/>) and the limits of its joint to the parent.
/// </summary>
public sealed record BoneShape(
    HumanBone Bone,
    HumanBone? Parent,
    Vector3 Offset,
    Vector3 Axis,
    float Length,
    float Radius,
    float MassFraction,
    BoneVolume Volume,
    float Width,
    HumanJointLimits Limits)
{
    /// <summary>Middle of the segment in the bone's own space, at the reference height.</summary>
    public Vector3 SegmentCenter => Axis * (Length * 0.5f);

    /// <summary>A box volume's size in the bone's own axes: the length along the segment, the width across the body (X), twice the radius on the third axis.</summary>
    public Vector3 BoxSize => MathF.Abs(Axis.Z) > 0.5f
        ? new Vector3(Width, 2f * Radius, Length)
        : new Vector3(Width, Length, 2f * Radius);
}

public enum BoneVolume
{
    Capsule,
    Sphere,
    Box,
}

/// <summary>Limits of a bone's joint to its parent, in degrees: twist about the bone's axis, and the swing cone of the axis.</summary>
public readonly record struct HumanJointLimits(float LowTwist, float HighTwist, float Swing);
