/*
 * Holds the fight's colours, parsed from hex once when the type initialises, and turns a colour
 * into a material through one factory, so bodies made with it share a shader and body-light
 * setting and differ only in colour, gloss and specular strength.
 */
namespace Kestrow.Templates;

/// <summary>Colours and materials of the fight's characters, props and effects.</summary>
public static class FightPalette
{
    public static readonly Color EnemyShirt = Color.FromHex("#D9463B");
    public static readonly Color EnemyTrousers = Color.FromHex("#423D63");
    public static readonly Color EnemySkin = Color.FromHex("#7CC35A");
    public static readonly Color EnemyShoes = Color.FromHex("#2A2233");
    /// <summary>
    /// EnemyTemplate lists this tint's material as the death change only for bones wearing the
    /// shirt material; skin, trousers and shoes get no entry.
    /// </summary>
    public static readonly Color DeadTint = Color.FromHex("#9A9AA6");
    public static readonly Color Barrel = Color.FromHex("#D92B2B");
    public static readonly Color BarrelRim = Color.FromHex("#8E1B1B");
    public static readonly Color Warning = Color.FromHex("#FFD23A");
    public static readonly Color Crate = Color.FromHex("#C4843F");
    public static readonly Color CrateFrame = Color.FromHex("#85552A");
    public static readonly Color Vase = Color.FromHex("#4F8FD8");
    public static readonly Color VaseBand = Color.FromHex("#F2E3C4");
    public static readonly Color Log = Color.FromHex("#8A5A3A");
    public static readonly Color LogEnd = Color.FromHex("#D9B27C");

    /// <summary>
    /// Each call builds a new material, so a caller that wants parts to share one must keep the
    /// result, as EnemyTemplate does in a Lazy before comparing renderers against its shirt. The
    /// shirt takes the defaults 0.35 and 0.12, while the trousers pass 0.3 and 0.08 for a duller
    /// surface.
    /// </summary>
    public static Material Lit(Color color, float glossiness = 0.35f, float specular = 0.12f)
    {
        var m = new Material("Engine/Lit") { Color = color };
        m.SetFloat("_Glossiness", glossiness);
        m.SetFloat("_SpecularStrength", specular);
        // A gameplay body: it takes the scheme's rim and fill so it stands off the ground.
        m.SetFloat("_BodyLight", 1f);
        return m;
    }
}
