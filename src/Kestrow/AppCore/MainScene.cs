using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.AppOperations;
using Kestrow.Components;
using Kestrow.Levels;
using Kestrow.Systems;
using Kestrow.UI;
using Tollmark.Core.OperationsCore;
using Tollmark.Core.UI.Manager;

namespace Kestrow.AppCore;

/// <summary>
/// The main scene "MainScene", as an editor would hold it: sky, light and fog, the camera rig,
/// the operations object, every manager and system of the game, the UI root with its manager,
/// the start-up switch and the application core. Each feature adds its managers and systems in
/// the marked places of <see cref="AddManagers"/> and <see cref="AddSystems"/>.
/// </summary>
public static class MainScene
{
    public const string SceneName = "MainScene";

    /// <summary>Authored start-up switch of the scene's <see cref="AppParameters"/>.</summary>
    public const bool LoadLevelInMenu = true;

    /// <summary>Registers the scene for this run, as authored or with <paramref name="options"/> (tools and tests).</summary>
    public static void Register(EngineRuntime runtime, MainSceneOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        options ??= new MainSceneOptions();
        runtime.Scenes.Register(SceneName, _ => Build(options));
    }

    private static void Build(MainSceneOptions options)
    {
        var loader = options.Loader ?? EngineRuntime.Current.GetService<AssetService>().Configs;
        var configs = GameContent.Load(loader);

        BuildEnvironment();
        var rig = BuildCameraRig();
        BuildOperations();
        var managers = new SceneObject("Managers");
        AddManagers(managers, configs, rig);
        options.AddManagers?.Invoke(managers);
        AddSystems(new SceneObject("Systems"));
        BuildUI();
        if (AppLaunchSettings.WatchedLevelsFolder is { } watched) LevelWatch.Create(watched, loader);

        var app = new SceneObject("App");
        app.AddScript<AppParameters>().LoadLevelInMenuAuthored = options.LoadLevelInMenu;
        app.AddScript<AppCore>();
    }

    private static void AddManagers(SceneObject root, GameConfigs configs, CameraRig rig)
    {
        // --- flow ---
        root.AddScript<MConfig>().SetConfigs(configs.Dev, configs.Core, configs.Camera, configs.Levels);
        root.AddScript<MData>();
        root.AddScript<MWorld>();
        root.AddScript<MGame>();
        root.AddScript<MDynamicDifficulty>().SetConfig(configs.DynamicDifficulty);

        // --- gameplay ---
        root.AddScript<MCamera>().SetCameras(rig.Camera, rig.MainCam, rig.DeathCam);
        root.AddScript<MPlayerAim>();
        // --- play's answer: hit-stops and slow motion ---
        root.AddScript<MTimeEffects>();

        // --- fight: the pool the blasts and hits come from ---
        Kestrow.Templates.FightTemplates.AddPool(root, Assets.Registry<ObjectTemplate>());

        // --- services (ads, analytics, sound, vibrations, colour schemes) ---
        ServiceManagers.Build(root.Transform);
        GlowEffect.AddTo(rig.Camera);
    }

    private static void AddSystems(SceneObject root)
    {
        // Systems marked for automatic registration attach themselves when the scene loads;
        // the ones a feature adds by hand go here.
        // --- gameplay ---
        Kestrow.Templates.GameLayers.Apply();
        Kestrow.Systems.GameplaySystems.AddTo(root);

        // --- fight ---
        Kestrow.Systems.FightSystems.AddTo(root);
        // --- services: sounds and glow of play ---
        Kestrow.Systems.FeedbackSystems.AddTo(root);
        root.AddScript<CSColorSchemePictureColor>();
        root.AddScript<CSColorSchemePictureSprite>();
    }

    private static void BuildOperations()
    {
        var operations = new SceneObject("Operations");
        operations.AddScript<PreloadOperation>();
        operations.AddScript<OpenMainMenuOperation>();
        operations.AddScript<OnLevelLoadedOperation>();
        operations.AddScript<OnGameplayStartOperation>();
        operations.AddScript<OnGameplayFinishOperation>();
        operations.AddScript<ShowRateUsOperation>();
        operations.AddScript<Operations>();
    }

    private static void BuildUI()
    {
        var canvas = UiObjects.CreateCanvas("MainCanvas", matchWidthOrHeight: 0f, sortOrder: 0);
        canvas.SceneObject.GetScript<CanvasScaler>()!.ReferenceResolution = new Vector2(1080f, 1920f);
        var manager = canvas.SceneObject.AddScript<UIManager>();
        manager.UIConfig = GameUIConfig.Create();
        manager.StartFaded = true;
        manager.StartFadeColor = Color.Black;

        // --- screens: the touch surface under the UI, with the input module ---
        UIInputSurface.Create();

        // --- saved data: the notice shown while progress cannot be saved ---
        UISaveNotice.Create();
    }

    private static void BuildEnvironment() => new Kestrow.Templates.Scenes.OutdoorLook(
        Sky: LevelPalette.Sky,
        Horizon: LevelPalette.Horizon,
        FogStart: 25f,
        FogEnd: 90f,
        AmbientSky: new Color(0.58f, 0.66f, 0.76f),
        AmbientGround: new Color(0.42f, 0.40f, 0.37f),
        ShadowDistance: 40f,
        SunDirection: new Vector3(0.4f, -1f, -0.5f),
        SunIntensity: 0.85f,
        SunShadowStrength: 0.5f).Apply("Main Sky");

    // The gameplay rig: the main view behind and above the player looking down the route, the
    // death view ahead of the player looking back at them.
    private static CameraRig BuildCameraRig()
    {
        var (camera, main, death) = Kestrow.Templates.CameraRigBuilder.BuildCameras();
        return new CameraRig(camera, main, death);
    }

    private sealed record CameraRig(Camera Camera, VirtualCamera MainCam, VirtualCamera DeathCam);
}
