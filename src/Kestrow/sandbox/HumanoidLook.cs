namespace Kestrow.Sandbox;

/// <summary>
/// Dresses a humanoid built with the engine's bone meshes: a shirt, trousers and skin, by giving
/// each bone's renderer the material of the part of the body it is.
/// </summary>
public static class HumanoidLook
{
    public static void Dress(Humanoid humanoid, Color shirt)
    {
        var shirtMaterial = SandboxPalette.Lit(shirt, 0.35f, 0.1f);
        var trousers = SandboxPalette.Lit(SandboxPalette.Trousers, 0.3f, 0.08f);
        var skin = SandboxPalette.Lit(SandboxPalette.Skin, 0.5f, 0.12f);
        foreach (var shape in HumanoidSkeleton.Bones)
        {
            var renderer = humanoid[shape.Bone].SceneObject.GetScript<MeshRenderer>()
                ?? throw new InvalidOperationException($"'{humanoid.Root.Name}' was built without meshes.");
            renderer.SharedMaterial = MaterialOf(shape.Bone, shirtMaterial, trousers, skin);
        }
    }

    private static Material MaterialOf(HumanBone bone, Material shirt, Material trousers, Material skin) => bone switch
    {
        HumanBone.Head or HumanBone.Neck or HumanBone.LeftHand or HumanBone.RightHand or HumanBone.LeftLowerArm or HumanBone.RightLowerArm => skin,
        HumanBone.Hips or HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg or HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg or HumanBone.LeftFoot or HumanBone.RightFoot => trousers,
        _ => shirt,
    };
}
