namespace Kestrow.Sandbox;

/// <summary>
/// The sandbox's colours: a bright, soft daylight look (pale sky, warm ground, pastel props)
/// so that lighting, shadows and fog are easy to judge by eye.
/// </summary>
public static class SandboxPalette
{
    public static readonly Color Sky = Color.FromHex("#3F8EE6");
    public static readonly Color Horizon = Color.FromHex("#CBE2F4");
    public static readonly Color Ground = Color.FromHex("#CDB78F");
    public static readonly Color GroundEdge = Color.FromHex("#9CC987");
    public static readonly Color Obstacle = Color.FromHex("#7DA2DB");
    public static readonly Color Pillar = Color.FromHex("#EE9C82");
    public static readonly Color Crate = Color.FromHex("#E9A23B");
    public static readonly Color Barrel = Color.FromHex("#E4574B");
    public static readonly Color BarrelBand = Color.FromHex("#F6E7C8");
    public static readonly Color Skin = Color.FromHex("#F3C9A5");
    public static readonly Color Trousers = Color.FromHex("#3E4A61");

    /// <summary>Shirt colours, one per humanoid, in spawn order.</summary>
    public static readonly Color[] Shirts =
    [
        Color.FromHex("#4FB477"),
        Color.FromHex("#F29E4C"),
        Color.FromHex("#5D9CEC"),
        Color.FromHex("#C774E8"),
        Color.FromHex("#F1C40F"),
    ];

    public static readonly Color ButtonFace = Color.FromHex("#FFFFFF");
    public static readonly Color ButtonShadow = Color.FromHex("#B9C6D6");
    public static readonly Color ButtonText = Color.FromHex("#2D3A4F");
    public static readonly Color Accent = Color.FromHex("#FF7A45");
    public static readonly Color AccentShadow = Color.FromHex("#C9542A");
    public static readonly Color AdvertFace = Color.FromHex("#7ED957");
    public static readonly Color AdvertShadow = Color.FromHex("#4FA733");
    public static readonly Color Label = Color.FromHex("#FFFFFF");
    public static readonly Color Ink = Color.FromHex("#22324A");
    public static readonly Color LabelShade = new(1f, 1f, 1f, 0.55f);

    /// <summary>A lit material of one colour with a soft sheen.</summary>
    public static Material Lit(Color color, float glossiness = 0.4f, float specular = 0.15f)
    {
        var material = new Material("Engine/Lit") { Color = color };
        material.SetFloat("_Glossiness", glossiness);
        material.SetFloat("_SpecularStrength", specular);
        return material;
    }
}
