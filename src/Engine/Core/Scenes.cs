/*
 * Forwards each call to the scene manager of the current engine runtime, which is looked up afresh
 * each time, so nothing is cached here and a replaced runtime takes effect at the next call.
 */
namespace Engine.Core;

/// <summary>Static access to the running application's <see cref="SceneManager"/>.</summary>
public static class Scenes
{
    private static SceneManager M => EngineRuntime.Current.Scenes;

    public static Scene ActiveScene => M.ActiveScene;

    public static void Register(string name, Action<Scene> build) => M.Register(name, build);

    public static Scene Load(string name) => M.Load(name);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => M.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => M.FindObjectsOfType<T>(includeInactive);
}
