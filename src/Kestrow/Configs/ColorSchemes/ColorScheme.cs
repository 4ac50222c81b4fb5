using System.Text.Json.Serialization;

namespace Kestrow.Configs;

/// <summary>One entry of a scheme: how it changes one shared material.</summary>
public sealed class MaterialChange
{
    /// <summary>The shared material the scheme changes.</summary>
    public AssetRef<Material>? TargetMaterial { get; set; }

    /// <summary>If set, the target takes this material's shader and properties (and the colours below are not used).</summary>
    public AssetRef<Material>? MaterialVariant { get; set; }

    /// <summary>Written to the target's "_Color" when there is no variant.</summary>
    public Color MainColor { get; set; } = Color.White;

    /// <summary>Written to the target's "_EmissionColor" when there is no variant.</summary>
    public Color EmmisionColor { get; set; } = Color.Black;
}

/// <summary>
/// One colour scheme: the shared materials it recolours (or swaps for variants), the fog colour,
/// the sky, and the key its pictures look up. Loading keeps the two material lists consistent,
/// as editing the asset would: unknown materials are dropped from the list, every listed
/// material gets an entry, entries for unlisted materials are dropped, and of several entries for
/// one material the first is kept.
/// </summary>
public sealed class ColorScheme : ConfigAsset
{
    /// <summary>A name for people (logs, docs).</summary>
    public string Name { get; set; } = "";

    public ColorSchemes AssociatedSchemeInEnum { get; set; }

    public bool ChangeSkyboxMaterial { get; set; }

    public AssetRef<Material>? SchemeSkyboxMaterial { get; set; }

    public bool ChangeFogColor { get; set; }

    public Color FogColor { get; set; } = Color.White;

    /// <summary>Also set the ambient light and the sun (the scheme's mood needs more than colours).</summary>
    public bool ChangeLighting { get; set; }

    public Color AmbientSkyColor { get; set; } = new(0.58f, 0.66f, 0.76f);

    public Color AmbientGroundColor { get; set; } = new(0.42f, 0.40f, 0.37f);

    public Color SunColor { get; set; } = Color.White;

    public float SunIntensity { get; set; } = 0.85f;

    /// <summary>
    /// With the lighting, the rim the characters and props take (<see cref="BodyLight"/>): its
    /// colour, times <see cref="BodyRimStrength"/>, which is negative for a dark rim (bodies on a
    /// bright floor; −1 takes a silhouette's edge to black) and positive for a bright one (bodies on
    /// a dark floor).
    /// </summary>
    public Color BodyRimColor { get; set; } = Color.White;

    public float BodyRimStrength { get; set; }

    /// <summary>
    /// With the lighting, the share of their own colour the bodies add as light: a night's fill,
    /// or, negative, a bright floor's bodies taken down a shade (their hue kept) so they stand off it.
    /// </summary>
    public float BodyFill { get; set; }

    public List<AssetRef<Material>?> ColoredMaterialsList { get; set; } = [];

    public List<MaterialChange> SchemeColors { get; set; } = [];

    /// <summary>The materials of <see cref="ColoredMaterialsList"/> (after <see cref="Normalise"/>).</summary>
    [JsonIgnore]
    public IEnumerable<Material> Materials => ColoredMaterialsList.Where(static r => r != null).Select(static r => r!.Value);

    /// <summary>Applies the list rules above (what editing the asset does).</summary>
    public void Normalise()
    {
        ColoredMaterialsList.RemoveAll(static r => r == null);
        var listed = ColoredMaterialsList.Select(static r => r!.Value).ToHashSet();
        var seen = new HashSet<Material>();
        SchemeColors.RemoveAll(c => c.TargetMaterial == null || !listed.Contains(c.TargetMaterial.Value) || !seen.Add(c.TargetMaterial.Value));
        foreach (var r in ColoredMaterialsList)
        {
            if (seen.Contains(r!.Value)) continue;
            seen.Add(r.Value);
            SchemeColors.Add(new MaterialChange { TargetMaterial = r });
        }
    }

    protected override void Validate(ConfigValidation validation) => Normalise();

    public override string ToString() => string.IsNullOrEmpty(Name) ? AssociatedSchemeInEnum.ToString() : Name;
}
