namespace Tollmark.Core.ECS;

/// <summary>
/// A scene object seen as an entity: its components by exact class, and the set of component
/// classes that were enabled at its last registration update. Component changes only flag
/// the entity; the set is recomputed once, at the end of the frame, and then announced
/// through <see cref="EntitiesContainer.EntityRegistrationUpdated"/>. The first enabled
/// component of an object attaches its entity, so none needs to be authored.
/// </summary>
public sealed class Entity : SceneScript
{
    private readonly Dictionary<Type, EntityComponent> _allComponents = [];
    private readonly HashSet<Type> _enabledComponents = [];
    private readonly List<EntityComponent> _gatherBuffer = [];
    private EntitiesContainer? _entitiesContainer;
    private bool _needToUpdateRegistration;

    /// <summary>The component classes enabled at the last registration update.</summary>
    public IReadOnlySet<Type> EnabledComponents => _enabledComponents;

    internal HashSet<Type> EnabledSet => _enabledComponents;

    /// <summary>The enabled set as bits (classes without a bit are only in the set).</summary>
    internal ComponentMask EnabledMask;

    /// <summary>The enabled set as bits before the last registration update, so systems can skip updates that do not concern them.</summary>
    internal ComponentMask PreviousMask;

    internal bool QueuedForUpdate;

    /// <summary>
    /// Set by components when they are enabled, disabled or first attached; consumed at the
    /// end of the frame, while the entity is enabled, by one registration update.
    /// </summary>
    public bool NeedToUpdateRegistration
    {
        get => _needToUpdateRegistration;
        set
        {
            _needToUpdateRegistration = value;
            if (value && IsActiveAndEnabled) _entitiesContainer?.QueueRegistrationUpdate(this);
        }
    }

    /// <summary>The component of exact class <typeparamref name="T"/>, enabled or not, or null.</summary>
    public T? EComponent<T>()
        where T : EntityComponent =>
        _allComponents.TryGetValue(typeof(T), out var c) ? (T)c : null;

    /// <summary>Whether a component of exact class <paramref name="type"/> is attached, enabled or not.</summary>
    internal bool HasComponent(Type type) => _allComponents.ContainsKey(type);

    /// <summary>The existing component of class <typeparamref name="T"/>, or a new one attached to the scene object.</summary>
    public T AddEComponent<T>()
        where T : EntityComponent, new()
    {
        if (EComponent<T>() is { } existing) return existing;
        var added = SceneObject.AddScript<T>();
        _allComponents.TryAdd(typeof(T), added);
        return added;
    }

    /// <summary>Enables the component of class <typeparamref name="T"/>, attaching it first if it is missing.</summary>
    public void EnableComponent<T>()
        where T : EntityComponent, new() =>
        AddEComponent<T>().Enable();

    /// <summary>Disables the component of class <typeparamref name="T"/> if there is one.</summary>
    public void DisableComponent<T>()
        where T : EntityComponent =>
        EComponent<T>()?.Disable();

    protected override void OnCreated()
    {
        _gatherBuffer.Clear();
        SceneObject.GetScripts(_gatherBuffer);
        foreach (var c in _gatherBuffer) Adopt(c, reportDuplicate: true);
        _gatherBuffer.Clear();
        _entitiesContainer = EntitiesContainer.Instance;
    }

    protected override void OnEnabled()
    {
        _entitiesContainer?.RegisterEntity(this);
        if (_needToUpdateRegistration) _entitiesContainer?.QueueRegistrationUpdate(this);
    }

    protected override void OnDisabled() => _entitiesContainer?.UnregisterEntity(this);

    /// <summary>Takes a component of this object into the entity (one per exact class; a second of a class is left out, and reported if asked).</summary>
    internal void Adopt(EntityComponent component, bool reportDuplicate = false)
    {
        var type = component.GetType();
        if (_allComponents.TryGetValue(type, out var existing))
        {
            if (reportDuplicate && !ReferenceEquals(existing, component))
                Log.Error(string.Format("{0} has two {1} components; only the first belongs to its entity.", Name, type.FullName), component);
            return;
        }

        _allComponents.Add(type, component);
    }

    /// <summary>Drops a destroyed component; true if it was this entity's.</summary>
    internal bool Forget(EntityComponent component)
    {
        var type = component.GetType();
        if (!_allComponents.TryGetValue(type, out var existing) || !ReferenceEquals(existing, component)) return false;
        _allComponents.Remove(type);
        return true;
    }

    /// <summary>The end-of-frame step: one registration update if a component changed since the last one.</summary>
    internal void RunPendingRegistrationUpdate()
    {
        if (!_needToUpdateRegistration || !IsActiveAndEnabled) return;
        _needToUpdateRegistration = false;
        UpdateRegistration();
    }

    private void UpdateRegistration()
    {
        if (!SceneObject.ActiveSelf) return;
        _enabledComponents.Clear();
        PreviousMask = EnabledMask;
        EnabledMask.Clear();
        foreach (var (type, component) in _allComponents)
        {
            if (!component.Enabled || component.IsDestroyed) continue;
            _enabledComponents.Add(type);
            EnabledMask.Add(type);
        }

        _entitiesContainer?.UpdateEntityRegistration(this);
    }
}
