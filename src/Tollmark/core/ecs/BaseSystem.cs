using R3;
using Tollmark.Core.Extensions;
using Tollmark.Utilities;

namespace Tollmark.Core.ECS;

/// <summary>
/// Base of every system: catalogued in the <see cref="SystemsContainer"/> when created,
/// initialised asynchronously each time it is enabled (<see cref="OnSystemEnable"/>), and
/// stepped every frame, physics step and end of frame only once initialised. The engine hooks
/// belong to this base; a concrete system overrides the <c>OnSystem…</c> steps.
/// </summary>
public abstract class BaseSystem : MBSystemWithLog
{
    /// <summary>Subscriptions that live while the system is enabled; cleared when it is disabled.</summary>
    public readonly DisposableBag LifetimeDisposables = new();

    private readonly List<string> _tags = [];
    private readonly ObservableValue<bool> _initialized = new(false);
    private CancellationTokenSource? _initializationCT;

    protected BaseSystem()
    {
        var type = GetType();
        foreach (var method in DeclaredHooks.Find(type, DeclaredHooks.LifecycleAndFrame))
            LogError(string.Format("Prohibited method declared! System = {0}; methodName = {1}", type.FullName, method));
    }

    public IReadOnlyList<string> Tags => _tags;

    /// <summary>False until the current initialisation has completed; subscribe to wait for it.</summary>
    public ReadOnlyReactiveProperty<bool> Initialized => _initialized;

    /// <summary>The system's own start-up, awaited each time it is enabled.</summary>
    protected virtual Task OnSystemEnable() => Task.CompletedTask;

    protected virtual void OnSystemDisable()
    {
    }

    protected virtual void OnSystemUpdate()
    {
    }

    protected virtual void OnSystemPhysicsStep()
    {
    }

    protected virtual void OnSystemPostUpdate()
    {
    }

    protected sealed override void OnCreated()
    {
        _initialized.Value = false;
        foreach (var tag in SystemDeclarations.Of(GetType()).Tags)
            if (!_tags.Contains(tag)) _tags.Add(tag);
        SystemsContainer.Instance?.AddSystemToCatalog(this, GetType());
        OnSystemCreated();
    }

    protected sealed override void OnFirstFrame() => CheckForDependentSystems();

    protected sealed override void OnEnabled()
    {
        BeforeInitialization();
        var source = new CancellationTokenSource();
        _initializationCT = source;
        EnableSequence(source).Forget(this);
    }

    protected sealed override void OnUpdate()
    {
        if (_initialized.Value) OnSystemUpdate();
    }

    protected sealed override void OnPhysicsStep()
    {
        if (_initialized.Value) OnSystemPhysicsStep();
    }

    protected sealed override void OnLateUpdate()
    {
        if (_initialized.Value) OnSystemPostUpdate();
    }

    protected sealed override void OnDisabled()
    {
        BeforeDisable();
        var source = _initializationCT;
        _initializationCT = null;
        if (source != null)
        {
            source.Cancel();
            source.Dispose();
        }

        LifetimeDisposables.Clear();
        OnSystemDisable();
        AfterDisable();
    }

    protected sealed override void OnDestroyed()
    {
        var container = SystemsContainer.ExistingInstance;
        // A duplicate going away leaves the first instance's catalogue entry alone.
        if (container != null && container.CatalogedSystem(GetType()) == this) container.RemoveSystemFromCatalog(GetType());
    }

    /// <summary>After the base's creation work: entity systems gather their requirements here.</summary>
    private protected virtual void OnSystemCreated()
    {
    }

    /// <summary>When enabled, before the initialisation starts.</summary>
    private protected virtual void BeforeInitialization()
    {
    }

    /// <summary>When disabled, before the initialisation is cancelled.</summary>
    private protected virtual void BeforeDisable()
    {
    }

    /// <summary>When disabled, after <see cref="OnSystemDisable"/>.</summary>
    private protected virtual void AfterDisable()
    {
    }

    private protected virtual async Task Initialization(CancellationToken ct)
    {
        _initialized.Value = false;
        await OnSystemEnable();
        if (ct.IsCancellationRequested) return;
        _initialized.Value = true;
    }

    private protected void SetInitialized(bool value) => _initialized.Value = value;

    private async Task EnableSequence(CancellationTokenSource source)
    {
        var ct = source.Token;
        await Initialization(ct);
        if (ct.IsCancellationRequested) return;
        CheckForDependentSystems();
    }

    private void CheckForDependentSystems()
    {
        var required = SystemDeclarations.Of(GetType()).RequiredSystems;
        if (required.Length == 0) return;
        var container = SystemsContainer.Instance;
        foreach (var type in required)
        {
            if (container != null && container.CheckIfSystemCataloged(type) && container.CheckIfSystemEnabled(type)) continue;
            LogError(string.Format("Missing required system! EntitySystem = {0}; requiredSystem = {1}", GetType().FullName, type.FullName));
        }
    }
}
