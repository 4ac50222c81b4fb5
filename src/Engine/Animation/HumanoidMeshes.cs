using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// The looks of a humanoid: per bone one mesh renderer on the bone itself, drawing the bone's
/// volume (box, sphere or capsule) placed along its segment. The offset is baked into the mesh,
/// so bones need no extra child objects; the meshes are shared by every humanoid of the same
/// height.
/// </summary>
internal static class HumanoidMeshes
{
    private static readonly Dictionary<(HumanBone Bone, float Scale), Mesh> Cache = [];
    private static readonly Lock Gate = new();

    public static void Add(Transform[] bones, float scale, Material material)
    {
        foreach (var shape in HumanoidSkeleton.Bones)
            MeshRenderer.Add(bones[(int)shape.Bone].SceneObject, MeshOf(shape, scale), material);
    }

    /// <summary>The default look: the lit shader in a light clay colour.</summary>
    public static Material DefaultMaterial() => new(BuiltinShaders.Lit, "Humanoid") { Color = new Color(0.82f, 0.78f, 0.72f, 1f) };

    private static Mesh MeshOf(BoneShape shape, float scale)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue((shape.Bone, scale), out var cached)) return cached;
            var mesh = Build(shape, scale);
            Cache[(shape.Bone, scale)] = mesh;
            return mesh;
        }
    }

    private static Mesh Build(BoneShape shape, float scale)
    {
        var part = shape.Volume switch
        {
            BoneVolume.Box => Mesh.Box(shape.BoxSize * scale),
            BoneVolume.Sphere => Mesh.Sphere(shape.Radius * scale),
            _ => Mesh.Capsule(shape.Radius * scale, MathF.Max(shape.Length, 2f * shape.Radius) * scale),
        };

        // Primitives stand along +Y: turn them onto the bone's axis (boxes are already sized in the
        // bone's own axes), then move them to the segment's middle.
        var turn = shape.Volume == BoneVolume.Box ? Matrix4x4.Identity : Matrix4x4.CreateFromQuaternion(Rotations.FromToRotation(Vector3.UnitY, shape.Axis));
        var place = turn * Matrix4x4.CreateTranslation(shape.SegmentCenter * scale);
        var mesh = Mesh.Merge(shape.Bone.ToString(), [(part, place)]);
        // Every humanoid of this height draws this mesh: nobody may change it for the others.
        mesh.IsShared = true;
        return mesh;
    }
}
