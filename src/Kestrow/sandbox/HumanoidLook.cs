using System.Numerics;
using Engine;

namespace Kestrow.Sandbox;

/// <summary>
/// Dresses the engine's humanoid rig: a mesh for each bone's segment (the same volume its
/// collider takes), a shirt, trousers and skin. The meshes are made once per process and shared.
/// </summary>
public static class HumanoidLook
{
    private static readonly Lazy<Mesh[]> Meshes = new(MakeMeshes);

    public static void Dress(Humanoid humanoid, Color shirt)
    {
        var shirtMaterial = SandboxPalette.Lit(shirt, 0.35f, 0.1f);
        var trousers = SandboxPalette.Lit(SandboxPalette.Trousers, 0.3f, 0.08f);
        var skin = SandboxPalette.Lit(SandboxPalette.Skin, 0.5f, 0.12f);
        var meshes = Meshes.Value;
        foreach (var shape in HumanoidSkeleton.Bones)
        {
            var bone = humanoid[shape.Bone];
            var part = new SceneObject(shape.Bone + " Mesh", bone) { Layer = bone.SceneObject.Layer };
            part.Transform.LocalPosition = shape.SegmentCenter * humanoid.Scale;
            part.Transform.LocalScale = new Vector3(humanoid.Scale);
            part.Transform.LocalRotation = Rotations.FromToRotation(Vector3.UnitY, shape.Axis);
            var material = MaterialOf(shape.Bone, shirtMaterial, trousers, skin);
            MeshRenderer.Add(part, meshes[(int)shape.Bone], material);
        }
    }

    private static Material MaterialOf(HumanBone bone, Material shirt, Material trousers, Material skin) => bone switch
    {
        HumanBone.Head or HumanBone.Neck or HumanBone.LeftHand or HumanBone.RightHand or HumanBone.LeftLowerArm or HumanBone.RightLowerArm => skin,
        HumanBone.Hips or HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg or HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg or HumanBone.LeftFoot or HumanBone.RightFoot => trousers,
        _ => shirt,
    };

    /// <summary>Segment meshes at the reference height, along +Y and centred (the part objects turn them onto the bone's axis).</summary>
    private static Mesh[] MakeMeshes()
    {
        var meshes = new Mesh[HumanoidSkeleton.Bones.Count];
        foreach (var shape in HumanoidSkeleton.Bones)
        {
            meshes[(int)shape.Bone] = shape.Volume switch
            {
                BoneVolume.Box => Mesh.Box(new Vector3(shape.Width, shape.Length, shape.Radius * 2f)),
                BoneVolume.Sphere => Mesh.Sphere(shape.Radius, 16, 24),
                _ => Mesh.Capsule(shape.Radius, MathF.Max(shape.Length, 2f * shape.Radius), 6, 14),
            };
        }

        return meshes;
    }
}
