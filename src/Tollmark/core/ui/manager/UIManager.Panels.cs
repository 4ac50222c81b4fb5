using Tollmark.Utilities;

namespace Tollmark.Core.UI.Manager;

public partial class UIManager
{
    /// <summary>Shows the registered panel of class <typeparamref name="T"/>, waiting up to 30 seconds for its registration.</summary>
    public Task ShowPanel<T>(bool withAnimation) where T : UIPanel => ShowPanel(typeof(T), withAnimation);

    /// <summary>Shows the registered panel of class <paramref name="panelType"/>, waiting up to 30 seconds for its registration.</summary>
    public async Task ShowPanel(Type panelType, bool withAnimation)
    {
        if (ResolveUIEntity(panelType) is UIPanel registered)
        {
            await ShowPanel(registered, withAnimation);
            return;
        }

        if (await ResolveUIEntityAsync(panelType, DEFAULT_TIMEOUT) is UIPanel panel) await ShowPanel(panel, withAnimation);
    }

    /// <summary>Shows <paramref name="panel"/> unless it is shown already (then nothing happens, no animation restarts).</summary>
    public async Task ShowPanel(UIPanel panel, bool withAnimation)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (_showedPanels.Contains(panel)) return;
        _showedPanels.Add(panel);
        await panel.ShowInternal(withAnimation);
    }

    /// <summary>Hides <paramref name="panel"/> if it is shown.</summary>
    public async Task HidePanel(UIPanel panel, bool withAnimation)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (!_showedPanels.Remove(panel)) return;
        await panel.HideInternal(withAnimation);
    }

    /// <summary>Starts hiding every shown panel without animation, the most recently shown first.</summary>
    public void HideAllPanels()
    {
        var snapshot = _showedPanels.ToArray();
        for (var i = snapshot.Length - 1; i >= 0; i--) HidePanel(snapshot[i], false).RunParallel();
    }

    /// <summary>Starts hiding every shown window-dependent panel without animation, the most recently shown first.</summary>
    public void HideAllWindowDependentPanels() => HidePanelsNotListedBy(null);

    /// <summary>
    /// Starts hiding, without animation and from the last shown to the first, the shown
    /// window-dependent panels whose class <paramref name="window"/> does not list (all of them
    /// for no window).
    /// </summary>
    private void HidePanelsNotListedBy(UIWindow? window) => HidePanelsLastFirst(WindowDependentPanelsToClose(window));

    private List<UIPanel> WindowDependentPanelsToClose(UIWindow? window)
    {
        var result = new List<UIPanel>();
        foreach (var panel in _showedPanels)
            if (panel is UIWindowDependentPanel && (window == null || !ListsClass(window, panel.GetType()))) result.Add(panel);
        return result;
    }

    private void HidePanelsLastFirst(List<UIPanel> panels)
    {
        for (var i = panels.Count - 1; i >= 0; i--) HidePanel(panels[i], false).RunParallel();
    }
}
