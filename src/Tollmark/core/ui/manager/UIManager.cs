using System.Numerics;
using R3;
using Tollmark.Core.ManagersCore;
using Tollmark.Utilities;

namespace Tollmark.Core.UI.Manager;

/// <summary>
/// Owns the user interface. On the root of the main canvas it builds a fixed hierarchy of
/// parent nodes (their order is the drawing order), creates every transition and UI entity the
/// UI configuration lists, lets each entity run its creation step and registers it by its
/// concrete class. Afterwards it alone shows and hides windows and panels: it keeps the stack
/// of opened windows, the current window and the shown panels, makes window-dependent panels
/// follow window changes, plays transitions by key and fades the screen with a full-screen image.
/// It registers itself in the manager registry when enabled (it is not waited for at start-up).
/// </summary>
public partial class UIManager : ManagersCore.Manager
{
    /// <summary>Seconds every awaited entity resolution of the manager's own operations waits.</summary>
    public const float DEFAULT_TIMEOUT = 30f;

    /// <summary>The user-interface layer of every hierarchy node.</summary>
    public const int UILayer = 5;

    private readonly Dictionary<string, UITransition> _availableTransitions = [];
    private readonly Dictionary<Type, UIEntity> _registeredEntities = [];
    private readonly ObservableValue<UIEntity?> _newRegisteredEntity = new(null);
    private readonly ObservableValue<(Type? Type, UIEntity? Entity)> _newEntity = new((null, null));
    private readonly List<(Type EntityType, SceneObject Node)> _showHierarchy = [];
    private readonly List<UIPanel> _showedPanels = [];
    private readonly ObservableValue<UIWindow?> _currentWindow = new(null);
    private readonly DisposableBag _lifetimeDisposables = new();
    private SceneObject? _defaultEntitiesParent;
    private Stack<UIWindow> _windowsStack = new();
    private Canvas? _mainCanvas;
    private CanvasScaler? _mainCanvasScaler;

    /// <summary>Fired by every click of any button of any UI entity.</summary>
    public readonly Signal UiButtonClicked = new();

    /// <summary>Authored: the UI configuration; required.</summary>
    public UIConfig? UIConfig { get; set; }

    /// <summary>Authored: the fade image covers the screen from the start.</summary>
    public bool StartFaded { get; set; } = true;

    /// <summary>Authored: the colour of the fade image at start-up (its alpha is ignored).</summary>
    public Color StartFadeColor { get; set; } = Color.Black;

    /// <summary>Authored: log when each entity is instantiated and registered.</summary>
    public bool LogEnabled { get; set; }

    /// <summary>The shown panels, in the order they were shown.</summary>
    public IReadOnlyList<UIPanel> ShowedPanels => _showedPanels;

    /// <summary>The window opened most recently; null before the first and after the last closes.</summary>
    public ReadOnlyReactiveProperty<UIWindow?> CurrentWindow => _currentWindow;

    /// <summary>Every window opened, most recent first (a history: a window may appear several times).</summary>
    public IReadOnlyCollection<UIWindow> WindowsStack => _windowsStack;

    public Canvas? MainCanvas => _mainCanvas;

    public CanvasScaler? MainCanvasScaler => _mainCanvasScaler;

    /// <summary>The immediate lookup: the registered entity of exactly <paramref name="entityType"/>, or null.</summary>
    public UIEntity? ResolveUIEntity(Type entityType)
    {
        ArgumentNullException.ThrowIfNull(entityType);
        return _registeredEntities.GetValueOrDefault(entityType);
    }

    public T? ResolveUIEntity<T>() where T : UIEntity => ResolveUIEntity(typeof(T)) as T;

    /// <summary>
    /// The registered entity of exactly <paramref name="entityType"/>: at once if it is, else the
    /// next of that class to register, for at most <paramref name="timeOut"/> real seconds (then
    /// the time-out is logged and the result is null).
    /// </summary>
    public async Task<UIEntity?> ResolveUIEntityAsync(Type entityType, float timeOut)
    {
        ArgumentNullException.ThrowIfNull(entityType);
        if (_registeredEntities.TryGetValue(entityType, out var registered)) return registered;

        return await RegistrationWait.ForExactType(
            _newRegisteredEntity,
            entityType,
            timeOut,
            () => LogError(string.Format("Awaiting for UI Entity ({0}) registration timed out!", entityType.FullName)));
    }

    public async Task<T?> ResolveUIEntityAsync<T>(float timeOut) where T : UIEntity =>
        await ResolveUIEntityAsync(typeof(T), timeOut) as T;

    /// <summary>
    /// The parent nodes of the entity families, in drawing order (windows, then window-dependent,
    /// self-dependent and pop-up panels). A derived manager may return another list; the
    /// transitions' node is always appended after it.
    /// </summary>
    protected virtual List<(SceneObject Node, Type EntityType)> GetHierarchyStructure() =>
    [
        (new SceneObject("Windows", Transform), typeof(UIWindow)),
        (new SceneObject("WindowDependentPanels", Transform), typeof(UIWindowDependentPanel)),
        (new SceneObject("SelfDependentPanels", Transform), typeof(UISelfDependentPanel)),
        (new SceneObject("PopUpPanels", Transform), typeof(UIPopUpPanel)),
    ];

    protected sealed override void OnCreated()
    {
        if (UIConfig == null)
        {
            LogError("UIConfig should be stated!");
            LogError("Self destructed.");
            Destroy(this);
            return;
        }

        _mainCanvas = GetScript<Canvas>() ?? AddScript<Canvas>();
        _mainCanvasScaler = GetScript<CanvasScaler>() ?? AddScript<CanvasScaler>();
        // The fade image blocks touches through the main canvas's raycaster.
        if (GetScript<GraphicRaycaster>() == null) AddScript<GraphicRaycaster>();
        _newEntity
            .Where(static p => p.Type != null && p.Entity != null)
            .Subscribe(this, static (p, m) => m.RegisterEntity(p.Type!, p.Entity!).RunParallel())
            .AddTo(_lifetimeDisposables);
        BuildHierarchy();
        _windowsStack = new Stack<UIWindow>();
        (StartFaded ? Fade(0f) : FadeOut(0f)).RunParallel();
        CreateEntities(UIConfig).RunParallel();
    }

    protected sealed override void OnEnabled() => ManagersContainer.Instance?.RegisterManager(this);

    protected sealed override void OnDisabled()
    {
        ManagersContainer.ExistingInstance?.UnregisterManager(this);
        _lifetimeDisposables.Clear();
    }

    /// <summary>True when <paramref name="window"/> lists a panel of exactly <paramref name="panelType"/>.</summary>
    internal static bool ListsClass(UIWindow window, Type panelType)
    {
        var panels = window.AccompanyingPanels;
        for (var i = 0; i < panels.Count; i++)
            if (panels[i].GetType() == panelType) return true;
        return false;
    }

    private void BuildHierarchy()
    {
        var defaultParent = new SceneObject("DefaultParent", Transform);
        AttachNode(defaultParent);
        _defaultEntitiesParent = defaultParent;

        var structure = GetHierarchyStructure();
        structure.Add((new SceneObject("Transitions", Transform), typeof(UITransition)));
        foreach (var (node, type) in structure)
        {
            AttachNode(node);
            _showHierarchy.Add((type, node));
        }

        var fade = new SceneObject("FadeImage", Transform);
        AttachNode(fade);
        _fadeCG = fade.AddScript<CanvasGroup>();
        _fadeImage = fade.AddScript<Image>();
        _fadeImage.RaycastTarget = false;
        _fadeImage.Color = StartFadeColor with { A = 1f };
    }

    /// <summary>Makes a node a child of the manager's object on the UI layer, stretched over the whole canvas.</summary>
    private void AttachNode(SceneObject node)
    {
        node.Layer = UILayer;
        if (node.Transform.Parent != Transform) node.Transform.SetParent(Transform, keepWorldPose: false);
        var rect = UiObjects.RequireRect(node);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        node.Transform.LocalPosition = Vector3.Zero;
        node.Transform.LocalScale = Vector3.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    private async Task CreateEntities(UIConfig config)
    {
        var entries = new List<UIEntityData>();
        foreach (var e in config.UIEntities)
            if (e?.Template != null) entries.Add(e);

        foreach (var (key, template) in config.Transitions) CreateTransition(key, template);

        var startUp = 0;
        foreach (var e in entries)
        {
            if (!e.LoadAtStartUp) continue;
            CreateEntity(e.Template!);
            startUp++;
        }

        if (startUp > 0) await Frames.NextFrame();
        foreach (var e in entries)
        {
            if (e.LoadAtStartUp) continue;
            if (IsDestroyed || SceneObject.IsDestroyed) return;
            CreateEntity(e.Template!);
            await Frames.NextFrame();
        }
    }

    private void CreateEntity(ObjectTemplate template)
    {
        var instance = Instantiate(template);
        var entity = instance.GetScript<UIEntity>();
        if (entity == null) return;
        var type = entity.GetType();
        PlaceUnderFamilyNode(instance, type);
        HideNew(instance);
        _newEntity.Value = (type, entity);
    }

    private void CreateTransition(string key, ObjectTemplate? template)
    {
        if (template == null) return;
        var instance = Instantiate(template);
        var transition = instance.GetScript<UITransition>();
        if (transition == null) return;
        PlaceUnderFamilyNode(instance, transition.GetType());
        HideNew(instance);
        _availableTransitions[key] = transition;
    }

    private SceneObject Instantiate(ObjectTemplate template)
    {
        var instance = template.Instantiate(Vector3.Zero, Quaternion.Identity, _defaultEntitiesParent!.Transform);
        if (LogEnabled) Log(string.Format("{0} => instantiated at {1} -> frame = {2}", template.Name, Time.RealtimeSinceStartup, Time.FrameCount));
        return instance;
    }

    /// <summary>Moves an instance under the first node (in hierarchy order) whose family its class belongs to; otherwise it stays under "DefaultParent".</summary>
    private void PlaceUnderFamilyNode(SceneObject instance, Type type)
    {
        foreach (var (family, node) in _showHierarchy)
        {
            if (!type.IsSameOrSubclassOf(family)) continue;
            instance.Transform.SetParent(node.Transform, keepWorldPose: true);
            return;
        }
    }

    /// <summary>Every entity and transition starts hidden: no drawing, no touches.</summary>
    private static void HideNew(SceneObject instance) =>
        UIComponents.SetShown(instance.GetScript<Canvas>(), instance.GetScript<GraphicRaycaster>(), shown: false);

    private async Task RegisterEntity(Type type, UIEntity entity)
    {
        if (RefuseDuplicate(type, entity)) return;
        await entity.OnCreationInternal();
        // A second instance that was announced while the first was still in its creation step
        // passed the test above; the first to finish keeps the class.
        if (RefuseDuplicate(type, entity)) return;
        _registeredEntities.Add(type, entity);
        _newRegisteredEntity.Value = entity;
        if (LogEnabled) Log(string.Format("{0} => registered at {1} -> frame = {2}", entity.Name, Time.RealtimeSinceStartup, Time.FrameCount));
    }

    private bool RefuseDuplicate(Type type, UIEntity entity)
    {
        if (!_registeredEntities.ContainsKey(type)) return false;
        LogError(string.Format("Couldn't register ui entity {0} -> Another instance of this entity is already registered.", type.FullName));
        SceneObject.Destroy(entity.SceneObject);
        return true;
    }
}
