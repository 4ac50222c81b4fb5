using System.Collections;

namespace Kestrow.AppCore;

/// <summary>
/// The loader scene's script: animates "Loading" with one to three dots, loads the main scene
/// as the only scene while its own object survives the change, waits until the application is
/// initialised, fades its overlay out and removes itself.
/// </summary>
public sealed class AppLoader : SceneScript
{
    public const float DotsInterval = 0.3f;
    public const float FadeSeconds = 0.5f;

    private CanvasGroup? _cg;

    /// <summary>Authored: the label that shows "Loading" with its dots.</summary>
    public Text? LoadingText { get; set; }

    /// <summary>Authored: the scene the loader loads (the main scene).</summary>
    public string SceneToLoad { get; set; } = MainScene.SceneName;

    /// <summary>The text the label shows after <paramref name="step"/> changes (0 = the first): one, two, three dots, again.</summary>
    public static string LoadingTextAt(int step) => (step % 3) switch
    {
        0 => "Loading.",
        1 => "Loading..",
        _ => "Loading...",
    };

    protected override void OnEnabled()
    {
        StartRoutine(AnimateText());
        _cg = SceneObject.GetScript<CanvasGroup>();
        Sequence().Forget(this);
    }

    private IEnumerator AnimateText()
    {
        for (var i = 0; ; i++)
        {
            yield return Wait.Seconds(DotsInterval);
            if (LoadingText != null) LoadingText.Value = LoadingTextAt(i);
        }
    }

    private async Task Sequence()
    {
        await Frames.NextFrame();
        SceneObject.MarkSurviveSceneLoads();
        Scenes.Load(SceneToLoad);
        await Frames.NextFrame();
        await Frames.WaitUntil(static () => AppCore.AppInitialized.Value);
        _cg?.TweenAlpha(0f, FadeSeconds);
        await Frames.Delay(FadeSeconds);
        SceneObject.Destroy(SceneObject);
    }
}
