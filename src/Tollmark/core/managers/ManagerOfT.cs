using Tollmark.Core.Extensions;

namespace Tollmark.Core.ManagersCore;

/// <summary>
/// Base of a concrete manager (<c>MGame : Manager&lt;MGame&gt;</c>). When enabled it runs its
/// own <see cref="ManagerInitialization"/>, in which it awaits the managers it needs, and
/// registers under <typeparamref name="T"/> only once that has completed: a registered
/// manager is an initialised one. The engine hooks belong to this base; a concrete manager
/// uses <see cref="ManagerInitialization"/> and <see cref="OnManagerDisable"/>.
/// </summary>
public abstract class Manager<T> : Manager
    where T : Manager<T>
{
    public readonly DisposableBag LifetimeDisposables = new();

    private bool _skipRegistrationWhenEnabled;
    private bool _cataloged;
    private int _enableCount;

    protected Manager()
    {
        foreach (var method in DeclaredHooks.Find(typeof(T), DeclaredHooks.Lifecycle))
            Engine.Logging.Log.Error(string.Format("[Manager]: Prohibited method declared! Manager = {0}; methodName = {1}", typeof(T).FullName, method));
    }

    /// <summary>The manager's own start-up, awaited before it registers.</summary>
    protected virtual Task ManagerInitialization() => Task.CompletedTask;

    /// <summary>The manager's own tear-down, after it has unregistered and cleared its subscriptions.</summary>
    protected virtual void OnManagerDisable()
    {
    }

    protected sealed override void OnCreated()
    {
        var container = ManagersContainer.Instance;
        if (container == null) return;
        // Remember whether this instance put the type in the catalogue, so that a duplicate
        // going away does not take the first instance's entry with it.
        _cataloged = !container.IsCataloged(GetType());
        container.AddManagerToCatalog(GetType());
    }

    protected sealed override void OnEnabled()
    {
        _skipRegistrationWhenEnabled = false;
        EnableSequence(++_enableCount).Forget(this);
    }

    protected sealed override void OnFirstFrame()
    {
    }

    protected sealed override void OnDisabled()
    {
        ManagersContainer.ExistingInstance?.UnregisterManager((T)this);
        LifetimeDisposables.Clear();
        OnManagerDisable();
    }

    protected sealed override void OnDestroyed()
    {
        if (_cataloged) ManagersContainer.ExistingInstance?.RemoveManagerFromCatalog(GetType());
        _cataloged = false;
    }

    /// <summary>
    /// Registers now, before the initialisation has finished, so that managers awaiting this
    /// one go on at once. The end of the initialisation then does not register again.
    /// </summary>
    protected void ForceRegistration()
    {
        _skipRegistrationWhenEnabled = true;
        var container = ManagersContainer.Instance;
        if (container == null) return;
        if (container.Resolve<T>() != null)
        {
            Engine.Logging.Log.Info(string.Format("[Manager]: Manager {0} is already registered.", typeof(T).FullName), this);
            return;
        }

        container.RegisterManager((T)this);
    }

    /// <summary>
    /// Gives up registration, typically because a required configuration is missing. The
    /// manager stays catalogued, so the start-up wait reports it by its time-out.
    /// </summary>
    protected void AbortRegistration()
    {
        _skipRegistrationWhenEnabled = true;
        LifetimeDisposables.Clear();
        ManagersContainer.ExistingInstance?.UnregisterManager((T)this);
    }

    private async Task EnableSequence(int enable)
    {
        await ManagerInitialization();
        // Disabled (or disabled and enabled again) while initialising: this enable is over,
        // and a manager that is not live must not be handed out as registered.
        if (_skipRegistrationWhenEnabled || enable != _enableCount || !IsActiveAndEnabled) return;
        ManagersContainer.Instance?.RegisterManager((T)this);
    }
}
