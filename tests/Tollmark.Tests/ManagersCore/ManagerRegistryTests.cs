/*
 * Checks how managers register, wait for each other, time out and unregister, on a headless host
 * whose frames and clock the tests advance. Single creates one active manager, while Build creates
 * several inactive and activates them together, so that dependencies do not hinge on creation
 * order. Tests then resolve through Managers, or inspect ManagersContainer, and compare the logged
 * errors exactly where the wording matters. MSlow.Frames is static and also sets MSlower's delay,
 * so tests that count frames set it first.
 */
using Tollmark.Core.ManagersCore;

namespace Tollmark.Tests.ManagersCore;

public sealed class ManagerRegistryTests : HostTest
{
    private static string TimedOut<T>() => $"[ManagersContainer]: Awaiting for {typeof(T).FullName} Manager timed out!";

    [Fact]
    public void A_manager_registers_when_its_initialisation_ends_and_its_dependants_only_after_it()
    {
        MSlow.Frames = 3;
        MNeedsSlow needs = null!;
        MSlow slow = null!;
        Build(() =>
        {
            // The dependant is built before the manager it needs, so it has to wait for a
            // registration still to come.
            needs = Single<MNeedsSlow>();
            slow = Single<MSlow>();
        });

        Assert.Null(Managers.Resolve<MSlow>());
        Assert.Null(Managers.Resolve<MNeedsSlow>());
        // Stays -1 until MSlow first resolves; the predicate then stores that frame once, while
        // the run goes on until the dependant resolves too.
        var slowAt = -1;
        Host.RunUntil(() =>
        {
            if (slowAt < 0 && Managers.Resolve<MSlow>() != null) slowAt = Time.FrameCount;
            return Managers.Resolve<MNeedsSlow>() != null;
        }, 1f);

        Assert.Same(slow, needs.Resolved);
        Assert.Equal(3, slowAt);
        // The dependant resumed inside the registration of the manager it awaited.
        Assert.Equal(slowAt, needs.ResolvedAtFrame);
        Assert.Same(needs, Managers.Resolve<MNeedsSlow>());
        Assert.Empty(Errors);
    }

    [Fact]
    public void ResolveAsync_of_a_registered_manager_completes_at_once()
    {
        var alpha = Single<MAlpha>();
        var task = Managers.ResolveAsync<MAlpha>();
        Assert.True(task.IsCompletedSuccessfully);
        // A limit of zero leaves no time to wait, so the result must already be there.
        Assert.Same(alpha, Host.RunUntil(task, 0f));
    }

    [Fact]
    public void An_awaited_resolution_gives_up_after_thirty_real_seconds_even_while_the_game_is_paused()
    {
        // Stops game time, so only a timeout measured in real time can still expire.
        Time.TimeScale = 0f;
        var task = Managers.ResolveAsync<MAlpha>();

        Host.RunUntil(() => Time.RealtimeSinceStartup >= 29.9f, 40f);
        Assert.False(task.IsCompleted);
        // Already at 29.9 s, so one more second covers the thirty-second limit. Giving up yields
        // null and a logged error, not an exception.
        var result = Host.RunUntil(task, 1f);

        Assert.Null(result);
        Assert.Equal([TimedOut<MAlpha>()], Errors);
    }

    [Fact]
    public void A_second_instance_is_reported_twice_and_leaves_the_first_registered_even_when_it_goes_away()
    {
        var first = Single<MAlpha>();
        var second = new SceneObject("MAlpha copy").AddScript<MAlpha>();

        // One creation fails twice, first on entering the catalogue and then on registering, and
        // each failure logs its own message.
        Assert.Equal(
        [
            "[ManagersContainer]: Couldn't add Tollmark.Tests.ManagersCore.MAlpha manager to catalog Another instance of this manager is already added.",
            "[ManagersContainer]: Couldn't register manager Tollmark.Tests.ManagersCore.MAlpha -> MAlpha copy! Another instance of this manager is already registered.",
        ], Errors);
        Assert.Same(first, Managers.Resolve<MAlpha>());

        // The copy's departure must not unregister the first instance, though both share one type.
        SceneObject.Destroy(second.SceneObject);
        Host.RunFrame();

        Assert.Same(first, Managers.Resolve<MAlpha>());
        Assert.Equal([typeof(MAlpha)], ManagersContainer.Instance!.CatalogedManagersTypes);
    }

    [Fact]
    public void Registering_or_unregistering_nothing_is_misuse()
    {
        var container = ManagersContainer.Instance!;
        Assert.Equal("manager", Assert.Throws<ArgumentNullException>(() => container.RegisterManager<MAlpha>(null!)).ParamName);
        Assert.Equal("manager", Assert.Throws<ArgumentNullException>(() => container.UnregisterManager<MAlpha>(null!)).ParamName);
    }

    [Fact]
    public void Disabling_unregisters_and_tears_down_and_enabling_again_initialises_and_registers_again()
    {
        var alpha = Single<MAlpha>();
        // No frame has run yet: an initialisation that returns a completed task registers within
        // the creation itself.
        Assert.Equal((1, 1), (alpha.Initializations, alpha.Subscriptions));

        alpha.Enabled = false;
        Assert.Null(Managers.Resolve<MAlpha>());
        // Disabling disposes LifetimeDisposables, whose action takes Subscriptions from 1 back to
        // 0.
        Assert.Equal((1, 0), (alpha.Disables, alpha.Subscriptions));

        alpha.Enabled = true;
        // The same instance initialises again, so its counter goes on to 2 instead of restarting.
        Assert.Equal(2, alpha.Initializations);
        Assert.Same(alpha, Managers.Resolve<MAlpha>());
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_manager_disabled_while_it_initialises_does_not_register()
    {
        MSlow.Frames = 3;
        var slow = Single<MSlow>();
        Host.RunFrame();
        slow.Enabled = false;
        // Five frames outlast what was left of the three-frame delay, so its end would have shown
        // up as a registration by now.
        Host.RunFrames(5);

        Assert.Null(Managers.Resolve<MSlow>());

        slow.Enabled = true;
        // Enabling starts a new three-frame delay, which five frames cover.
        Host.RunFrames(5);
        Assert.Same(slow, Managers.Resolve<MSlow>());
        Assert.Empty(Errors);
    }

    [Fact]
    public void Forced_registration_lets_dependants_go_on_before_the_initialisation_ends()
    {
        MForcing forcing = null!;
        MNeedsForcing needs = null!;
        Build(() =>
        {
            needs = Single<MNeedsForcing>();
            forcing = Single<MForcing>();
        });

        Assert.Same(forcing, Managers.Resolve<MForcing>());
        // The field starts as true, so false proves that the dependant resumed and saw MForcing
        // still unfinished.
        Assert.False(needs.ForcingWasFinished);
        // Twelve frames outlast the ten-frame delay that follows the forced registration.
        Host.RunFrames(12);
        Assert.True(forcing.Finished);
        // The end of the initialisation does not register a second time.
        Assert.Empty(Errors);
    }

    [Fact]
    public void Forcing_an_already_registered_type_is_only_reported()
    {
        var twice = Single<MForcingTwice>();

        Assert.Same(twice, Managers.Resolve<MForcingTwice>());
        Assert.Equal(1, Count(LogLevel.Info, "[Manager]: Manager Tollmark.Tests.ManagersCore.MForcingTwice is already registered."));
        // Neither the second forced call nor the normal end of the initialisation counts as an
        // error; the repeat is logged as information.
        Assert.Empty(Errors);
    }

    [Fact]
    public void Aborted_registrations_hold_the_start_up_wait_thirty_seconds_each_while_the_others_are_still_awaited_in_turn()
    {
        MSlow.Frames = 3;
        MAborting aborting = null!;
        Build(() =>
        {
            aborting = Single<MAborting>();
            Single<MAlpha>();
            Single<MAbortingToo>();
            Single<MSlow>();
        });

        var all = Managers.AllManagersRegistration();
        // The two aborting managers are awaited one after the other, 30 s each, so the wait ends
        // at about 60 s; side by side it would end near 30. MAlpha and MSlow are registered long
        // before their turn and add nothing.
        Host.RunUntil(() => Time.RealtimeSinceStartup >= 59.9f, 70f);
        Assert.False(all.IsCompleted);
        Host.RunUntil(all, 1f);

        // Aborting also releases what the manager had put in LifetimeDisposables.
        Assert.True(aborting.SubscriptionDisposed);
        Assert.Null(Managers.Resolve<MAborting>());
        Assert.NotNull(Managers.Resolve<MSlow>());
        Assert.Equal(
        [
            "<b>[MAborting]:</b> configuration missing",
            TimedOut<MAborting>(),
            TimedOut<MAbortingToo>(),
        ], Errors);
    }

    [Fact]
    public void The_start_up_wait_also_awaits_managers_catalogued_while_it_runs_and_not_direct_ones()
    {
        MSlow.Frames = 3;
        Single<MDirect>();
        Single<MSlow>();
        var all = Managers.AllManagersRegistration();
        // Catalogued after the wait began, yet still awaited: its delay is 2 * 3 = 6 frames, which
        // is why the wait ends at frame 6 and not at MSlow's 3.
        Single<MSlower>();

        Host.RunUntil(all, 1f);

        Assert.Equal(6, Time.FrameCount);
        Assert.NotNull(Managers.Resolve<MSlower>());
        Assert.NotNull(Managers.Resolve<MDirect>());
        // MDirect registers with the container itself, so it resolves without being in the
        // catalogue that the wait goes through.
        Assert.DoesNotContain(typeof(MDirect), ManagersContainer.Instance!.CatalogedManagersTypes);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_failing_initialisation_is_logged_and_does_not_register()
    {
        // The exception thrown during initialisation does not reach the caller; it ends up in the
        // log.
        Single<MThrowing>();
        Host.RunFrame();

        Assert.Null(Managers.Resolve<MThrowing>());
        Assert.Contains(Errors, m => m.Contains("init failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Redeclared_lifecycle_hooks_are_each_reported_and_the_manager_still_works()
    {
        var m = Single<MRedeclaring>();
        Host.RunFrame();

        // Sorted because the order of the reports is not part of the check. OnDestroyed is
        // reported although its int parameter gives it another signature, while the overridden
        // OnUpdate is allowed.
        Assert.Equal(
        [
            "[Manager]: Prohibited method declared! Manager = Tollmark.Tests.ManagersCore.MRedeclaring; methodName = OnDestroyed",
            "[Manager]: Prohibited method declared! Manager = Tollmark.Tests.ManagersCore.MRedeclaring; methodName = OnEnabled",
        ], Errors.Order(StringComparer.Ordinal));
        Assert.Same(m, Managers.Resolve<MRedeclaring>());
        Assert.True(m.Updated);
    }

    [Fact]
    public void After_the_registry_has_gone_resolving_is_empty_with_a_warning_and_creates_nothing()
    {
        Single<MAlpha>();
        SceneObject.Destroy(ManagersContainer.Instance!.SceneObject);
        Host.RunFrame();

        Assert.Null(Managers.Resolve<MAlpha>());
        Assert.Equal(1, Count(LogLevel.Warning, "[Singleton] Instance 'Tollmark.Core.ManagersCore.ManagersContainer' already destroyed. Returning null."));
        // Resolving must not bring the destroyed container back, so none may be found in the scene
        // afterwards.
        Assert.Empty(Host.Runtime.Scenes.FindObjectsOfType<ManagersContainer>());
    }
}
