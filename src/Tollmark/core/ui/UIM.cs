using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI.Manager;

namespace Tollmark.Core.UI;

/// <summary>
/// Static access to the UI manager for game code (<c>UIM.ShowWindow&lt;UIWMain&gt;(true)</c>).
/// Each asynchronous call first awaits the manager's registration; when none comes (the
/// registry's time-out) the call does nothing more.
/// </summary>
public static class UIM
{
    public static async Task ShowWindow<T>(bool withPreviousWindowCloseAnimation) where T : UIWindow
    {
        var manager = await Managers.ResolveAsync<UIManager>();
        if (manager != null) await manager.ShowWindow<T>(withPreviousWindowCloseAnimation);
    }

    public static async Task ShowWindowWithTransition<T>(string transitionKey, Func<Task>? taskToAwait) where T : UIWindow
    {
        var manager = await Managers.ResolveAsync<UIManager>();
        if (manager != null) await manager.ShowWindowWithTransition<T>(transitionKey, taskToAwait);
    }

    public static async Task<T?> ResolveUIEntityAsync<T>(float timeOut) where T : UIEntity
    {
        var manager = await Managers.ResolveAsync<UIManager>();
        return manager == null ? null : await manager.ResolveUIEntityAsync<T>(timeOut);
    }

    public static async Task Fade(float duration)
    {
        var manager = await Managers.ResolveAsync<UIManager>();
        if (manager != null) await manager.Fade(duration);
    }

    public static async Task FadeOut(float duration)
    {
        var manager = await Managers.ResolveAsync<UIManager>();
        if (manager != null) await manager.FadeOut(duration);
    }

    /// <summary>Sets the fade colour at once; without a registered UI manager it logs an error and does nothing.</summary>
    public static void SetFadeColor(Color newColor)
    {
        var manager = Managers.Resolve<UIManager>();
        if (manager == null)
        {
            Log.Error("[MUI]: Action failed. UI Manager is not initialized yet.");
            return;
        }

        manager.SetFadeColor(newColor);
    }
}
