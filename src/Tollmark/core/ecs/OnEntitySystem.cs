using R3;

namespace Tollmark.Core.ECS;

/// <summary>
/// A system bound to every registered entity whose enabled components include all its
/// required classes and none of its excluded ones (exact classes). It is told when an entity
/// starts matching (<see cref="OnEntityRegistered"/>) and stops (<see cref="OnEntityUnregistered"/>);
/// per-entity subscriptions go in that entity's bag (<see cref="AddToEntityDisposable"/>),
/// released when the entity is unbound or the system disabled.
/// </summary>
public abstract class OnEntitySystem : BaseSystem
{
    private readonly HashSet<Entity> _affectedEntities = [];
    private readonly HashSet<Type> _requiredComponents = [];
    private readonly HashSet<Type> _excludedComponents = [];
    private readonly Dictionary<Entity, DisposableBag> _entitiesDisposables = [];
    private readonly List<Entity> _bindBuffer = [];
    private readonly Stack<DisposableBag> _spareBags = new();
    private EntitiesContainer? _entitiesContainer;
    private ComponentMask _requiredMask;
    private ComponentMask _excludedMask;
    private bool _masksExact;

    /// <summary>The entities currently bound.</summary>
    public IReadOnlySet<Entity> AffectedEntities => _affectedEntities;

    /// <summary>Adds a disposable to the bag of a bound entity; for an entity the system does not hold, nothing happens (it is not disposed).</summary>
    public void AddToEntityDisposable(Entity entity, IDisposable disposable)
    {
        if (_entitiesDisposables.TryGetValue(entity, out var bag)) bag.Add(disposable);
    }

    /// <summary>True when the entity's enabled set has every required class and no excluded one.</summary>
    public bool IsEntitySuited(Entity entity)
    {
        if (_masksExact) return entity.EnabledMask.Suits(_requiredMask, _excludedMask);
        var enabled = entity.EnabledSet;
        foreach (var type in _requiredComponents)
            if (!enabled.Contains(type)) return false;
        foreach (var type in _excludedComponents)
            if (enabled.Contains(type)) return false;
        return true;
    }

    /// <summary>Matches by the exact class sets only, as for classes beyond the mask's bits (tests of that path).</summary>
    internal void MatchBySetsOnly() => _masksExact = false;

    protected virtual void OnEntityRegistered(Entity entity)
    {
    }

    protected virtual void OnEntityUnregistered(Entity entity)
    {
    }

    /// <summary>Required classes added in code, besides the declared ones.</summary>
    protected virtual IReadOnlyList<Type>? AdditionalRequiredComponents() => null;

    /// <summary>Excluded classes added in code, besides the declared ones.</summary>
    protected virtual IReadOnlyList<Type>? AdditionalExcludedComponents() => null;

    private protected override void OnSystemCreated()
    {
        var declarations = SystemDeclarations.Of(GetType());
        foreach (var type in declarations.Required) _requiredComponents.Add(type);
        if (AdditionalRequiredComponents() is { } required)
            foreach (var type in required) _requiredComponents.Add(type);
        foreach (var type in declarations.Excluded) _excludedComponents.Add(type);
        if (AdditionalExcludedComponents() is { } excluded)
            foreach (var type in excluded) _excludedComponents.Add(type);
        _masksExact = true;
        foreach (var type in _requiredComponents) _masksExact &= _requiredMask.Add(type);
        foreach (var type in _excludedComponents) _masksExact &= _excludedMask.Add(type);
        _entitiesContainer = EntitiesContainer.Instance;
    }

    private protected override void BeforeInitialization() => _affectedEntities.Clear();

    private protected override async Task Initialization(CancellationToken ct)
    {
        SetInitialized(false);
        await OnSystemEnable();
        if (ct.IsCancellationRequested) return;

        var container = _entitiesContainer;
        if (container != null)
        {
            _affectedEntities.Clear();
            _bindBuffer.Clear();
            foreach (var entity in container.RegisteredSet)
            {
                if (!IsEntitySuited(entity)) continue;
                _affectedEntities.Add(entity);
                _bindBuffer.Add(entity);
            }

            // Walk a copy: a handler may disable this system, which empties the set.
            foreach (var entity in _bindBuffer)
            {
                if (ct.IsCancellationRequested) break;
                if (!_affectedEntities.Contains(entity)) continue;
                _entitiesDisposables[entity] = TakeBag();
                OnEntityRegistered(entity);
            }

            _bindBuffer.Clear();
            if (ct.IsCancellationRequested) return;

            LifetimeDisposables.Add(container.EntityRegistered.Subscribe(this, static (e, s) => s.OnContainerEntityRegistered(e)));
            LifetimeDisposables.Add(container.EntityUnregistered.Subscribe(this, static (e, s) => s.OnContainerEntityUnregistered(e)));
            LifetimeDisposables.Add(container.EntityRegistrationUpdated.Subscribe(this, static (e, s) => s.OnContainerEntityUpdated(e)));
        }

        SetInitialized(true);
    }

    private protected override void AfterDisable()
    {
        // Dropped without OnEntityUnregistered: the system is going off, not the entities.
        foreach (var bag in _entitiesDisposables.Values) ReleaseBag(bag);
        _entitiesDisposables.Clear();
        _affectedEntities.Clear();
    }

    private void OnContainerEntityRegistered(Entity entity)
    {
        if (!_affectedEntities.Contains(entity) && IsEntitySuited(entity)) Bind(entity);
    }

    private void OnContainerEntityUnregistered(Entity entity)
    {
        // A bound entity leaving service is always released, whatever its set says now.
        if (_affectedEntities.Contains(entity)) Unbind(entity);
    }

    private void OnContainerEntityUpdated(Entity entity)
    {
        // Most updates change nothing for most systems: whether the entity suited this system
        // before and after the update is two mask tests on the entity just updated. Only a
        // change of that answer needs the bound set.
        if (_masksExact && entity.PreviousMask.Suits(_requiredMask, _excludedMask) == entity.EnabledMask.Suits(_requiredMask, _excludedMask)) return;
        var bound = _affectedEntities.Contains(entity);
        var suited = IsEntitySuited(entity);
        if (suited && !bound) Bind(entity);
        else if (!suited && bound) Unbind(entity);
    }

    private void Bind(Entity entity)
    {
        _entitiesDisposables[entity] = TakeBag();
        OnEntityRegistered(entity);
        _affectedEntities.Add(entity);
    }

    private void Unbind(Entity entity)
    {
        _affectedEntities.Remove(entity);
        if (_entitiesDisposables.Remove(entity, out var bag)) ReleaseBag(bag);
        OnEntityUnregistered(entity);
    }

    // Bags never leave the system (code adds to them through AddToEntityDisposable only), so
    // a released bag is emptied and reused: entities coming and going allocate nothing.
    private DisposableBag TakeBag() => _spareBags.TryPop(out var bag) ? bag : new DisposableBag();

    private void ReleaseBag(DisposableBag bag)
    {
        try
        {
            bag.Clear();
        }
        finally
        {
            if (_spareBags.Count < MaxSpareBags) _spareBags.Push(bag);
        }
    }

    private const int MaxSpareBags = 1024;
}
