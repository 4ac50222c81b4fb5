using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Settings shared by an element and everything below it: alpha (multiplied down the tree),
/// interactable (selectables below are disabled when false) and blocks-raycasts (nothing below
/// takes pointer hits when false). <see cref="IgnoreParentGroups"/> starts afresh from this group.
/// </summary>
public sealed class CanvasGroup : SceneScript
{
    // One list reused across calls, but never shared by two walks at once: a selectable's
    // transition may change another group (nested call), which then takes a list of its own.
    private static List<Selectable>? _spareList;
    private float _alpha = 1f;
    private bool _interactable = true;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            NotifySelectables();
        }
    }

    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    protected override void OnCreated() => UiObjects.RequireRect(SceneObject);

    protected override void OnEnabled()
    {
        SceneObject.Runtime.GetService<CanvasSystem>().MarkStructureChanged();
        NotifySelectables();
    }

    protected override void OnDisabled()
    {
        SceneObject.Runtime.TryGetService<CanvasSystem>()?.MarkStructureChanged();
        NotifySelectables();
    }

    private void NotifySelectables()
    {
        var list = Interlocked.Exchange(ref _spareList, null) ?? [];
        SceneObject.GetScriptsInChildren(list);
        for (var i = 0; i < list.Count; i++) list[i].RefreshVisualState(instant: false);
        list.Clear();
        _spareList = list;
    }
}
