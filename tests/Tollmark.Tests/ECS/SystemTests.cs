/*
 * Checks how systems pick up and release entities, start up, report missing requirements and get
 * created automatically. Most tests make one system with Single, build objects from small probe
 * components, run frames and read the system's Calls, where "+Name" marks a bound entity and
 * "-Name" a released one. Component changes reach a system when a frame is run, while switching an
 * object or a system on or off acts at once. The number of frames between a change and its
 * assertion is therefore part of what is tested.
 */
using R3;
using Tollmark.Core.ECS;

namespace Tollmark.Tests.ECS;

public sealed class SystemTests : HostTest
{
    public SystemTests() => Journal.Lines.Clear();

    [Fact]
    public void An_entity_is_bound_when_it_gains_the_required_component_and_released_when_it_loses_it()
    {
        var system = Single<ESNeedsA>();
        var enemy = Object("Enemy", typeof(CB));
        Host.RunFrame();
        Assert.Empty(system.Calls);

        var entity = enemy.GetScript<Entity>()!;
        entity.EnableComponent<CA>();
        // Enabling the component does not bind by itself; the system hears of it from the entity's
        // update in the next frame.
        Assert.Empty(system.Calls);
        Host.RunFrame();
        Assert.Equal(["+Enemy"], system.Calls);
        Assert.Equal([entity], system.AffectedEntities);

        entity.DisableComponent<CA>();
        Host.RunFrame();
        Assert.Equal(["+Enemy", "-Enemy"], system.Calls);
        Assert.Empty(system.AffectedEntities);
        // Releasing the entity also disposes the bag of subscriptions the system kept for it,
        // exactly once.
        Assert.Equal(1, system.BagDisposals[entity]);
    }

    [Fact]
    public void A_system_that_keeps_subscriptions_subscribes_once_per_entity_in_service_and_acts_only_while_bound()
    {
        // Enemies are frozen and woken as the route reaches them: binding them again must not
        // subscribe again (that allocates in play), and a kept handler must not act while unbound.
        var system = Single<ESKeepsA>();
        var o = new SceneObject("Enemy");
        CA a = null!;
        Build(() =>
        {
            o.AddScript<CB>();
            a = o.AddScript<CA>();
            a.Enabled = false;
        });
        Host.RunFrame();
        var entity = o.GetScript<Entity>()!;
        // Subscribing is tied to the entity being registered and not to its being bound: CA is
        // still off here, yet the subscription exists.
        Assert.Equal(1, system.Subscribes);
        Assert.False(system.IsBound(entity));
        // The kept handler hears this signal but must record nothing, so "frozen" is absent from
        // the expected calls below.
        system.Poke.Fire("frozen");

        // One cycle adds three entries: the binding, the signal heard while bound, and the
        // release. Three cycles give nine, and "asleep" appears in none of them.
        for (var wake = 1; wake <= 3; wake++)
        {
            entity.EnableComponent<CA>();
            Host.RunFrame();
            system.Poke.Fire($"awake{wake}");
            entity.DisableComponent<CA>();
            Host.RunFrame();
            system.Poke.Fire("asleep");
        }

        Assert.Equal(1, system.Subscribes);
        Assert.Equal(0, system.Releases);
        Assert.Equal(["+Enemy", "Enemy:awake1", "-Enemy", "+Enemy", "Enemy:awake2", "-Enemy", "+Enemy", "Enemy:awake3", "-Enemy"], system.Calls);

        // Leaving service releases what was kept, and coming back subscribes afresh.
        o.SetActive(false);
        Host.RunFrame();
        // Only switching the object off ends the kept subscription; the three releases in the loop
        // left this count at 0.
        Assert.Equal(1, system.Releases);
        o.SetActive(true);
        Host.RunFrame();
        Assert.Equal(2, system.Subscribes);
    }

    [Fact]
    public void A_component_first_enabled_during_a_frame_and_disabled_before_its_first_frame_releases_its_entity()
    {
        // A shooting point starts its enemies' chase from an update (the chase authored off),
        // their entities take the chase at that frame's end, and a grab can stop it before the
        // component has had a first frame: the entity must still leave the chase's system.
        var system = Single<ESNeedsA>();
        var o = new SceneObject("Enemy");
        CA a = null!;
        Build(() =>
        {
            o.AddScript<CB>();
            a = o.AddScript<CA>();
            a.Enabled = false;
        });
        Host.RunFrame();
        Assert.Empty(system.Calls);

        var during = Single<InUpdate>();
        // The action runs from an update, so CA gets its first enabling in the middle of a frame.
        // CB goes off and on again in the same frame and ends as it began.
        during.Act = () =>
        {
            a.Enable();
            o.GetScript<CB>()!.Disable();
            o.GetScript<CB>()!.Enable();
        };
        Host.RunFrame();
        Assert.Equal(["+Enemy"], system.Calls);

        // The component is stopped before another frame has run, and the entity must still be
        // released in the next one.
        a.Disable();
        Host.RunFrame();
        Assert.Equal(["+Enemy", "-Enemy"], system.Calls);
        Assert.Empty(system.AffectedEntities);
    }

    /// <summary>Runs an action once from its update, in the middle of a frame.</summary>
    private sealed class InUpdate : SceneScript
    {
        public Action? Act;

        protected override void OnUpdate()
        {
            var act = Act;
            // The field is cleared before the call, so the action runs once even if it throws, and
            // an action that sets Act again schedules it for a later update.
            Act = null;
            act?.Invoke();
        }
    }

    /// <summary>
    /// The system needs CA and CB and refuses CC, so of these sets only CA with CB is bound. Rows
    /// with the last flag set repeat cases after MatchBySetsOnly, and the outcome must be the same.
    /// </summary>
    [Theory]
    [InlineData(new[] { "CA" }, false, false)]
    [InlineData(new[] { "CA", "CB" }, true, false)]
    [InlineData(new[] { "CA", "CB", "CC" }, false, false)]
    [InlineData(new[] { "CB", "CC" }, false, false)]
    [InlineData(new[] { "CA" }, false, true)]
    [InlineData(new[] { "CA", "CB" }, true, true)]
    [InlineData(new[] { "CA", "CB", "CC" }, false, true)]
    public void Required_and_excluded_classes_decide_who_is_bound(string[] components, bool bound, bool setsOnly)
    {
        var system = Single<ESNeedsABWithoutC>();
        if (setsOnly) system.MatchBySetsOnly();
        // The names are looked up in the assembly that holds CA, so a new row can use only classes
        // of this namespace. GetType returns null for an unknown name.
        var types = components.Select(n => typeof(CA).Assembly.GetType("Tollmark.Tests.ECS." + n)!).ToArray();
        var thing = Object("Thing", types);
        Host.RunFrames(2);
        Assert.Equal(bound ? ["+Thing"] : [], system.Calls);

        // Switching the exclusion on releases a bound entity; switching it off again binds it back.
        var entity = thing.GetScript<Entity>()!;
        entity.EnableComponent<CC>();
        Host.RunFrame();
        entity.DisableComponent<CC>();
        Host.RunFrame();
        // CC is off at the end for every row, so the final match depends on CA and CB alone. CA
        // with CB gives +, -, +. With CC present from the start there is nothing to release, and
        // one + comes when CC goes off. The remaining rows give no call.
        var suitsAtEnd = components.Contains("CA") && components.Contains("CB");
        var expected = bound ? new[] { "+Thing", "-Thing", "+Thing" } : suitsAtEnd ? ["+Thing"] : [];
        Assert.Equal(expected, system.Calls);
    }

    [Fact]
    public void A_reused_entity_bag_carries_nothing_over_from_its_previous_entity()
    {
        var system = Single<ESNeedsA>();
        var firstObject = Object("First", typeof(CA));
        var secondObject = Object("Second", typeof(CB));
        Host.RunFrame();
        var first = firstObject.GetScript<Entity>()!;
        var second = secondObject.GetScript<Entity>()!;

        // The first entity is released before the second is bound, so that its bag is free for
        // reuse. If its contents stayed in the bag, releasing the second entity would raise the
        // first one's count to 2.
        first.DisableComponent<CA>();
        Host.RunFrame();
        second.EnableComponent<CA>();
        Host.RunFrame();
        second.DisableComponent<CA>();
        Host.RunFrame();

        Assert.Equal(1, system.BagDisposals[first]);
        Assert.Equal(1, system.BagDisposals[second]);
    }

    [Fact]
    public void A_bound_entity_switched_off_is_released_and_one_that_never_matched_causes_no_call()
    {
        var system = Single<ESNeedsA>();
        var matching = Object("Matching", typeof(CA));
        var other = Object("Other", typeof(CB));
        Host.RunFrame();

        matching.SetActive(false);
        other.SetActive(false);

        // No frame is run after SetActive: a release caused by deactivation is immediate, unlike
        // one caused by a component change.
        Assert.Equal(["+Matching", "-Matching"], system.Calls);
        Assert.Equal(1, system.BagDisposals[matching.GetScript<Entity>()!]);
    }

    [Fact]
    public void A_system_without_requirements_binds_every_registered_entity()
    {
        Object("One", typeof(CA));
        Object("Two", typeof(CB));
        Host.RunFrame();

        var system = Single<ESEverything>();

        // The system is created after the entities and binds them without a further frame. The
        // calls are sorted because their order is not under test.
        Assert.Equal(["+One", "+Two"], system.Calls.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Entities_present_at_initialisation_are_bound_at_once_and_already_counted()
    {
        Object("Early", typeof(CA));
        Host.RunFrame();
        var system = new SceneObject("System").AddScript<ProbeSystem>();
        // The count is 1 inside the hook, so an entity is already in AffectedEntities when the
        // system is told of it.
        Assert.Equal([1], system.CountsSeen);
    }

    /// <summary>
    /// Has no requirements, so it binds the one registered entity, and it notes how many entities
    /// it holds at the moment of the hook.
    /// </summary>
    private sealed class ProbeSystem : OnEntitySystem
    {
        public readonly List<int> CountsSeen = [];

        protected override void OnEntityRegistered(Entity entity) => CountsSeen.Add(AffectedEntities.Count);
    }

    [Fact]
    public void Disabling_a_system_drops_its_entities_without_telling_it_and_enabling_binds_them_afresh()
    {
        var system = Single<ESNeedsA>();
        var enemy = Object("Enemy", typeof(CA));
        Host.RunFrame();
        var entity = enemy.GetScript<Entity>()!;

        system.Enabled = false;
        // There is no "-Enemy": a system that is switched off gets no release call per entity,
        // though the bags are disposed. Clean-up that must also happen here belongs in the bag or
        // in the disable hook, not in the release hook.
        Assert.Equal(["+Enemy"], system.Calls);
        Assert.Equal(1, system.BagDisposals[entity]);
        Assert.Empty(system.AffectedEntities);
        Assert.Equal(1, system.Disables);

        // While off it hears nothing.
        entity.DisableComponent<CA>();
        Host.RunFrame();
        // CA is put back before the system returns, so the entity matches again and can be bound
        // by the enabling itself.
        entity.EnableComponent<CA>();
        Host.RunFrame();
        Assert.Equal(["+Enemy"], system.Calls);

        system.Enabled = true;
        Assert.Equal(["+Enemy", "+Enemy"], system.Calls);
        entity.DisableComponent<CA>();
        Host.RunFrame();
        Assert.Equal(["+Enemy", "+Enemy", "-Enemy"], system.Calls);
        // One disposal came from disabling the system and the second from the release after it was
        // enabled again, so binding afresh also starts a fresh bag.
        Assert.Equal(2, system.BagDisposals[entity]);
    }

    [Fact]
    public void Steps_do_not_run_before_the_initialisation_has_ended()
    {
        // Frames is static and sets how many frames the initialisation lasts, so it must be
        // assigned before the system is created.
        ESSlow.Frames = 3;
        var system = Single<ESSlow>();
        Object("Enemy", typeof(CA));

        Host.RunFrames(2);
        // After two of the three frames no step has run and the matching entity is still waiting;
        // it is bound when the third frame ends the initialisation.
        Assert.Equal((0, 0), (system.Updates, system.PostUpdates));
        Assert.False(system.Initialized.CurrentValue);
        Assert.Empty(system.Calls);

        Host.RunFrame();
        Assert.True(system.Initialized.CurrentValue);
        Assert.Equal(["+Enemy"], system.Calls);
        Host.RunFrame();
        Assert.True(system.Updates >= 1);
    }

    [Fact]
    public void A_system_disabled_while_initialising_stays_uninitialised_until_enabled_again()
    {
        ESSlow.Frames = 3;
        var system = Single<ESSlow>();
        Object("Enemy", typeof(CA));
        Host.RunFrame();

        system.Enabled = false;
        // Five frames would be more than enough to finish, so the flag staying false shows that
        // disabling stopped the initialisation and did not merely hide it.
        Host.RunFrames(5);
        Assert.False(system.Initialized.CurrentValue);
        Assert.Empty(system.Calls);

        system.Enabled = true;
        // Enabling takes the initialisation up again, and three frames, its full length, are
        // enough to complete it and bind the waiting entity.
        Host.RunFrames(3);
        Assert.True(system.Initialized.CurrentValue);
        Assert.Equal(["+Enemy"], system.Calls);
    }

    [Fact]
    public void A_component_system_reports_the_bound_components()
    {
        var system = Single<CSHealth>();
        var enemy = Object("Enemy", typeof(CA), typeof(CB));
        Host.RunFrame();
        var health = enemy.GetScript<CA>()!;

        Assert.Equal(["+Enemy:3"], system.Calls);
        // AffectedComponents holds the very component found on the object, in step with the
        // entities bound; it empties when the component is disabled and its entity released.
        Assert.Equal([health], system.AffectedComponents);

        health.Disable();
        Host.RunFrame();
        Assert.Equal(["+Enemy:3", "-Enemy"], system.Calls);
        Assert.Empty(system.AffectedComponents);
    }

    [Fact]
    public void A_component_system_is_told_when_its_component_is_destroyed()
    {
        var system = Single<CSHealth>();
        var enemy = Object("Enemy", typeof(CA), typeof(CB));
        Host.RunFrame();

        SceneScript.Destroy(enemy.GetScript<CA>());
        // Destruction reaches the entity one frame later than disabling does, so a single frame
        // would be too short for the release.
        Host.RunFrames(2);

        Assert.Equal(["+Enemy:3", "-Enemy"], system.Calls);
        Assert.Empty(system.AffectedComponents);
    }

    [Fact]
    public void Per_entity_subscriptions_end_when_the_entity_is_released()
    {
        var system = Single<CSHealth>();
        var enemy = Object("Enemy", typeof(CA));
        Host.RunFrame();
        var entity = enemy.GetScript<Entity>()!;
        var signal = new Signal<int>();
        var heard = new List<int>();
        // The subscription goes into the bag the system keeps for this entity, so releasing the
        // entity ends it without an explicit Dispose; the 2 fired afterwards is not heard.
        signal.Subscribe(heard.Add).AddToEntityDisposable(system, entity);

        signal.Fire(1);
        entity.DisableComponent<CA>();
        Host.RunFrame();
        signal.Fire(2);

        Assert.Equal([1], heard);
    }

    [Fact]
    public void A_subscription_for_an_entity_the_system_does_not_hold_is_kept_alive()
    {
        var system = Single<ESNeedsA>();
        var stranger = Object("Stranger", typeof(CB));
        Host.RunFrame();
        var disposed = false;

        // The system does not hold this entity, as it lacks CA. The disposable is neither disposed
        // at once nor when the system is switched off, so the caller cannot count on the system to
        // end it.
        system.AddToEntityDisposable(stranger.GetScript<Entity>()!, new ActionDisposable(() => disposed = true));
        system.Enabled = false;

        Assert.False(disposed);
    }

    /// <summary>
    /// The flags say which of disposable, system and entity is null, and the string names the
    /// parameter to be reported. Where several are null the first in that order wins: with all
    /// three missing it is "disposable".
    /// </summary>
    public static TheoryData<bool, bool, bool, string> NullArguments() => new()
    {
        { true, false, false, "disposable" },
        { true, true, true, "disposable" },
        { false, true, false, "system" },
        { false, true, true, "system" },
        { false, false, true, "entity" },
    };

    [Theory]
    [MemberData(nameof(NullArguments))]
    public void The_chained_form_rejects_missing_arguments_in_order(bool noDisposable, bool noSystem, bool noEntity, string parameter)
    {
        var system = Single<ESNeedsA>();
        // No frame has run, so the object has no entity of its own yet and the test adds one.
        var entity = Object("Enemy", typeof(CA)).AddScript<Entity>();
        IDisposable? disposable = noDisposable ? null : new ActionDisposable(() => { });

        // The method extends IDisposable, so calling it on null enters the method and gives an
        // ArgumentNullException with a parameter name, not a NullReferenceException.
        var e = Assert.Throws<ArgumentNullException>(() =>
            disposable!.AddToEntityDisposable(noSystem ? null! : system, noEntity ? null! : entity));
        Assert.Equal(parameter, e.ParamName);
    }

    [Fact]
    public void Missing_required_systems_are_reported_before_the_first_frame_and_after_each_initialisation()
    {
        Single<SDependent>();
        Host.RunFrame();
        const string Missing = "<b>[SDependent]:</b> Missing required system! EntitySystem = Tollmark.Tests.ECS.SDependent; requiredSystem = Tollmark.Tests.ECS.";
        // Two missing systems are reported at two moments, before the first frame and after the
        // initialisation, which makes four errors.
        Assert.Equal([Missing + "SPlain", Missing + "ESEverything", Missing + "SPlain", Missing + "ESEverything"], Errors);

        var plain = Single<SPlain>();
        // A required system that exists but is disabled counts as missing, whereas ESEverything is
        // present and enabled. Switching the dependent system off and on repeats the check at once
        // and adds one error, the fifth.
        plain.Enabled = false;
        Single<ESEverything>();
        var dependent = Scenes.FindObjectOfType<SDependent>()!;
        dependent.Enabled = false;
        dependent.Enabled = true;

        Assert.Equal(5, Errors.Count);
        Assert.Equal(Missing + "SPlain", Errors[^1]);
    }

    [Fact]
    public void Redeclared_hooks_of_a_system_are_each_reported_with_its_prefix()
    {
        Single<SRedeclaring>();

        // No frame is run, so the prohibited hooks are reported as soon as the system is created.
        Assert.Equal(
        [
            "<b>[SRedeclaring]:</b> Prohibited method declared! System = Tollmark.Tests.ECS.SRedeclaring; methodName = OnFirstFrame",
            "<b>[SRedeclaring]:</b> Prohibited method declared! System = Tollmark.Tests.ECS.SRedeclaring; methodName = OnLateUpdate",
        ], Errors.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Tags_are_collected_from_every_declaration_without_repeats()
    {
        var slow = Single<ESSlow>();
        // Ordinal order gives "gameplay", "slow", and reversing it gives the expected pair. The
        // count of 2 then rules out a tag collected twice.
        Assert.Equal(["slow", "gameplay"], slow.Tags.Order(StringComparer.Ordinal).Reverse());
        Assert.Equal(2, slow.Tags.Count);
    }

    [Fact]
    public void Marked_systems_are_created_once_the_first_scene_has_loaded()
    {
        Scenes.Register("First", _ => new SceneObject("Ground"));
        Scenes.Register("Second", _ => { });
        // Registering a scene does not load it, and the marked system must not exist before the
        // first load.
        Assert.Null(Scenes.FindObjectOfType<SAutomatic>());

        Scenes.Load("First");
        var automatic = Scenes.FindObjectOfType<SAutomatic>();
        Assert.NotNull(automatic);
        // The new system is placed on the container's own scene object, and the same instance is
        // still there after the second scene has loaded.
        Assert.Same(SystemsContainer.Instance!.SceneObject, automatic.SceneObject);

        Scenes.Load("Second");
        Assert.Same(automatic, Scenes.FindObjectOfType<SAutomatic>());
        Assert.Single(Scenes.FindObjectsOfType<SAutomatic>());
    }

    [Fact]
    public void A_marked_system_already_in_the_scene_is_not_created_again()
    {
        Scenes.Register("Authored", _ => new SceneObject("Systems").AddScript<SAutomatic>());

        Scenes.Load("Authored");

        Assert.Single(Scenes.FindObjectsOfType<SAutomatic>());
        // The instance authored in the scene is found first, so creation is skipped and an
        // information line is logged instead of an error.
        Assert.Equal(1, Count(LogLevel.Info, "System Tollmark.Tests.ECS.SAutomatic is already registered."));
    }
}
