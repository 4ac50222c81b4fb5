using R3;
using Tollmark.Utilities;

namespace Tollmark.Core.ECS;

/// <summary>
/// The catalogue of systems, one per exact class, in order of cataloguing: what start-up
/// waits for, what tags switch on and off. It holds references only; the scene owns the
/// systems. None of its waits has a time-out.
/// </summary>
public sealed class SystemsContainer : Singleton<SystemsContainer>
{
    private readonly OrderedDictionary<Type, BaseSystem> _systemsCatalog = [];

    /// <summary>The catalogued systems, in order of cataloguing.</summary>
    public IEnumerable<BaseSystem> CatalogedSystems => _systemsCatalog.Values;

    public void AddSystemToCatalog(BaseSystem system, Type systemType)
    {
        ArgumentNullException.ThrowIfNull(system);
        ArgumentNullException.ThrowIfNull(systemType);
        if (_systemsCatalog.ContainsKey(systemType))
        {
            Engine.Logging.Log.Error(
                "[SystemsContainer]: Couldn't add system to catalog "
                + string.Format("{0} -> {1}! ", systemType.FullName, system.Name)
                + "Another instance of this system is already added.",
                system);
            return;
        }

        _systemsCatalog.Add(systemType, system);
    }

    public void RemoveSystemFromCatalog(Type systemType) => _systemsCatalog.Remove(systemType);

    public bool CheckIfSystemCataloged(Type systemType) => _systemsCatalog.ContainsKey(systemType);

    /// <summary>True if the class is catalogued and that system's enabled flag is set.</summary>
    public bool CheckIfSystemEnabled(Type systemType) => _systemsCatalog.TryGetValue(systemType, out var s) && s.Enabled;

    internal BaseSystem? CatalogedSystem(Type systemType) => _systemsCatalog.TryGetValue(systemType, out var s) ? s : null;

    public void DisableSystemsWithTag(string tag) => Switch(tag, false);

    public void EnableSystemsWithTag(string tag) => Switch(tag, true);

    public void DisableAllRegisteredSystems() => Switch(null, false);

    public void EnableAllRegisteredSystems() => Switch(null, true);

    /// <summary>Completes when the system of class <typeparamref name="T"/> is initialised; a class still not catalogued one frame later is logged and the wait ends.</summary>
    public async Task SystemInitializationAwaiter<T>()
        where T : BaseSystem
    {
        if (!_systemsCatalog.ContainsKey(typeof(T))) await Frames.NextFrame();
        if (_systemsCatalog.TryGetValue(typeof(T), out var system))
        {
            await WhenInitialized(system);
            return;
        }

        Engine.Logging.Log.Error(string.Format("System {0} is not cataloged.", typeof(T).FullName));
    }

    /// <summary>Completes when every system carrying <paramref name="tag"/> is initialised (after one frame if none does yet).</summary>
    public Task SystemsWithTagInitializationAwaiter(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        return AwaitAll(tag);
    }

    /// <summary>Completes when every catalogued system is initialised (after one frame if there is none yet).</summary>
    public Task AllSystemsInitializationAwaiter() => AwaitAll(null);

    /// <summary>Real seconds after which a wait that is still running names the systems it waits for.</summary>
    public const float SlowWaitWarningSeconds = 10f;

    private async Task AwaitAll(string? tag)
    {
        if (Snapshot(tag).Count == 0) await Frames.NextFrame();
        var systems = Snapshot(tag);
        using var done = new CancellationTokenSource();
        WarnIfSlow(systems, done.Token).Forget();
        foreach (var system in systems) await WhenInitialized(system);
        done.Cancel();
    }

    // The waits have no time-out (start-up must not go on without a system), so a system that
    // is never enabled would hold start-up silently: say which ones are still awaited.
    private static async Task WarnIfSlow(List<BaseSystem> systems, CancellationToken done)
    {
        try
        {
            await Frames.Delay(SlowWaitWarningSeconds, TimeClock.Realtime, done);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        var pending = new List<string>();
        foreach (var system in systems)
            if (!system.Initialized.CurrentValue) pending.Add(system.GetType().FullName + (system.Enabled ? "" : " (disabled)"));
        if (pending.Count > 0)
            Engine.Logging.Log.Warning("[SystemsContainer]: Still waiting for systems to initialise after " + SlowWaitWarningSeconds + " s: " + string.Join(", ", pending));
    }

    private static Task WhenInitialized(BaseSystem system)
    {
        if (system.Initialized.CurrentValue) return Task.CompletedTask;
        var done = new TaskCompletionSource();
        system.Initialized.Where(static v => v).Take(1).Subscribe(done, static (_, tcs) => tcs.TrySetResult());
        return done.Task;
    }

    private List<BaseSystem> Snapshot(string? tag)
    {
        var list = new List<BaseSystem>(_systemsCatalog.Count);
        foreach (var system in _systemsCatalog.Values)
            if (tag == null || system.Tags.Contains(tag)) list.Add(system);
        return list;
    }

    private void Switch(string? tag, bool enabled)
    {
        // A snapshot first: enable and disable hooks may change the catalogue.
        foreach (var system in Snapshot(tag)) system.Enabled = enabled;
    }
}
