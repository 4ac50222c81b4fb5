using R3;
using Tollmark.Utilities;

namespace Tollmark.Core.UI.Manager;

public partial class UIManager
{
    /// <summary>
    /// Makes the registered window of class <typeparamref name="T"/> current, waiting up to 30
    /// seconds for its registration. The flag governs only the hiding of the previous window;
    /// the new one always opens with its animation.
    /// </summary>
    public async Task ShowWindow<T>(bool withPreviousWindowCloseAnimation) where T : UIWindow
    {
        var window = ResolveUIEntity<T>() ?? await ResolveUIEntityAsync<T>(DEFAULT_TIMEOUT);
        if (window != null) await ShowWindow(window, withPreviousWindowCloseAnimation);
    }

    /// <summary>Makes the window of class <typeparamref name="T"/> current behind the transition <paramref name="transitionKey"/>.</summary>
    public async Task ShowWindowWithTransition<T>(string transitionKey, Func<Task>? taskToAwait) where T : UIWindow
    {
        var window = await ResolveUIEntityAsync<T>(DEFAULT_TIMEOUT);
        if (window != null) await ShowWindowWithTransition(window, transitionKey, taskToAwait);
    }

    /// <summary>Hides the current window (awaited), hides the window-dependent panels <paramref name="window"/> does not list, and opens <paramref name="window"/> with its animation.</summary>
    public async Task ShowWindow(UIWindow window, bool withAnimation)
    {
        ArgumentNullException.ThrowIfNull(window);
        var current = _currentWindow.Value;
        if (current != null) await HideWindowBase(current, withAnimation);
        HidePanelsNotListedBy(window);
        await OpenWindowBase(window, true);
    }

    /// <summary>Closes <paramref name="window"/> if it is on top of the stack; the window below (if any) becomes current again.</summary>
    public async Task HideWindow(UIWindow window, bool withAnimation)
    {
        ArgumentNullException.ThrowIfNull(window);
        if (_windowsStack.Count == 0 || _windowsStack.Peek() != window)
        {
            LogWarning(string.Format("Couldn't hide {0} window. It is not opened.", window.GetType().FullName));
            return;
        }

        _windowsStack.Pop();
        await HideWindowBase(window, withAnimation);
        if (_windowsStack.Count == 0)
        {
            _currentWindow.Value = null;
            HideAllWindowDependentPanels();
            return;
        }

        ReopenWindow(_windowsStack.Peek()).RunParallel();
    }

    /// <summary>Closes the window on top of the stack.</summary>
    public async Task HideCurrentWindow(bool withAnimation)
    {
        if (_windowsStack.Count == 0)
        {
            LogWarning("Nothing to hide. There is no open window.");
            return;
        }

        await HideWindow(_windowsStack.Peek(), withAnimation);
    }

    /// <summary>Starts closing the top window and hiding every shown panel, all without animation.</summary>
    public void HideAllUI()
    {
        HideCurrentWindow(false).RunParallel();
        HideAllPanels();
    }

    /// <summary>
    /// Makes <paramref name="windowToOpen"/> current behind the transition <paramref name="transitionKey"/>:
    /// the current window and the panels that leave with it close, without animation, when the
    /// transition fires its close signal; the new window opens, with its animation and its
    /// panels, when it fires its open signal. An unknown key shows the window without transition.
    /// </summary>
    public async Task ShowWindowWithTransition(UIWindow windowToOpen, string transitionKey, Func<Task>? taskToAwait)
    {
        ArgumentNullException.ThrowIfNull(windowToOpen);
        if (!TryGetTransition(transitionKey, out var transition))
        {
            await ShowWindow(windowToOpen, true);
            return;
        }

        var current = _currentWindow.Value;
        var toClose = WindowDependentPanelsToClose(windowToOpen);
        using var play = new DisposableBag();
        transition.CloseCurrentWindow.Take(1).Subscribe(_ =>
        {
            if (current != null) HideWindowBase(current, false).RunParallel();
            HidePanelsLastFirst(toClose);
        }).AddTo(play);
        transition.OpenNextWindow.Take(1).Subscribe(_ => OpenWindowBase(windowToOpen, true).RunParallel()).AddTo(play);
        await transition.PlayTransition(current, windowToOpen, taskToAwait);
    }

    /// <summary>Plays a transition over the current window without changing windows (the transition's signals are not listened to).</summary>
    public async Task ShowTransition(string transitionKey, Func<Task>? taskToAwait)
    {
        if (!TryGetTransition(transitionKey, out var transition)) return;
        var current = _currentWindow.Value;
        await transition.PlayTransition(current, current, taskToAwait);
    }

    /// <summary>Framework-internal: shows a window or a panel (anything else is refused with an error).</summary>
    public async Task ShowUIEntityInternal(UIEntity entity, bool withAnimation)
    {
        ArgumentNullException.ThrowIfNull(entity);
        switch (entity)
        {
            case UIWindow window: await ShowWindow(window, withAnimation); break;
            case UIPanel panel: await ShowPanel(panel, withAnimation); break;
            default: RefuseEntity(entity); break;
        }
    }

    /// <summary>Framework-internal: hides a window or a panel (anything else is refused with an error).</summary>
    public async Task HideUIEntityInternal(UIEntity entity, bool withAnimation)
    {
        ArgumentNullException.ThrowIfNull(entity);
        switch (entity)
        {
            case UIWindow window: await HideWindow(window, withAnimation); break;
            case UIPanel panel: await HidePanel(panel, withAnimation); break;
            default: RefuseEntity(entity); break;
        }
    }

    private void RefuseEntity(UIEntity entity) =>
        LogError(string.Format("[{0}] {1} is neither UIWindow nor UIPanel!", entity.Name, entity.GetType().FullName));

    private bool TryGetTransition(string transitionKey, out UITransition transition)
    {
        if (transitionKey != null && _availableTransitions.TryGetValue(transitionKey, out transition!)) return true;
        LogError("Transition with key=" + "\"" + transitionKey + "\"" + " not found in UIConfig!");
        transition = null!;
        return false;
    }

    /// <summary>Starts showing the window's panels by class, pushes it, makes it current and shows it.</summary>
    private async Task OpenWindowBase(UIWindow window, bool withAnimation)
    {
        ShowAccompanyingPanels(window, withAnimation);
        _windowsStack.Push(window);
        _currentWindow.Value = window;
        await window.ShowInternal(withAnimation);
    }

    private static Task HideWindowBase(UIWindow window, bool withAnimation) => window.HideInternal(withAnimation);

    /// <summary>The window now on top becomes current again without being pushed a second time.</summary>
    private async Task ReopenWindow(UIWindow window)
    {
        HidePanelsNotListedBy(window);
        ShowAccompanyingPanels(window, true);
        _currentWindow.Value = window;
        await window.ShowInternal(true);
    }

    private void ShowAccompanyingPanels(UIWindow window, bool withAnimation)
    {
        var panels = window.AccompanyingPanels;
        for (var i = 0; i < panels.Count; i++) ShowPanel(panels[i].GetType(), withAnimation).RunParallel();
    }
}
