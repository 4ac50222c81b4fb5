namespace Kestrow.Configs;

/// <summary>
/// The shared materials that colour schemes recolour, registered by key in the run's material
/// registry (so "color-schemes.json" names them): level ground and obstacles, props and accents
/// for the templates that want to follow the scheme, and the sky of each scheme. A key asked
/// for before it is registered is registered then, so a level built by a tool still finds it.
/// </summary>
public static class SchemeMaterials
{
    public const string Ground = "Ground";
    public const string Obstacle = "Obstacle";
    public const string Prop = "Prop";
    public const string Accent = "Accent";

    /// <summary>The lit materials every level shares, with their look before any scheme.</summary>
    public static readonly IReadOnlyList<(string Key, Color Color, float Glossiness)> Surfaces =
    [
        (Ground, Color.FromHex("#8FB8A8"), 0.15f),
        (Obstacle, Color.FromHex("#E8D6B0"), 0.15f),
        (Prop, Color.FromHex("#C98B5A"), 0.25f),
        (Accent, Color.FromHex("#E85D4A"), 0.35f),
    ];

    /// <summary>The skies of the shipped schemes: zenith, horizon and ground colours.</summary>
    public static readonly IReadOnlyList<(string Key, Color Sky, Color Horizon, Color Below)> Skies =
    [
        ("Sky.Desert", Color.FromHex("#6FB7F0"), Color.FromHex("#F6E3C0"), Color.FromHex("#E9CFA0")),
        ("Sky.Dusk", Color.FromHex("#3B4A8C"), Color.FromHex("#F29A6B"), Color.FromHex("#7A5A6A")),
        ("Sky.Neon", Color.FromHex("#0B0C24"), Color.FromHex("#4A2A7A"), Color.FromHex("#15122E")),
        ("Sky.Snow", Color.FromHex("#A9C7E0"), Color.FromHex("#F3F7FA"), Color.FromHex("#E6EEF4")),
    ];

    /// <summary>Registers every shared material that is not registered yet.</summary>
    public static void RegisterAll(Registry<Material> registry)
    {
        foreach (var (key, _, _) in Surfaces) Get(registry, key);
        foreach (var (key, sky, horizon, below) in Skies)
        {
            if (registry.Contains(key)) continue;
            var m = new Material("Engine/Sky", key);
            m.SetColor("_SkyColor", sky);
            m.SetColor("_HorizonColor", horizon);
            m.SetColor("_GroundColor", below);
            registry.Add(key, m);
        }
    }

    /// <summary>The shared surface material of <paramref name="key"/> in the current run.</summary>
    public static Material Shared(string key) => Get(Assets.Registry<Material>(), key);

    private static Material Get(Registry<Material> registry, string key)
    {
        if (registry.TryGet(key, out var existing)) return existing;
        var (_, color, gloss) = Surfaces.FirstOrDefault(s => s.Key == key);
        if (color == default) throw new KeyNotFoundException($"'{key}' is not one of the shared scheme materials ({string.Join(", ", Surfaces.Select(s => s.Key))}).");
        var m = new Material("Engine/Lit", key) { Color = color };
        m.SetFloat("_Glossiness", gloss);
        m.SetFloat("_SpecularStrength", 0.05f);
        registry.Add(key, m);
        return m;
    }
}
