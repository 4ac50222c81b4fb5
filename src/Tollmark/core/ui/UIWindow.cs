using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI.Manager;

namespace Tollmark.Core.UI;

/// <summary>
/// A full screen. At most one window is current; opening one shows its accompanying panels
/// and hides the window-dependent panels it does not list.
/// </summary>
public abstract class UIWindow : UIEntity
{
    private readonly List<UIPanel> _accompanyingPanels = [];

    /// <summary>
    /// The panels that belong to this window, identified by their concrete class: the UI manager
    /// resolves the live panel of each class. An entry may be a stand-in (a panel instance on no
    /// object, as <see cref="AddAccompanyingPanel{T}"/> makes) rather than the live panel.
    /// </summary>
    public IReadOnlyList<UIPanel> AccompanyingPanels => _accompanyingPanels;

    /// <summary>Authoring: lists the panel class <typeparamref name="T"/> among this window's panels.</summary>
    public void AddAccompanyingPanel<T>() where T : UIPanel, new() => _accompanyingPanels.Add(new T());

    /// <summary>Authoring: lists the class of <paramref name="panel"/> among this window's panels.</summary>
    public void AddAccompanyingPanel(UIPanel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _accompanyingPanels.Add(panel);
    }

    /// <summary>Makes this window current behind the transition registered under <paramref name="transitionKey"/>; <paramref name="taskToAwait"/> runs while the screen is covered.</summary>
    public async Task ShowWithTransition(string transitionKey, Func<Task>? taskToAwait)
    {
        var manager = Managers.Resolve<UIManager>() ?? await Managers.ResolveAsync<UIManager>();
        if (manager == null) return;
        await manager.ShowWindowWithTransition(this, transitionKey, taskToAwait);
    }
}
