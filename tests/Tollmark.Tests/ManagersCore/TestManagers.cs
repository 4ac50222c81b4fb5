using Tollmark.Core.ManagersCore;

namespace Tollmark.Tests.ManagersCore;

// Managers used by the registry tests. Each records what happened to it.

public sealed class MAlpha : Manager<MAlpha>
{
    public int Initializations;
    public int Disables;
    public int Subscriptions;

    protected override Task ManagerInitialization()
    {
        Initializations++;
        Subscriptions++;
        LifetimeDisposables.Add(new ActionDisposable(() => Subscriptions--));
        return Task.CompletedTask;
    }

    protected override void OnManagerDisable() => Disables++;
}

/// <summary>Takes a few frames to initialise.</summary>
public sealed class MSlow : Manager<MSlow>
{
    public static int Frames = 3;

    protected override Task ManagerInitialization() => Engine.Async.Frames.DelayFrames(Frames);
}

/// <summary>Takes twice as long as <see cref="MSlow"/>.</summary>
public sealed class MSlower : Manager<MSlower>
{
    protected override Task ManagerInitialization() => Engine.Async.Frames.DelayFrames(2 * MSlow.Frames);
}

/// <summary>Needs <see cref="MSlow"/>.</summary>
public sealed class MNeedsSlow : Manager<MNeedsSlow>
{
    public MSlow? Resolved;
    public int ResolvedAtFrame = -1;

    protected override async Task ManagerInitialization()
    {
        Resolved = await Managers.ResolveAsync<MSlow>();
        ResolvedAtFrame = Time.FrameCount;
    }
}

public sealed class MCycleA : Manager<MCycleA>
{
    public bool Continued;
    public MCycleB? Other;

    protected override async Task ManagerInitialization()
    {
        Other = await Managers.ResolveAsync<MCycleB>();
        Continued = true;
    }
}

public sealed class MCycleB : Manager<MCycleB>
{
    public bool Continued;
    public MCycleA? Other;

    protected override async Task ManagerInitialization()
    {
        Other = await Managers.ResolveAsync<MCycleA>();
        Continued = true;
    }
}

/// <summary>Gives up, as a manager does without its configuration.</summary>
public sealed class MAborting : Manager<MAborting>
{
    public bool SubscriptionDisposed;

    protected override Task ManagerInitialization()
    {
        LifetimeDisposables.Add(new ActionDisposable(() => SubscriptionDisposed = true));
        LogError("configuration missing");
        AbortRegistration();
        return Task.CompletedTask;
    }
}

public sealed class MAbortingToo : Manager<MAbortingToo>
{
    protected override Task ManagerInitialization()
    {
        AbortRegistration();
        return Task.CompletedTask;
    }
}

/// <summary>Registers at once, then goes on initialising for a while.</summary>
public sealed class MForcing : Manager<MForcing>
{
    public bool Finished;

    protected override async Task ManagerInitialization()
    {
        ForceRegistration();
        await Engine.Async.Frames.DelayFrames(10);
        Finished = true;
    }
}

public sealed class MNeedsForcing : Manager<MNeedsForcing>
{
    public bool ForcingWasFinished = true;

    protected override async Task ManagerInitialization()
    {
        var forcing = await Managers.ResolveAsync<MForcing>();
        ForcingWasFinished = forcing!.Finished;
    }
}

/// <summary>Forces registration twice in one initialisation: the second is only reported.</summary>
public sealed class MForcingTwice : Manager<MForcingTwice>
{
    protected override Task ManagerInitialization()
    {
        ForceRegistration();
        ForceRegistration();
        return Task.CompletedTask;
    }
}

public sealed class MThrowing : Manager<MThrowing>
{
    protected override Task ManagerInitialization() => throw new InvalidOperationException("init failed");
}

/// <summary>Redeclares engine hooks that the base owns (and one it does not: updates are allowed).</summary>
public sealed class MRedeclaring : Manager<MRedeclaring>
{
    public bool Updated;

    private new void OnEnabled()
    {
    }

    private void OnDestroyed(int unused)
    {
    }

    protected override void OnUpdate() => Updated = true;
}

/// <summary>Registers itself directly, outside the catalogue.</summary>
public sealed class MDirect : Manager
{
    protected override void OnEnabled() => ManagersContainer.Instance?.RegisterManager(this);

    protected override void OnDisabled() => ManagersContainer.ExistingInstance?.UnregisterManager(this);
}
