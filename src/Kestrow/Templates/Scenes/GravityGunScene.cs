using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.Configs;
using Kestrow.DataContainers;
using Kestrow.Systems;
using Kestrow.UI;
using Tollmark.Core.UI;
using Tollmark.Core.UI.Manager;
using Tollmark.Modules.Input;

namespace Kestrow.Templates.Scenes;

/// <summary>
/// A playable lane for the gravity gun: a floor with its navigation mesh, the player at one end
/// with the camera connected, the input module over the whole screen, the aim, camera and
/// vibration managers, the gameplay systems, and whatever bodies the caller places. Used by
/// tests, the performance suite and the window test; the game's own levels come from level files.
/// </summary>
public sealed class GravityGunScene
{
    public const float LaneHalfWidth = 7f;
    public const float LaneNear = 6f;
    public const float LaneFar = -40f;

    private GravityGunScene()
    {
    }

    public CoreConfig Core { get; private set; } = null!;

    public MInput Input { get; private set; } = null!;

    public MCamera Camera { get; private set; } = null!;

    public MPlayerAim Aim { get; private set; } = null!;

    public MWorld World { get; private set; } = null!;

    public MVibrations Vibrations { get; private set; } = null!;

    public CPlayer Player { get; private set; } = null!;

    public CGravityGun Gun => Player.SceneObject.GetScriptInChildren<CGravityGun>()!;

    public CGravityGunView GunView => Player.SceneObject.GetScriptInChildren<CGravityGunView>()!;

    public SceneObject SystemsHost { get; private set; } = null!;

    /// <summary>
    /// Builds the lane the way a scene loads (everything activated together). The player
    /// stands at the origin facing −Z; <paramref name="populate"/> adds bodies inside the same
    /// construction. Run frames afterwards until <see cref="IsReady"/> (managers register and
    /// systems initialise asynchronously).
    /// </summary>
    public static GravityGunScene Build(EngineRuntime runtime, CoreConfig? core = null, bool hands = false, Action<GravityGunScene>? populate = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var scene = new GravityGunScene { Core = core ?? DefaultCore() };
        GameLayers.Apply();
        using (runtime.Scenes.BeginConstruction())
        {
            BuildLight();
            BuildFloor();
            Navigation.Mesh = NavMesh.Build(
                new NavMeshBuildSource().AddWalkableRectangle(new Vector2(-LaneHalfWidth, LaneFar), new Vector2(LaneHalfWidth, LaneNear)),
                new NavMeshBuildSettings { AgentRadius = PlayerTemplate.AgentRadius });

            // The input module reads its own full-screen image, under the screens' canvas.
            var inputCanvas = UiObjects.CreateCanvas("InputCanvas", sortOrder: -10);
            var image = UiObjects.CreateStretched(inputCanvas.Transform, "InputImage").With<Image>();
            image.Color = Color.Clear;
            var canvas = UiObjects.CreateCanvas("MainCanvas");
            var ui = canvas.SceneObject.AddScript<UIManager>();
            var uiConfig = new UIConfig();
            uiConfig.UIEntities.Add(new UIEntityData { Template = AimPanelTemplate(), LoadAtStartUp = true });
            ui.UIConfig = uiConfig;
            ui.StartFaded = false;

            scene.Input = new SceneObject("MInput").AddScript<MInput>();
            scene.Input.InputImage = image;
            new SceneObject("MConfig").AddScript<MConfig>().SetConfigs(new DevConfig(), scene.Core, new CameraConfig { CameraOffset = Vector3.Zero, CameraRotationEulers = Vector3.Zero }, new LevelsConfig());
            new SceneObject("MData").AddScript<MData>();
            scene.World = new SceneObject("MWorld").AddScript<MWorld>();
            // The grab, the throw and impacts knock through the vibration manager, as in the game.
            scene.Vibrations = ServiceManagers.AddVibrations(ServiceManagers.LoadVibrationsConfig(runtime.GetService<AssetService>().Configs));
            scene.Camera = CameraRigBuilder.Build();
            scene.Aim = new SceneObject("MPlayerAim").AddScript<MPlayerAim>();

            scene.SystemsHost = new SceneObject("Systems");
            GameplaySystems.AddTo(scene.SystemsHost);

            var player = PlayerTemplate.Create(hands).Instantiate(Vector3.Zero, Quaternion.Identity);
            scene.Player = player.GetScript<CPlayer>()!;
            populate?.Invoke(scene);
        }

        return scene;
    }

    /// <summary>The gameplay settings of the lane: hold-to-grab, the aim hitting level geometry and grabbable bodies.</summary>
    public static CoreConfig DefaultCore() => new()
    {
        AimLM = GameLayers.AimMask,
        RagdollLM = GameLayers.RagdollMask,
        SpikeWallsLM = GameLayers.SpikeWallsMask,
    };

    /// <summary>True once every manager has registered and every gameplay system has initialised.</summary>
    public bool IsReady
    {
        get
        {
            if (Tollmark.Core.ManagersCore.Managers.Resolve<MPlayerAim>() == null) return false;
            if (Tollmark.Core.ManagersCore.Managers.Resolve<MVibrations>() == null) return false;
            foreach (var script in SystemsHost.Scripts)
                if (script is Tollmark.Core.ECS.BaseSystem { Initialized.CurrentValue: false }) return false;
            return true;
        }
    }

    /// <summary>What the level-loaded and gameplay-start steps do: the world's player, the camera on it, the route's first stop, the aim reset and enabled.</summary>
    public void StartPlaying()
    {
        World.Player.Value = Player;
        Camera.ConnectToPlayer(Player.SceneObject.GetScript<CPlayerCam>()!);
        Camera.MainCam?.SnapToTarget();
        Aim.ResetAim();
        Aim.DisableAim();
        RoundData.CurrentPlayerPathTargetT.Value = null;
        Aim.EnableAim();
    }

    /// <summary>A crate at a place on the lane.</summary>
    public static CGravitatable Crate(Vector3 position) =>
        CrateTemplate.Create().Instantiate(position, Quaternion.Identity).GetScript<CGravitatable>()!;

    /// <summary>A ragdoll dummy at a place on the lane, facing the player.</summary>
    public static CGravitatable Dummy(Vector3 position) =>
        RagdollDummyTemplate.Create().Instantiate(position, Rotations.Euler(0f, 180f, 0f)).GetScript<CGravitatable>()!;

    private static ObjectTemplate AimPanelTemplate() => new(nameof(UIPAim), root =>
    {
        UiObjects.RequireRect(root).Stretch();
        root.AddScript<UIPAim>();
    });

    private static void BuildLight() => new OutdoorLook(
        Sky: Color.FromHex("#4A90E2"),
        Horizon: Color.FromHex("#CFE0EE"),
        FogStart: 30f,
        FogEnd: 110f,
        AmbientSky: new Color(0.55f, 0.62f, 0.72f),
        AmbientGround: new Color(0.42f, 0.39f, 0.36f),
        ShadowDistance: 40f,
        SunDirection: new Vector3(0.4f, -1f, -0.3f),
        SunIntensity: 0.85f,
        SunShadowStrength: 0.5f).Apply("Lane Sky");

    private static void BuildFloor()
    {
        var level = new SceneObject("Level");
        var length = LaneNear - LaneFar;
        var floor = new SceneObject("Floor", level.Transform);
        floor.Transform.Position = new Vector3(0f, 0f, (LaneNear + LaneFar) / 2f);
        MeshRenderer.Add(floor, Mesh.Plane(new Vector2(LaneHalfWidth * 2f + 2f, length + 2f), 8), TemplateLook.Lit(Color.FromHex("#CDB78F"), 0.15f, 0.03f)).CastShadows = false;
        // A thick slab, so a fast body cannot pass through the floor in one step.
        var slab = new SceneObject("FloorCollider", level.Transform);
        slab.Transform.Position = new Vector3(0f, -1f, (LaneNear + LaneFar) / 2f);
        slab.AddScript<BoxCollider>().Size = new Vector3(LaneHalfWidth * 2f + 20f, 2f, length + 20f);
        var wallMaterial = TemplateLook.Lit(Color.FromHex("#9CC987"), 0.1f, 0.02f);
        foreach (var side in new[] { -1f, 1f })
        {
            var wall = new SceneObject("SideWall", level.Transform);
            wall.Transform.Position = new Vector3(side * (LaneHalfWidth + 0.5f), 0.5f, (LaneNear + LaneFar) / 2f);
            wall.AddScript<BoxCollider>().Size = new Vector3(1f, 1f, length);
            MeshRenderer.Add(wall, Mesh.Box(new Vector3(1f, 1f, length)), wallMaterial);
        }
    }
}
