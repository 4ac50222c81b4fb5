namespace Kestrow.Templates;

/// <summary>The fight's object templates under the keys level files use.</summary>
public static class FightTemplates
{
    /// <summary>Blast trails the pool holds from the start (a blast rarely throws more bodies).</summary>
    public const int BlastTrailsPrewarmed = 8;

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
        if (registry.TryGet(EffectTemplates.ExplosionKey, out var explosion)) manager.FxsToPrePlay.Add(explosion);
        // A blast throws several bodies at once, each with a trail: enough of them made up front.
        if (registry.TryGet(EffectTemplates.BlastTrailKey, out var trail)) pool.Prewarm(trail, BlastTrailsPrewarmed);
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
