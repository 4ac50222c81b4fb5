using System.Numerics;

namespace Kestrow.Templates;

/// <summary>
/// How the player's hero looks: the stocky build in a bold blue top with long sleeves, navy
/// trousers, white trainers and a dark crop of hair, which is what the camera sees of the head
/// from behind. Blue against the enemies' red and green, broad against their thin bodies and big
/// heads: the two never read alike, even in a crowd.
/// </summary>
public static class PlayerLook
{
    public static BodyBuild Physique => BodyBuild.Stocky;

    private static readonly Lazy<(Material Shirt, Material Trousers, Material Skin, Material Hair, Material Shoes)> Materials = new(() => (
        TemplateLook.Lit(TemplateLook.PlayerShirt, 0.3f, 0.1f), TemplateLook.Lit(TemplateLook.PlayerTrousers, 0.3f, 0.08f),
        TemplateLook.Lit(TemplateLook.Skin, 0.35f, 0.1f), TemplateLook.Lit(TemplateLook.PlayerHair, 0.45f, 0.15f),
        TemplateLook.Lit(TemplateLook.PlayerShoes, 0.3f, 0.1f)));

    public static void Dress(Humanoid humanoid)
    {
        var (shirt, trousers, skin, hair, shoes) = Materials.Value;
        BodyMeshes.Dress(humanoid, Physique, bone => bone switch
        {
            HumanBone.Head or HumanBone.Neck or HumanBone.LeftHand or HumanBone.RightHand => skin,
            HumanBone.Hips or HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg or HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg => trousers,
            HumanBone.LeftFoot or HumanBone.RightFoot => shoes,
            _ => shirt,
        });

        // Hair: a slightly larger sphere set up and back on the head, leaving the face and ears bare.
        var head = BodyMeshes.HeadCenter(Physique, humanoid.Scale);
        var r = Physique.HeadRadius * humanoid.Scale;
        TemplateLook.Part(humanoid[HumanBone.Head], "Hair", HairMesh(r), hair, head + new Vector3(0f, 0.22f * r, 0.16f * r));
    }

    private static readonly Dictionary<float, Mesh> HairMeshes = [];
    private static readonly Lock Gate = new();

    private static Mesh HairMesh(float headRadius)
    {
        lock (Gate)
        {
            if (HairMeshes.TryGetValue(headRadius, out var mesh)) return mesh;
            mesh = Mesh.Sphere(headRadius * 1.02f, 10, 14);
            HairMeshes[headRadius] = mesh;
            return mesh;
        }
    }
}
