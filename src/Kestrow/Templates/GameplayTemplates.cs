/*
 * Fills a registry with the player, gravity gun, crate, dummy and spike wall templates, the player
 * and gun each in a plain and a hands variant under separate keys.
 */
namespace Kestrow.Templates;

/// <summary>Registers the gameplay templates under the keys level files use.</summary>
public static class GameplayTemplates
{
    public static void Register(Registry<ObjectTemplate> registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Set(TemplateKeys.Player, PlayerTemplate.Create(hands: false));
        registry.Set(TemplateKeys.PlayerWithHands, PlayerTemplate.Create(hands: true));
        // GunBuilder makes its own object under the spawned root, so its return value can be
        // dropped here.
        registry.Set(TemplateKeys.GravityGun, new ObjectTemplate(TemplateKeys.GravityGun, root => GunBuilder.Build(root.Transform, hands: false)));
        registry.Set(TemplateKeys.GravityGunHands, new ObjectTemplate(TemplateKeys.GravityGunHands, root => GunBuilder.Build(root.Transform, hands: true)));
        registry.Set(TemplateKeys.Crate, CrateTemplate.Create());
        registry.Set(TemplateKeys.RagdollDummy, RagdollDummyTemplate.Create());
        registry.Set(TemplateKeys.SpikeWall, SpikeWallTemplate.Create());
    }
}
