using System.Numerics;

namespace Kestrow.AppCore;

/// <summary>
/// The first scene: an opaque overlay with the animated "Loading" label, whose loader loads the
/// main scene and fades away once the application is initialised.
/// </summary>
public static class LoaderScene
{
    public const string SceneName = "Loader";

    public static readonly Color Background = Color.FromHex("#1B2838");
    public static readonly Color TextColor = Color.FromHex("#F4B942");

    /// <summary>Registers both scenes of the game and loads the loader: the game starts.</summary>
    public static void Start(EngineRuntime runtime, MainSceneOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(SceneName, static _ => Build());
        MainScene.Register(runtime, options);
        runtime.Scenes.Load(SceneName);
    }

    private static void Build()
    {
        // Drawn above every canvas of the main scene, so it covers the start-up until it fades.
        var canvas = UiObjects.CreateCanvas("Loader", matchWidthOrHeight: 0f, sortOrder: 1000);
        canvas.SceneObject.GetScript<CanvasScaler>()!.ReferenceResolution = new Vector2(1080f, 1920f);
        canvas.SceneObject.AddScript<CanvasGroup>();
        var backdrop = UiObjects.CreateStretched(canvas.Transform, "Backdrop").With<Image>();
        backdrop.Color = Background;
        var label = UiObjects.CreateChild(canvas.Transform, "LoadingText", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 160f)).With<Text>();
        label.Value = "Loading";
        label.FontSize = 84f;
        label.Bold = true;
        label.Color = TextColor;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        canvas.SceneObject.AddScript<AppLoader>().LoadingText = label;
    }
}
