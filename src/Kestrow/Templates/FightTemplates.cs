namespace Kestrow.Templates;

/// <summary>The fight's object templates under the keys level files use.</summary>
public static class FightTemplates
{
    /// <summary>Blast trails the pool holds from the start (a blast rarely throws more bodies).</summary>
    public const int BlastTrailsPrewarmed = 16;

    /// <summary>Hit effects made up front: a hit shows for a second, and a fight's worst second has about this many.</summary>
    public const int HitsPrewarmed = 12;

    /// <summary>Explosions made up front: barrels set each other off, so a few blow within one blast's life.</summary>
    public const int ExplosionsPrewarmed = 4;

    /// <summary>
    /// Registers the enemy, the barrel (whose blast is the registered explosion), the breakable
    /// crate and vase, the movable obstacle and the two pooled effects. Keys already taken are
    /// replaced, so a second registration in one run is harmless.
    /// </summary>
    /// <summary>
    /// The object pool the fight's effects come from: a spawn pool and <c>MPool</c> on
    /// <paramref name="root"/>, pre-playing the registered explosion so the first blast builds
    /// nothing. Register the templates first.
    /// </summary>
    public static void AddPool(SceneObject root, Registry<ObjectTemplate> registry)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(registry);
        var pool = new SceneObject("SpawnPool", root.Transform).AddScript<SpawnPool>();
        var manager = root.AddScript<Tollmark.Modules.Pool.MPool>();
        manager.Pool = pool;
        AddPrePlayed(manager, registry);
        // A blast throws several bodies at once, each with a trail: enough of them made up front.
        if (registry.TryGet(EffectTemplates.BlastTrailKey, out var trail)) pool.Prewarm(trail, BlastTrailsPrewarmed);
    }

    /// <summary>
    /// Lists the fight's effects for the pool manager to play once when it starts, as many of
    /// each as a fight has out at once, so spawning them in play reuses instances and builds
    /// nothing (no particle storage, sounds or objects made mid-fight).
    /// </summary>
    public static void AddPrePlayed(Tollmark.Modules.Pool.MPool manager, Registry<ObjectTemplate> registry)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(registry);
        if (registry.TryGet(EffectTemplates.ExplosionKey, out var explosion))
            for (var i = 0; i < ExplosionsPrewarmed; i++) manager.FxsToPrePlay.Add(explosion);
        if (registry.TryGet(EffectTemplates.HitKey, out var hit))
            for (var i = 0; i < HitsPrewarmed; i++) manager.FxsToPrePlay.Add(hit);
    }

    public static void Register(Registry<ObjectTemplate> registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var explosion = EffectTemplates.Explosion();
        registry.Set(EffectTemplates.ExplosionKey, explosion);
        registry.Set(EffectTemplates.HitKey, EffectTemplates.Hit());
        registry.Set(EffectTemplates.BlastTrailKey, EffectTemplates.BlastTrail());
        registry.Set(EnemyTemplate.Key, EnemyTemplate.Create());
        registry.Set(BarrelTemplate.Key, BarrelTemplate.Create(explosion));
        registry.Set(BreakableTemplates.CrateKey, BreakableTemplates.Crate());
        registry.Set(BreakableTemplates.VaseKey, BreakableTemplates.Vase());
        registry.Set(MovableObstacleTemplate.Key, MovableObstacleTemplate.Create());
        registry.Set(ShootingPointTemplate.Key, ShootingPointTemplate.Create());
    }
}
