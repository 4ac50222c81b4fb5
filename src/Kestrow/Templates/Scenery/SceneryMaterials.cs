namespace Kestrow.Templates;

/// <summary>
/// The materials scenery is drawn with, shared through the run's material registry by key so a
/// colour scheme that recolours a key recolours every rock, wall and fence of every level at
/// once. The first four keys are the level surfaces the schemes already recolour (their look
/// before any scheme is the same as the schemes' defaults); the last two are scenery's own, for
/// schemes that want to tint plants and windows too.
/// </summary>
public static class SceneryMaterials
{
    public const string Ground = "Ground";
    public const string Obstacle = "Obstacle";
    public const string Prop = "Prop";
    public const string Accent = "Accent";
    public const string Foliage = "Foliage";
    public const string Window = "Window";

    private static readonly (string Key, string Hex, float Glossiness)[] Defaults =
    [
        (Ground, "#8FB8A8", 0.15f),
        (Obstacle, "#E8D6B0", 0.15f),
        (Prop, "#C98B5A", 0.25f),
        (Accent, "#E85D4A", 0.35f),
        (Foliage, "#67C26A", 0.1f),
        (Window, "#3E5C7A", 0.6f),
    ];

    /// <summary>The shared material of <paramref name="key"/>, registered with its default look if nothing registered it yet.</summary>
    public static Material Shared(string key) => Shared(Assets.Registry<Material>(), key);

    public static Material Shared(Registry<Material> registry, string key)
    {
        ArgumentNullException.ThrowIfNull(registry);
        if (registry.TryGet(key, out var existing)) return existing;
        foreach (var (k, hex, gloss) in Defaults)
        {
            if (k != key) continue;
            var material = new Material("Engine/Lit", key) { Color = Color.FromHex(hex) };
            material.SetFloat("_Glossiness", gloss);
            material.SetFloat("_SpecularStrength", 0.05f);
            registry.Add(key, material);
            return material;
        }

        throw new KeyNotFoundException($"'{key}' is not a scenery material.");
    }
}
