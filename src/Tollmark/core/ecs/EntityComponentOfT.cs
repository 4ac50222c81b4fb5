using Tollmark.Core.Extensions;

namespace Tollmark.Core.ECS;

/// <summary>
/// Base of a concrete component (<c>CGravitatable : EntityComponent&lt;CGravitatable&gt;</c>).
/// Keeps the list of every enabled component of its class, attaches an <see cref="Entity"/>
/// to its scene object on its first frame, and tells the entity when it is enabled or
/// disabled, so that the entity recomputes its enabled set once at the end of that frame.
/// The engine hooks belong to this base; a concrete component overrides
/// <see cref="OnComponentCreation"/>, <see cref="OnComponentEnable"/> and <see cref="OnComponentDisable"/>.
/// </summary>
public abstract class EntityComponent<T> : EntityComponent
    where T : EntityComponent<T>
{
    private static readonly List<T> _allActiveComponents = [];

    static EntityComponent() => EngineRuntime.RunStarted += static _ => _allActiveComponents.Clear();

    protected EntityComponent()
    {
        var type = GetType();
        foreach (var method in DeclaredHooks.Find(type, DeclaredHooks.LifecycleAndFrame))
            Engine.Logging.Log.Error(string.Format("[EntityComponent]: Prohibited method declared! EntityComponent = {0}; methodName = {1}", type.FullName, method));
    }

    /// <summary>Every enabled component of class <typeparamref name="T"/> in the application, in order of enabling.</summary>
    public static IReadOnlyList<T> GetAllComponents() => _allActiveComponents;

    /// <summary>The registered entities whose enabled set holds exactly <typeparamref name="T"/> (a shared buffer: copy it to keep it).</summary>
    public static List<Entity> GetAllEntities() =>
        EntitiesContainer.Instance?.GetAllEntitiesWithComponent(typeof(T)) ?? [];

    protected virtual void OnComponentCreation()
    {
    }

    protected virtual void OnComponentEnable()
    {
    }

    protected virtual void OnComponentDisable()
    {
    }

    protected sealed override void OnCreated() => OnComponentCreation();

    protected sealed override void OnEnabled()
    {
        OnComponentEnable();
        if (OwningEntity() is { } entity) entity.NeedToUpdateRegistration = true;
        _allActiveComponents.Add((T)this);
    }

    protected sealed override void OnFirstFrame()
    {
        var entity = SceneObject.GetScript<Entity>() ?? SceneObject.AddScript<Entity>();
        _parentEntity = entity;
        // A component added to the object after the entity gathered its components joins now.
        entity.Adopt(this);
        entity.NeedToUpdateRegistration = true;
    }

    protected sealed override void OnDisabled()
    {
        LifetimeDisposables.Clear();
        if (OwningEntity() is { } entity) entity.NeedToUpdateRegistration = true;
        OnComponentDisable();
        RemoveActive((T)this);
    }

    protected sealed override void OnDestroyed()
    {
        // A destroyed component keeps its enabled flag; it must not count as enabled any more.
        if (_parentEntity != null && _parentEntity.Forget(this)) _parentEntity.NeedToUpdateRegistration = true;
    }

    /// <summary>
    /// The entity that counts this component: its own once it has had a first frame, else the
    /// object's entity if that gathered it. A component authored off, switched on in the middle
    /// of a frame and off again before its first frame is already counted by its entity (which
    /// updated at that frame's end for another change), so it must announce the second switch too.
    /// </summary>
    private Entity? OwningEntity()
    {
        if (_parentEntity != null) return _parentEntity;
        var entity = SceneObject.GetScript<Entity>();
        return entity != null && ReferenceEquals(entity.EComponent<T>(), this) ? entity : null;
    }

    private static void RemoveActive(T component)
    {
        // By reference, from the end: no virtual Equals, and recently enabled components
        // (the ones most often switched) are found first.
        for (var i = _allActiveComponents.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_allActiveComponents[i], component)) continue;
            _allActiveComponents.RemoveAt(i);
            return;
        }
    }
}
