using Tollmark.Utilities;

namespace Tollmark.Core.ECS;

/// <summary>
/// The live (enabled) entities and the three signals systems listen to: an entity came into
/// service, its enabled-component set was recomputed, it went away. It also runs the
/// entities' end-of-frame registration updates, after every late update, only for the
/// entities whose components changed: a frame in which nothing changed costs nothing.
/// </summary>
public sealed class EntitiesContainer : Singleton<EntitiesContainer>, IFramePhaseHandler
{
    public readonly Signal<Entity> EntityRegistered = new();
    public readonly Signal<Entity> EntityRegistrationUpdated = new();
    public readonly Signal<Entity> EntityUnregistered = new();

    private readonly HashSet<Entity> _registeredEntities = [];
    private readonly List<Entity> _bufferList = [];
    private List<Entity> _pendingUpdates = [];
    private List<Entity> _updating = [];

    public EntitiesContainer()
    {
        // After every late-update handler of the run: "the end of the frame" for components.
        EngineRuntime.Current.Loop.Register(FramePhase.LateUpdate, this, order: int.MaxValue);
    }

    /// <summary>The live entities (exactly those whose <see cref="Entity"/> script is enabled).</summary>
    public IReadOnlySet<Entity> RegisteredEntities => _registeredEntities;

    internal HashSet<Entity> RegisteredSet => _registeredEntities;

    public void RegisterEntity(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (_registeredEntities.Add(entity)) EntityRegistered.Fire(entity);
    }

    public void UnregisterEntity(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (_registeredEntities.Remove(entity)) EntityUnregistered.Fire(entity);
    }

    public void UpdateEntityRegistration(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (_registeredEntities.Contains(entity)) EntityRegistrationUpdated.Fire(entity);
    }

    /// <summary>
    /// The registered entities whose enabled set holds exactly <paramref name="componentType"/>.
    /// The list is one buffer reused by every call: it is valid until the next call.
    /// </summary>
    public List<Entity> GetAllEntitiesWithComponent(Type componentType)
    {
        _bufferList.Clear();
        var bit = ComponentMask.BitOf(componentType);
        foreach (var entity in _registeredEntities)
            if (bit >= 0 ? entity.EnabledMask.Has(bit) : entity.EnabledSet.Contains(componentType)) _bufferList.Add(entity);
        return _bufferList;
    }

    internal void QueueRegistrationUpdate(Entity entity)
    {
        if (entity.QueuedForUpdate) return;
        entity.QueuedForUpdate = true;
        _pendingUpdates.Add(entity);
    }

    void IFramePhaseHandler.OnFramePhase(FramePhase phase)
    {
        if (_pendingUpdates.Count == 0) return;
        // Changes made by subscribers while this batch runs are next frame's: each entity
        // gets at most one registration update per frame.
        (_updating, _pendingUpdates) = (_pendingUpdates, _updating);
        for (var i = 0; i < _updating.Count; i++)
        {
            var entity = _updating[i];
            entity.QueuedForUpdate = false;
            entity.RunPendingRegistrationUpdate();
        }

        _updating.Clear();
    }
}
