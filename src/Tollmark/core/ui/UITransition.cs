using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI.Manager;
using Tollmark.Utilities;

namespace Tollmark.Core.UI;

/// <summary>
/// A full-screen effect covering a change of window (or a piece of work without one). It never
/// shows or hides windows itself: it fires <see cref="CloseCurrentWindow"/> when the window
/// being left is to close and <see cref="OpenNextWindow"/> when the next one is to open, and
/// awaits the caller's work while the screen is covered. Concrete transitions decide the order
/// of the three and how the screen is covered.
/// </summary>
public abstract class UITransition : MBWithLog
{
    public readonly Signal CloseCurrentWindow = new();
    public readonly Signal OpenNextWindow = new();

    private UIWindow? _currentWindow;
    private UIWindow? _nextWindow;
    private Canvas? _canvas;
    private CanvasGroup? _canvasGroup;
    private GraphicRaycaster? _graphicRaycaster;
    private int _playsRunning;

    /// <summary>The window being left during the current play (null when none was current).</summary>
    protected UIWindow? CurrentWindow => _currentWindow;

    /// <summary>The window being entered during the current play.</summary>
    protected UIWindow? NextWindow => _nextWindow;

    /// <summary>The transition's canvas group, for the concrete effect.</summary>
    protected CanvasGroup CG => _canvasGroup ??= UIComponents.Require(SceneObject).Group;

    /// <summary>Drawn now (a play is running).</summary>
    public bool IsDrawn => _canvas != null && _canvas.Enabled;

    /// <summary>
    /// Plays once; called by the UI manager. <paramref name="currentWindow"/> may be null, and is
    /// <paramref name="nextWindow"/> itself when no window changes. The transition is drawn and
    /// takes every touch while it plays, and is hidden again when the last running play ends,
    /// also when it fails, so a failed effect never leaves the screen covered.
    /// </summary>
    public async Task PlayTransition(UIWindow? currentWindow, UIWindow? nextWindow, Func<Task>? taskToAwait)
    {
        if (_canvas == null) CacheComponents();
        BeforeStart();
        UIComponents.SetShown(_canvas, _graphicRaycaster, true);
        _currentWindow = currentWindow;
        _nextWindow = nextWindow;
        _playsRunning++;
        try
        {
            await Transition(currentWindow, nextWindow, taskToAwait ?? (static () => Task.CompletedTask));
        }
        finally
        {
            if (--_playsRunning == 0)
            {
                // A transition stops taking touches before it stops drawing.
                if (_graphicRaycaster != null) _graphicRaycaster.Enabled = false;
                if (_canvas != null) _canvas.Enabled = false;
            }
        }
    }

    /// <summary>Puts the effect into its start state, before it becomes visible.</summary>
    protected virtual void BeforeStart()
    {
    }

    /// <summary>
    /// The effect: fires <see cref="CloseCurrentWindow"/> once and <see cref="OpenNextWindow"/>
    /// once and awaits <paramref name="taskToAwait"/> once, in the order this transition chooses.
    /// By default it does none of them.
    /// </summary>
    protected virtual Task Transition(UIWindow? currentWindow, UIWindow? nextWindow, Func<Task> taskToAwait) => Task.CompletedTask;

    /// <summary>The shown window-dependent panels that the next window does not list: they close with the current window.</summary>
    protected List<UIPanel> GetClosingPanels() => WindowDependentShownPanels(listedByNext: false);

    /// <summary>The shown window-dependent panels that the next window lists: they stay across the change.</summary>
    protected List<UIPanel> GetStayingPanels() => WindowDependentShownPanels(listedByNext: true);

    /// <summary>
    /// The registered panels of the next window's accompanying classes, in its order, that are
    /// not shown window-dependent panels (a shown panel of another kind is kept). Classes with no
    /// registered panel are skipped.
    /// </summary>
    protected List<UIPanel> GetOpeningPanels()
    {
        var result = new List<UIPanel>();
        var manager = Managers.Resolve<UIManager>();
        if (manager == null || _nextWindow == null) return result;
        foreach (var listed in _nextWindow.AccompanyingPanels)
        {
            if (manager.ResolveUIEntity(listed.GetType()) is not UIPanel panel) continue;
            if (panel is UIWindowDependentPanel && Contains(manager.ShowedPanels, panel)) continue;
            result.Add(panel);
        }

        return result;
    }

    protected override void OnCreated() => CacheComponents();

    private void CacheComponents() => (_canvas, _graphicRaycaster, _canvasGroup) = UIComponents.Require(SceneObject);

    private List<UIPanel> WindowDependentShownPanels(bool listedByNext)
    {
        var result = new List<UIPanel>();
        var manager = Managers.Resolve<UIManager>();
        if (manager == null) return result;
        foreach (var panel in manager.ShowedPanels)
        {
            if (panel is not UIWindowDependentPanel) continue;
            var listed = _nextWindow != null && UIManager.ListsClass(_nextWindow, panel.GetType());
            if (listed == listedByNext) result.Add(panel);
        }

        return result;
    }

    private static bool Contains(IReadOnlyList<UIPanel> panels, UIPanel panel)
    {
        for (var i = 0; i < panels.Count; i++)
            if (ReferenceEquals(panels[i], panel)) return true;
        return false;
    }
}
