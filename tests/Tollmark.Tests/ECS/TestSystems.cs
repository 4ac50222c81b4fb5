/*
 * Supplies systems with known tags, filters and enable delays, which record the callbacks they get
 * so that tests can compare them. RecordingSystem does the recording for the entity systems
 * derived from it, which differ in their attributes and, for ESSlow, in a delayed enable. ESKeepsA
 * records for itself, because it separates subscribing to an entity from being bound to it.
 */
using R3;
using Tollmark.Core.ECS;

namespace Tollmark.Tests.ECS;

// Systems used by the system and container tests. Each records what it was told.

public abstract class RecordingSystem : OnEntitySystem
{
    public readonly List<string> Calls = [];
    /// <summary>
    /// Counts, per entity, how often its disposable was released; 0 means registered and not yet
    /// released.
    /// </summary>
    public readonly Dictionary<Entity, int> BagDisposals = [];
    public int Updates;
    public int PostUpdates;
    public int Disables;

    protected override void OnEntityRegistered(Entity entity)
    {
        Calls.Add($"+{entity.Name}");
        // TryAdd keeps an earlier count when an entity registers again, so a second release reads
        // 2, and it creates the key that the increment below needs.
        BagDisposals.TryAdd(entity, 0);
        this.AddToEntityDisposable(entity, new ActionDisposable(() => BagDisposals[entity]++));
    }

    protected override void OnEntityUnregistered(Entity entity) => Calls.Add($"-{entity.Name}");

    protected override void OnSystemUpdate() => Updates++;

    protected override void OnSystemPostUpdate() => PostUpdates++;

    protected override void OnSystemDisable() => Disables++;
}

[OnEntitiesWithComponents(typeof(CA))]
public sealed class ESNeedsA : RecordingSystem
{
}

[OnEntitiesWithComponents(typeof(CA))]
[OnEntitiesWithComponents(typeof(CB))]
[OnEntitiesWithoutComponents(typeof(CC))]
public sealed class ESNeedsABWithoutC : RecordingSystem
{
}

public sealed class ESEverything : RecordingSystem
{
}

/// <summary>Takes <see cref="Frames"/> frames to initialise.</summary>
[SystemTags("slow", "gameplay")]
[SystemTags("slow")]
[OnEntitiesWithComponents(typeof(CA))]
public sealed class ESSlow : RecordingSystem
{
    /// <summary>
    /// Static, so a test can set it before the instance exists; the value outlives the test that
    /// set it.
    /// </summary>
    public static int Frames = 3;

    /// <summary>
    /// Initialisation lasts as long as this task, and Frames is read afresh on each enable.
    /// </summary>
    protected override Task OnSystemEnable() => Engine.Async.Frames.DelayFrames(Frames);
}

[SystemTags("gameplay")]
public sealed class SFast : BaseSystem
{
    public static int Frames = 1;

    protected override Task OnSystemEnable() => Engine.Async.Frames.DelayFrames(Frames);
}

/// <summary>
/// Has no tags and no enable delay, which makes it the plain case beside ESSlow and SFast.
/// </summary>
public sealed class SPlain : BaseSystem
{
    public int Updates;

    protected override void OnSystemUpdate() => Updates++;
}

public sealed class CSHealth : OnComponentSystem<CA>
{
    public readonly List<string> Calls = [];

    /// <summary>
    /// Health is read at registration, so an untouched CA gives an entry ending in ":3".
    /// </summary>
    protected override void OnComponentRegistered(CA component) => Calls.Add($"+{component.Name}:{component.Health}");

    protected override void OnComponentUnregistered(CA component) => Calls.Add($"-{component.Name}");
}

/// <summary>
/// SPlain is required by both attributes, so the requirements contain a duplicate.
/// </summary>
[RequireAnotherSystems(typeof(SPlain), typeof(ESEverything))]
[RequireAnotherSystems(typeof(SPlain))]
public sealed class SDependent : BaseSystem
{
}

public sealed class SRedeclaring : BaseSystem
{
    /// <summary>
    /// Hides the base hook instead of overriding it; the declaration alone matters, hence the empty
    /// body.
    /// </summary>
    private new void OnFirstFrame()
    {
    }

    private void OnLateUpdate(int unused)
    {
    }
}

/// <summary>Created at the start of every run that loads a scene; harmless elsewhere.</summary>
[RegisterAutomatically]
public sealed class SAutomatic : BaseSystem
{
}

/// <summary>Keeps its entities' subscriptions: records each subscribing, binding and what its handler saw.</summary>
[OnEntitiesWithComponents(typeof(CA))]
public sealed class ESKeepsA : OnEntitySystem
{
    public readonly Signal<string> Poke = new();
    public readonly List<string> Calls = [];
    public int Subscribes;
    public int Releases;

    protected override bool KeepsEntitySubscriptions => true;

    protected override void OnEntitySubscribe(Entity entity)
    {
        Subscribes++;
        // The state tuple lets the handler be static and capture nothing. A kept subscription can
        // fire while its entity is not bound, so the handler checks IsBound before recording.
        AddToEntityDisposable(entity, Poke.Subscribe((System: this, Entity: entity), static (word, p) =>
        {
            if (p.System.IsBound(p.Entity)) p.System.Calls.Add($"{p.Entity.Name}:{word}");
        }));
        // Comparing Releases with Subscribes shows whether subscriptions are still held.
        AddToEntityDisposable(entity, new ActionDisposable(() => Releases++));
    }

    protected override void OnEntityBound(Entity entity) => Calls.Add($"+{entity.Name}");

    protected override void OnEntityUnregistered(Entity entity) => Calls.Add($"-{entity.Name}");
}
