using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI;
using Tollmark.Tests.ManagersCore;

namespace Tollmark.Tests.UI;

/// <summary>Two windows whose creation waits for each other: they register only after the wait.</summary>
public sealed class CycleWindowA : RecordingWindow
{
    public bool Continued;
    public UIEntity? Other;

    protected override async Task OnCreation()
    {
        Other = await UIM.ResolveUIEntityAsync<CycleWindowB>(2f);
        Continued = true;
        await base.OnCreation();
    }
}

public sealed class CycleWindowB : RecordingWindow
{
    public bool Continued;
    public UIEntity? Other;

    protected override async Task OnCreation()
    {
        Other = await UIM.ResolveUIEntityAsync<CycleWindowA>(2f);
        Continued = true;
        await base.OnCreation();
    }
}

/// <summary>
/// The one wait-for-a-registration, through both of its callers: the manager registry and the
/// UI manager. Two waits for each other that time out in the same frame must both come back
/// empty, even though each one registers its own item as soon as it goes on.
/// </summary>
public sealed class RegistrationWaitTests : UITest
{
    [Theory]
    [InlineData("managers")]
    [InlineData("ui entities")]
    public void Two_waits_for_each_other_both_time_out_and_both_register_afterwards(string caller)
    {
        if (caller == "managers")
        {
            MCycleA a = null!;
            MCycleB b = null!;
            Build(() =>
            {
                a = Single<MCycleA>();
                b = Single<MCycleB>();
            });

            Host.RunUntil(() => a.Continued && b.Continued, 40f);

            Assert.InRange(Time.RealtimeSinceStartup, 30f, 30.1f);
            Assert.Null(a.Other);
            Assert.Null(b.Other);
            Assert.Equal(1, Count(LogLevel.Error, $"[ManagersContainer]: Awaiting for {typeof(MCycleA).FullName} Manager timed out!"));
            Assert.Equal(1, Count(LogLevel.Error, $"[ManagersContainer]: Awaiting for {typeof(MCycleB).FullName} Manager timed out!"));
            Assert.Same(a, Managers.Resolve<MCycleA>());
            Assert.Same(b, Managers.Resolve<MCycleB>());
        }
        else
        {
            StartUI(Config(Entry(Screen<CycleWindowA>()), Entry(Screen<CycleWindowB>())));
            var a = Manager.SceneObject.GetScriptInChildren<CycleWindowA>(includeInactive: true)!;
            var b = Manager.SceneObject.GetScriptInChildren<CycleWindowB>(includeInactive: true)!;

            Host.RunUntil(() => a.Continued && b.Continued, 5f);
            Host.RunFrames(2);

            Assert.Null(a.Other);
            Assert.Null(b.Other);
            Assert.Equal(1, Count(LogLevel.Error, Prefixed($"Awaiting for UI Entity ({typeof(CycleWindowA).FullName}) registration timed out!")));
            Assert.Equal(1, Count(LogLevel.Error, Prefixed($"Awaiting for UI Entity ({typeof(CycleWindowB).FullName}) registration timed out!")));
            Assert.Same(a, Manager.ResolveUIEntity<CycleWindowA>());
            Assert.Same(b, Manager.ResolveUIEntity<CycleWindowB>());
        }
    }
}
