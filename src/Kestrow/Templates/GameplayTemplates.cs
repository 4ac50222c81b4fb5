using Engine;

namespace Kestrow.Templates;

/// <summary>Registers the gameplay templates under the keys level files use.</summary>
public static class GameplayTemplates
{
    public static void Register(Registry<ObjectTemplate> registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Set(TemplateKeys.Player, PlayerTemplate.Create(hands: false));
        registry.Set(TemplateKeys.PlayerWithHands, PlayerTemplate.Create(hands: true));
        registry.Set(TemplateKeys.GravityGun, new ObjectTemplate(TemplateKeys.GravityGun, root => GunBuilder.Build(root.Transform, hands: false)));
        registry.Set(TemplateKeys.GravityGunHands, new ObjectTemplate(TemplateKeys.GravityGunHands, root => GunBuilder.Build(root.Transform, hands: true)));
        registry.Set(TemplateKeys.Crate, CrateTemplate.Create());
        registry.Set(TemplateKeys.RagdollDummy, RagdollDummyTemplate.Create());
        registry.Set(TemplateKeys.SpikeWall, SpikeWallTemplate.Create());
    }

    /// <summary>
    /// The template of a key, or empty with one error naming the key and the known ones, so a
    /// level that names a missing template loads without that object instead of failing.
    /// </summary>
    public static ObjectTemplate? Find(Registry<ObjectTemplate> registry, string key, string? source = null)
    {
        ArgumentNullException.ThrowIfNull(registry);
        if (registry.TryGet(key, out var template)) return template;
        Log.Error(string.Format("{0}No template is registered under \"{1}\"; the object is left out.", source == null ? string.Empty : source + ": ", key));
        return null;
    }
}
