namespace Tollmark.Core.ECS;

/// <summary>
/// An entity system that always requires component class <typeparamref name="T"/> and works
/// with the bound <typeparamref name="T"/> components rather than their entities.
/// </summary>
public abstract class OnComponentSystem<T> : OnEntitySystem
    where T : EntityComponent
{
    private static readonly Type[] _ownRequirement = [typeof(T)];

    private readonly HashSet<T> _affectedComponents = [];
    private readonly Dictionary<Entity, T> _componentOfEntity = [];

    /// <summary>The <typeparamref name="T"/> components of the bound entities.</summary>
    public IReadOnlySet<T> AffectedComponents => _affectedComponents;

    protected virtual void OnComponentRegistered(T component)
    {
    }

    protected virtual void OnComponentUnregistered(T component)
    {
    }

    protected sealed override void OnEntityRegistered(Entity entity)
    {
        var component = entity.EComponent<T>();
        if (component == null) return;
        _componentOfEntity[entity] = component;
        OnComponentRegistered(component);
        _affectedComponents.Add(component);
    }

    protected sealed override void OnEntityUnregistered(Entity entity)
    {
        // The component bound at registration, even if it has been destroyed since.
        if (!_componentOfEntity.Remove(entity, out var component)) return;
        _affectedComponents.Remove(component);
        OnComponentUnregistered(component);
    }

    protected sealed override IReadOnlyList<Type> AdditionalRequiredComponents() => _ownRequirement;

    private protected sealed override void BeforeInitialization()
    {
        _affectedComponents.Clear();
        _componentOfEntity.Clear();
        base.BeforeInitialization();
    }

    private protected sealed override void BeforeDisable()
    {
        _affectedComponents.Clear();
        _componentOfEntity.Clear();
    }
}
