using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.Configs;
using Kestrow.Systems;
using Kestrow.Templates;
using R3;
using Tollmark.Modules.Pool;

namespace Kestrow.Tests.Enemies;

/// <summary>
/// A headless fight: a 40 × 40 m floor with its navigation mesh, the world, configuration,
/// pool and vibration managers, the movement and ragdoll systems and every fight system, the fight's
/// templates, and helpers to spawn enemies, props, a player and run simulated time.
/// </summary>
internal sealed class FightScene : IDisposable
{
    /// <summary>
    /// Half the floor's side, used for both the collider and the walkable rectangle so that the two
    /// cover the same ground, from -20 to 20.
    /// </summary>
    public const float Half = 20f;

    public FightScene(float onPointFinishedDelay = 1f, bool development = true)
    {
        Host = new HeadlessHost(new EngineOptions { IsDevelopmentBuild = development });
        GameLayers.Apply();
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -1f, 0f);
        floor.AddScript<BoxCollider>().Size = new Vector3(2f * Half, 2f, 2f * Half);
        Navigation.Mesh = NavMesh.Build(new NavMeshBuildSource().AddWalkableRectangle(new Vector2(-Half), new Vector2(Half)), new NavMeshBuildSettings { AgentRadius = 0.3f });

        Templates = new Registry<ObjectTemplate>();
        FightTemplates.Register(Templates);
        Config = new CoreConfig { RagdollLM = GameLayers.RagdollMask.Value, OnPointFinishedDelay = onPointFinishedDelay };
        using (Host.Runtime.Scenes.BeginConstruction())
        {
            var managers = new SceneObject("Managers");
            managers.AddScript<MData>();
            World = managers.AddScript<MWorld>();
            // Blasts and thrown bodies knock through the vibration manager, as in the game.
            Vibrations = ServiceManagers.AddVibrations(ServiceManagers.LoadVibrationsConfig(Host.Runtime.GetService<AssetService>().Configs), managers.Transform);
            managers.AddScript<MConfig>().SetConfigs(new DevConfig(), Config, new CameraConfig { CameraOffset = Vector3.Zero, CameraRotationEulers = Vector3.Zero }, new LevelsConfig());
            var poolObject = new SceneObject("Pool");
            Pool = poolObject.AddScript<SpawnPool>();
            managers.AddScript<MPool>().Pool = Pool;
            // As the game's pool: blast trails come only from those made up front.
            Pool.Prewarm(Templates.Get(EffectTemplates.BlastTrailKey), FightTemplates.BlastTrailsPrewarmed);
            Systems = new SceneObject("Systems");
            foreach (var type in SupportSystems) Systems.AddScript(type);
            foreach (var type in FightSystems.All) Systems.AddScript(type);
            Systems.GetScript<ESHitEffect>()!.Template = Templates.Get(EffectTemplates.HitKey);
            Systems.GetScript<ESExplosionBarrel>()!.TrailTemplate = Templates.Get(EffectTemplates.BlastTrailKey);
        }

        RunFrames(3);
    }

    /// <summary>The gameplay systems the fight stands on: agents' moves, the gun, grabbable bodies and ragdolls.</summary>
    public static readonly Type[] SupportSystems = GameplaySystems.All;

    public HeadlessHost Host { get; }

    public Registry<ObjectTemplate> Templates { get; }

    public CoreConfig Config { get; }

    public MWorld World { get; }

    public MVibrations Vibrations { get; }

    public SpawnPool Pool { get; }

    public SceneObject Systems { get; private set; }

    public float Time => Engine.Core.Time.TimeSinceStart;

    public T System<T>()
        where T : Engine.Core.SceneScript => Systems.GetScript<T>()!;

    public SceneObject Spawn(string key, Vector3 at, float yaw = 0f, Transform? parent = null) =>
        Templates.Get(key).Instantiate(at, Rotations.Euler(0f, yaw, 0f), parent);

    public Enemy SpawnEnemy(Vector3 at, float yaw = 0f, Transform? parent = null) => new(Spawn(EnemyTemplate.Key, at, yaw, parent));

    /// <summary>A player standing at <paramref name="at"/>: a body on the navigation mesh that enemies run at, given to the world.</summary>
    public CPlayer SpawnPlayer(Vector3 at)
    {
        CPlayer player;
        using (Host.Runtime.Scenes.BeginConstruction())
        {
            var o = new SceneObject("Player");
            o.Transform.Position = at;
            var agent = o.AddScript<NavMeshAgent>();
            agent.Speed = 5f;
            agent.Radius = 0.4f;
            var movement = o.AddScript<CNMAMovement>();
            movement.NMAgent = agent;
            movement.PathReachedDist = CNMAMovement.DefaultPathReachedDist;
            o.AddScript<CPlayerMovement>();
            player = o.AddScript<CPlayer>();
        }

        World.Player.Value = player;
        return player;
    }

    /// <summary>
    /// A level's route: a container with one shooting point per entry (its shooting position
    /// facing −Z, its enemies and props under two parents), numbered and listed by the container.
    /// </summary>
    public Route BuildRoute(params RoutePoint[] points)
    {
        var route = new Route();
        using (Host.Runtime.Scenes.BeginConstruction())
        {
            var container = new SceneObject("ShootingPoints");
            for (var i = 0; i < points.Length; i++)
            {
                var o = new SceneObject("Point " + i, container.Transform);
                var position = new SceneObject("ShootingPosition", o.Transform);
                position.Transform.Position = points[i].Position;
                var enemies = new SceneObject("Enemies", o.Transform);
                var props = new SceneObject("Props", o.Transform);
                var sp = o.AddScript<CShootingPoint>();
                sp.ShootingPosition = position.Transform;
                sp.EnemiesParent = enemies.Transform;
                sp.GravitatableObjectsParent = props.Transform;
                var list = new List<Enemy>();
                // Enemies are spawned and listed in the order given, so route.Enemies[i][j] is the
                // one placed at points[i].Enemies[j].
                foreach (var at in points[i].Enemies) list.Add(SpawnEnemy(at, 0f, enemies.Transform));
                foreach (var (key, at) in points[i].Props) Spawn(key, at, 0f, props.Transform);
                route.Points.Add(sp);
                route.Enemies.Add(list);
            }

            // Added last, when all points are already its children, because it is this script that
            // numbers and lists them.
            container.AddScript<Kestrow.Utilities.ShootingPointsContainer>();
        }

        return route;
    }

    /// <summary>A loose ball (body, sphere, grab handle) at <paramref name="at"/>, thrown with <paramref name="velocity"/> unless told otherwise.</summary>
    public CGravitatable Ball(Vector3 at, Vector3 velocity, CGravitatable.State state = CGravitatable.State.Thrown, string name = "Ball")
    {
        CGravitatable g;
        using (Host.Runtime.Scenes.BeginConstruction())
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            var body = o.AddScript<RigidBody>();
            body.Mass = 3f;
            // Without gravity a thrown ball keeps a straight line, so a test can aim it by
            // position and velocity alone.
            body.UseGravity = false;
            var sphere = o.AddScript<SphereCollider>();
            sphere.Radius = 0.2f;
            g = o.AddScript<CGravitatable>();
            g.RB = body;
            g.Col = sphere;
        }

        g.CurrentState.Value = state;
        // Velocity is written after the state, so nothing that reacts to the state change can
        // overwrite the speed the caller asked for.
        g.RB!.Velocity = velocity;
        return g;
    }

    public void RunFrame() => Host.RunFrame();

    public void RunFrames(int count) => Host.RunFrames(count);

    /// <summary>
    /// Rounds up, so the simulated time is not cut short: with frames of 0.02, 0.05 seconds is 2.5
    /// frames and runs 3.
    /// </summary>
    public void RunSeconds(float seconds) => Host.RunFrames((int)MathF.Ceiling(seconds / Host.FrameTime));

    /// <summary>Runs until <paramref name="done"/> holds, at most <paramref name="maxSeconds"/> of game time; false if it never did.</summary>
    public bool RunUntil(Func<bool> done, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / Host.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            // The condition is tested before each frame, so one that already holds costs no time
            // and the scene stops at the first frame where it does.
            if (done()) return true;
            Host.RunFrame();
        }

        // The last frame has not been tested yet; without this check a condition met exactly at
        // the limit would be reported as a failure.
        return done();
    }

    public List<string> Messages(LogLevel level) => Host.LogCapture.Entries.Where(e => e.Level == level).Select(e => e.Message).ToList();

    public void Dispose() => Host.Dispose();
}

internal sealed record RoutePoint(Vector3 Position, Vector3[] Enemies, (string Key, Vector3 At)[] Props)
{
    /// <summary>
    /// Shorthand for a point without props, letting enemies be listed as plain arguments or passed
    /// as one array.
    /// </summary>
    public RoutePoint(Vector3 position, params Vector3[] enemies)
        : this(position, enemies, [])
    {
    }
}

/// <summary>
/// Two parallel lists, one entry per point: the enemies at an index belong to the shooting point at
/// the same index, so both must be filled together, as BuildRoute does.
/// </summary>
internal sealed class Route
{
    public List<CShootingPoint> Points { get; } = [];

    public List<List<Enemy>> Enemies { get; } = [];
}

/// <summary>An enemy spawned from its template, with its components at hand.</summary>
internal sealed class Enemy(SceneObject root)
{
    public SceneObject Root { get; } = root;

    /// <summary>
    /// Like the component properties below, this looks the script up on each access and holds no
    /// state of its own, so two handles on one root agree.
    /// </summary>
    public CEnemy Marker => Root.GetScript<CEnemy>()!;

    public CEnemyHealth Health => Root.GetScript<CEnemyHealth>()!;

    public CDamageReceiver Receiver => Root.GetScript<CDamageReceiver>()!;

    public CGravitatable Gravitatable => Root.GetScript<CGravitatable>()!;

    public CRagdoll Ragdoll => Root.GetScript<CRagdoll>()!;

    public CNMAMovement Movement => Root.GetScript<CNMAMovement>()!;

    public CEnemyMovement Chase => Root.GetScript<CEnemyMovement>()!;

    public CEnemyView View => Root.GetScript<CEnemyView>()!;

    public CEnemyFace Face => Root.GetScript<CEnemyFace>()!;

    public CActivation Activation => Root.GetScript<CActivation>()!;

    /// <summary>
    /// Reads the marker and not the health, because an enemy can be dead with full health, as after
    /// a throw.
    /// </summary>
    public bool IsDead => Marker.IsDead.Value;

    /// <summary>
    /// This is where the root stands; once the ragdoll has been let go, its bones may lie
    /// elsewhere.
    /// </summary>
    public Vector3 Position => Root.Transform.Position;
}
