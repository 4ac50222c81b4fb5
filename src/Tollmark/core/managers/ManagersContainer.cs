using Tollmark.Utilities;

namespace Tollmark.Core.ManagersCore;

/// <summary>
/// The registry of managers: the registered manager of each type, the most recently
/// registered one (what awaited resolutions watch), and the catalogue of manager types that
/// exist in the scene, registered or not (what the start-up wait walks). It holds references
/// only; the scene owns the managers. Failures are logged and never stop the application.
/// </summary>
public sealed class ManagersContainer : Singleton<ManagersContainer>
{
    /// <summary>Seconds, on the real-time clock, that an awaited resolution waits before giving up.</summary>
    public const float DEFAULT_TIMEOUT = 30f;

    private readonly Dictionary<Type, Manager> _registeredManagers = [];
    private readonly ObservableValue<Manager?> _newRegisteredManager = new(null);
    private readonly List<Type> _catalogedManagersTypes = [];

    /// <summary>The catalogued manager types, in the order they were added.</summary>
    public IReadOnlyList<Type> CatalogedManagersTypes => _catalogedManagersTypes;

    public void RegisterManager<T>(T manager)
        where T : Manager
    {
        ArgumentNullException.ThrowIfNull(manager);
        if (_registeredManagers.ContainsKey(typeof(T)))
        {
            Engine.Logging.Log.Error(
                "[ManagersContainer]: Couldn't register manager "
                + string.Format("{0} -> {1}! ", typeof(T).FullName, manager.Name)
                + "Another instance of this manager is already registered.",
                manager);
            return;
        }

        _registeredManagers.Add(typeof(T), manager);
        _newRegisteredManager.Value = manager;
    }

    /// <summary>
    /// Removes the registration under <typeparamref name="T"/> if it is this manager's. A
    /// second instance of a manager class going away leaves the registered first instance in
    /// place.
    /// </summary>
    public void UnregisterManager<T>(T manager)
        where T : Manager
    {
        ArgumentNullException.ThrowIfNull(manager);
        if (_registeredManagers.TryGetValue(typeof(T), out var registered) && ReferenceEquals(registered, manager))
            _registeredManagers.Remove(typeof(T));
    }

    public T? Resolve<T>()
        where T : Manager =>
        _registeredManagers.TryGetValue(typeof(T), out var m) ? m as T : null;

    public async Task<T?> ResolveAsync<T>(float timeOut)
        where T : Manager =>
        await ResolveAsync(typeof(T), timeOut) as T;

    /// <summary>
    /// The manager registered under <paramref name="managerType"/>: at once if it is, otherwise
    /// the next manager of exactly that class to register. After <paramref name="timeOut"/>
    /// real seconds the time-out is logged and the result is null; nothing is thrown.
    /// </summary>
    public async Task<Manager?> ResolveAsync(Type managerType, float timeOut)
    {
        ArgumentNullException.ThrowIfNull(managerType);
        if (_registeredManagers.TryGetValue(managerType, out var registered)) return registered;

        return await RegistrationWait.ForExactType(
            _newRegisteredManager,
            managerType,
            timeOut,
            () => Engine.Logging.Log.Error(string.Format("[ManagersContainer]: Awaiting for {0} Manager timed out!", managerType.FullName)));
    }

    public bool IsCataloged(Type managerType) => _catalogedManagersTypes.Contains(managerType);

    public void AddManagerToCatalog(Type managerType)
    {
        ArgumentNullException.ThrowIfNull(managerType);
        if (_catalogedManagersTypes.Contains(managerType))
        {
            Engine.Logging.Log.Error(
                string.Format("[ManagersContainer]: Couldn't add {0} manager to catalog ", managerType.FullName)
                + "Another instance of this manager is already added.");
            return;
        }

        _catalogedManagersTypes.Add(managerType);
    }

    public void RemoveManagerFromCatalog(Type managerType) => _catalogedManagersTypes.Remove(managerType);

    /// <summary>
    /// Awaits every catalogued manager type in turn (one after the other, each up to the
    /// default time-out). Types catalogued while the wait runs are awaited too; a type removed
    /// before its turn is skipped. Always completes.
    /// </summary>
    public async Task AllManagersRegistrationAwaiter()
    {
        var awaited = new HashSet<Type>();
        while (NextToAwait(awaited) is { } type)
        {
            awaited.Add(type);
            await ResolveAsync(type, DEFAULT_TIMEOUT);
        }
    }

    private Type? NextToAwait(HashSet<Type> awaited)
    {
        for (var i = 0; i < _catalogedManagersTypes.Count; i++)
            if (!awaited.Contains(_catalogedManagersTypes[i])) return _catalogedManagersTypes[i];
        return null;
    }
}
