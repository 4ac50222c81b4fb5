using System.Numerics;

namespace Kestrow.Templates;

/// <summary>Colours and small builders shared by the gameplay templates.</summary>
internal static class TemplateLook
{
    public static readonly Color GunBody = Color.FromHex("#EEF2F7");
    public static readonly Color GunTrim = Color.FromHex("#F2B233");
    public static readonly Color GunGlow = Color.FromHex("#5FE3FF");
    public static readonly Color Skin = Color.FromHex("#F3C9A5");
    public static readonly Color PlayerShirt = Color.FromHex("#2F8CF0");
    public static readonly Color PlayerTrousers = Color.FromHex("#1F3A78");
    public static readonly Color PlayerHair = Color.FromHex("#3B2A22");
    public static readonly Color PlayerShoes = Color.FromHex("#F4F6FA");
    public static readonly Color Crate = Color.FromHex("#B86A22");
    public static readonly Color CrateEdge = Color.FromHex("#7A4414");
    public static readonly Color Dummy = Color.FromHex("#D9CBB0");
    public static readonly Color Wall = Color.FromHex("#CFCAC2");
    public static readonly Color Spike = Color.FromHex("#D7DDE4");

    public static Material Lit(Color color, float glossiness = 0.4f, float specular = 0.15f)
    {
        var material = new Material("Engine/Lit") { Color = color };
        material.SetFloat("_Glossiness", glossiness);
        material.SetFloat("_SpecularStrength", specular);
        // A gameplay body: it takes the scheme's rim and fill so it stands off the ground.
        material.SetFloat("_BodyLight", 1f);
        return material;
    }

    /// <summary>
    /// A lit surface that is not a body: it takes the scheme's light like the level around it, so
    /// a pale one is light by day and dark at night, behind the bodies that stand before it.
    /// </summary>
    public static Material Surface(Color color, float glossiness = 0.2f, float specular = 0.05f)
    {
        var material = new Material("Engine/Lit") { Color = color };
        material.SetFloat("_Glossiness", glossiness);
        material.SetFloat("_SpecularStrength", specular);
        return material;
    }

    public static Material Glow(Color color) => new("Engine/Unlit") { Color = color };

    /// <summary>A child object showing one mesh, placed and turned in its parent.</summary>
    public static SceneObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var obj = new SceneObject(name, parent);
        // A null rotation becomes identity, leaving the part aligned with its parent.
        obj.Transform.SetLocalPositionAndRotation(localPosition, localRotation ?? Quaternion.Identity);
        MeshRenderer.Add(obj, mesh, material);
        return obj;
    }
}
