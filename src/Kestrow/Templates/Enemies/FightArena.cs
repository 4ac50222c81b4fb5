using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.Systems;
using Kestrow.Templates.Scenes;
using Kestrow.Utilities;
using Tollmark.Modules.Pool;

namespace Kestrow.Templates;

/// <summary>
/// The gravity-gun lane made a fight: the fight's systems and templates, the object pool, the
/// player's view on the character controller, and a route of shooting points with enemies and
/// props placed by the caller. For the performance suite, window tests and demos; the game's
/// own levels come from level files.
/// </summary>
public sealed class FightArena
{
    private FightArena(GravityGunScene lane, Registry<ObjectTemplate> templates, SpawnPool pool)
    {
        Lane = lane;
        Templates = templates;
        Pool = pool;
    }

    public GravityGunScene Lane { get; }

    public Registry<ObjectTemplate> Templates { get; }

    public SpawnPool Pool { get; }

    public SceneObject Route { get; private set; } = null!;

    /// <summary>Points of the route, in order, each with the enemies and props placed under it.</summary>
    public List<CShootingPoint> Points { get; } = [];

    public bool IsReady => Lane.IsReady && Tollmark.Core.ManagersCore.Managers.Resolve<MPool>() != null;

    public ESExplosionBarrel Barrels => Lane.SystemsHost.GetScript<ESExplosionBarrel>()!;

    /// <summary>
    /// Builds the lane with the route: for each point its shooting position (facing −Z), the
    /// enemies at their places and the props by template key.
    /// </summary>
    public static FightArena Build(EngineRuntime runtime, IReadOnlyList<(Vector3 Position, Vector3[] Enemies, (string Key, Vector3 At)[] Props)> route)
    {
        ArgumentNullException.ThrowIfNull(route);
        var templates = new Registry<ObjectTemplate>();
        FightTemplates.Register(templates);
        SpawnPool? pool = null;
        CShootingPoint[]? points = null;
        SceneObject? container = null;
        var lane = GravityGunScene.Build(runtime, populate: scene =>
        {
            // The world manager stands on the saved data: without it, it never registers.
            if (Tollmark.Core.ManagersCore.Managers.Resolve<MData>() == null && Engine.Core.Scenes.FindObjectOfType<MData>(includeInactive: true) == null)
                new SceneObject("MData").AddScript<MData>();
            var poolHost = new SceneObject("Pool");
            pool = poolHost.AddScript<SpawnPool>();
            var mpool = new SceneObject("MPool").AddScript<MPool>();
            mpool.Pool = pool;
            FightTemplates.AddPrePlayed(mpool, templates);
            var trail = templates.Get(EffectTemplates.BlastTrailKey);
            pool.Prewarm(trail, FightTemplates.BlastTrailsPrewarmed);
            foreach (var type in FightSystems.All) scene.SystemsHost.AddScript(type);
            scene.SystemsHost.GetScript<ESHitEffect>()!.Template = templates.Get(EffectTemplates.HitKey);
            scene.SystemsHost.GetScript<ESExplosionBarrel>()!.TrailTemplate = trail;

            container = new SceneObject("ShootingPoints");
            points = new CShootingPoint[route.Count];
            for (var i = 0; i < route.Count; i++)
            {
                var o = new SceneObject("ShootingPoint " + i, container.Transform);
                var position = new SceneObject("ShootingPosition", o.Transform);
                position.Transform.Position = route[i].Position;
                var enemies = new SceneObject("Enemies", o.Transform);
                var props = new SceneObject("Props", o.Transform);
                foreach (var at in route[i].Enemies) templates.Get(EnemyTemplate.Key).Instantiate(at, Rotations.Euler(0f, 180f, 0f), enemies.Transform);
                foreach (var (key, at) in route[i].Props) templates.Get(key).Instantiate(at, Quaternion.Identity, props.Transform);
                var sp = o.AddScript<CShootingPoint>();
                sp.ShootingPosition = position.Transform;
                sp.EnemiesParent = enemies.Transform;
                sp.GravitatableObjectsParent = props.Transform;
                points[i] = sp;
            }

            container.AddScript<ShootingPointsContainer>();
        });
        var arena = new FightArena(lane, templates, pool!) { Route = container! };
        arena.Points.AddRange(points!);
        return arena;
    }

    /// <summary>What loading the level does for the route: the world's player and the level loaded (the route binds a frame later).</summary>
    public void LoadLevel()
    {
        Lane.StartPlaying();
        Lane.World.LevelLoaded.Value = true;
    }
}
