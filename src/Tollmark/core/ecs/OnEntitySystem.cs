using R3;

namespace Tollmark.Core.ECS;

/// <summary>
/// A system bound to every registered entity whose enabled components include all its
/// required classes and none of its excluded ones (exact classes). It is told when an entity
/// starts matching (<see cref="OnEntityRegistered"/>) and stops (<see cref="OnEntityUnregistered"/>);
/// per-entity subscriptions go in that entity's bag (<see cref="AddToEntityDisposable"/>),
/// released when the entity is unbound or the system disabled. A system whose entities come
/// and go during play (frozen, woken, killed) can keep each entity's subscriptions instead
/// (<see cref="KeepsEntitySubscriptions"/>), so binding again allocates nothing.
/// </summary>
public abstract class OnEntitySystem : BaseSystem
{
    private readonly HashSet<Entity> _affectedEntities = [];
    private readonly HashSet<Type> _requiredComponents = [];
    private readonly HashSet<Type> _excludedComponents = [];
    private readonly Dictionary<Entity, DisposableBag> _entitiesDisposables = [];
    private readonly List<Entity> _bindBuffer = [];
    private readonly Stack<DisposableBag> _spareBags = new();
    private readonly Dictionary<Entity, DisposableBag> _parkedBags = [];
    private int _reservedEntities;
    private EntitiesContainer? _entitiesContainer;
    private ComponentMask _requiredMask;
    private ComponentMask _excludedMask;
    private bool _masksExact;

    /// <summary>The entities currently bound.</summary>
    public IReadOnlySet<Entity> AffectedEntities => _affectedEntities;

    /// <summary>Adds a disposable to the bag of a bound entity; for an entity the system does not hold, nothing happens (it is not disposed).</summary>
    public void AddToEntityDisposable(Entity entity, IDisposable disposable)
    {
        if (_entitiesDisposables.TryGetValue(entity, out var bag) || _parkedBags.TryGetValue(entity, out bag)) bag.Add(disposable);
    }

    /// <summary>Whether the entity suits the system now (a kept subscription's handler asks this before it acts).</summary>
    public bool IsBound(Entity entity) => _affectedEntities.Contains(entity);

    /// <summary>
    /// When true, the system subscribes once for each entity in service that has its required
    /// components, enabled or not (<see cref="OnEntitySubscribe"/>, as the entity comes into
    /// service, which for a level's entities is while it loads), keeps those subscriptions while
    /// the entity stops and starts suiting it, and calls <see cref="OnEntityBound"/> each time
    /// it starts suiting it: entities frozen, woken and killed during play then allocate nothing.
    /// The handlers act only while <see cref="IsBound"/>; the subscriptions are released when the
    /// entity leaves service (disabled or destroyed) or the system is disabled. Such a system
    /// does not use <see cref="OnEntityRegistered"/>.
    /// </summary>
    protected virtual bool KeepsEntitySubscriptions => false;

    /// <summary>A kept system subscribes for the entity, once while it is in service (it is not bound yet).</summary>
    protected virtual void OnEntitySubscribe(Entity entity)
    {
    }

    /// <summary>A kept system's entity starts suiting it: apply what the current values ask for, as subscribing would have.</summary>
    protected virtual void OnEntityBound(Entity entity)
    {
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
            Reserve();
            if (KeepsEntitySubscriptions)
            {
                _bindBuffer.AddRange(container.RegisteredSet);
                foreach (var entity in _bindBuffer)
                {
                    if (ct.IsCancellationRequested) break;
                    if (IsEntitySuited(entity)) Bind(entity);
                    else Prepare(entity);
                }
            }
            else
            {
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
        foreach (var bag in _parkedBags.Values) ReleaseBag(bag);
        _entitiesDisposables.Clear();
        _parkedBags.Clear();
        _affectedEntities.Clear();
    }

    private void OnContainerEntityRegistered(Entity entity)
    {
        Reserve();
        if (!_affectedEntities.Contains(entity) && IsEntitySuited(entity)) Bind(entity);
        else if (KeepsEntitySubscriptions) Prepare(entity);
    }

    /// <summary>A kept system subscribes for an entity that has its required components, before it suits the system.</summary>
    private void Prepare(Entity entity)
    {
        if (_affectedEntities.Contains(entity) || _parkedBags.ContainsKey(entity)) return;
        foreach (var type in _requiredComponents)
            if (!entity.HasComponent(type)) return;
        _parkedBags[entity] = TakeBag();
        OnEntitySubscribe(entity);
    }

    private void OnContainerEntityUnregistered(Entity entity)
    {
        // A bound entity leaving service is always released, whatever its set says now.
        if (_affectedEntities.Contains(entity)) Unbind(entity, leavingService: true);
        else if (_parkedBags.Remove(entity, out var parked)) ReleaseBag(parked);
    }

    /// <summary>
    /// Room in the system's books for every entity in service, made as entities register (a
    /// level's are registered while it loads), not when play first binds them.
    /// </summary>
    private void Reserve()
    {
        var count = _entitiesContainer?.RegisteredSet.Count ?? 0;
        if (count <= _reservedEntities) return;
        _reservedEntities = Math.Max(count, 2 * _reservedEntities);
        _affectedEntities.EnsureCapacity(_reservedEntities);
        _entitiesDisposables.EnsureCapacity(_reservedEntities);
        if (KeepsEntitySubscriptions) _parkedBags.EnsureCapacity(_reservedEntities);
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
        else if (!suited && bound) Unbind(entity, leavingService: false);
    }

    private void Bind(Entity entity)
    {
        if (KeepsEntitySubscriptions)
        {
            if (_parkedBags.Remove(entity, out var parked))
            {
                _entitiesDisposables[entity] = parked;
            }
            else
            {
                _entitiesDisposables[entity] = TakeBag();
                OnEntitySubscribe(entity);
            }

            _affectedEntities.Add(entity);
            OnEntityBound(entity);
            return;
        }

        _entitiesDisposables[entity] = TakeBag();
        OnEntityRegistered(entity);
        _affectedEntities.Add(entity);
    }

    private void Unbind(Entity entity, bool leavingService)
    {
        _affectedEntities.Remove(entity);
        if (_entitiesDisposables.Remove(entity, out var bag))
        {
            if (KeepsEntitySubscriptions && !leavingService) _parkedBags[entity] = bag;
            else ReleaseBag(bag);
        }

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
