/*
 * Checks how entities form around the components of a scene object and what EntitiesContainer
 * announces about them. The constructor subscribes to the container's three signals, and Record
 * turns each into a line with the frame number, the entity's name and its enabled components.
 * Tests then build objects, change them, run frames and compare the lines, so both the order and
 * the frame of an announcement are under test. Registering and unregistering show at once when an
 * existing entity is switched, while component changes are gathered into one update in a following
 * frame.
 */
using R3;
using Tollmark.Core.ECS;

namespace Tollmark.Tests.ECS;

public sealed class EntityTests : HostTest
{
    /// <summary>
    /// Holds the container's signals alone. Journal.Lines gets the same lines mixed with those of
    /// the components' own hooks, for tests that compare the order of the two.
    /// </summary>
    private readonly List<string> _signals = [];

    public EntityTests()
    {
        // The journal is static and outlives a test, unlike _signals, which is new with each
        // instance that xUnit creates. Lines left by an earlier test would break exact
        // comparisons.
        Journal.Lines.Clear();
        var container = EntitiesContainer.Instance!;
        container.EntityRegistered.Subscribe(e => Record("registered", e));
        container.EntityRegistrationUpdated.Subscribe(e => Record("updated", e));
        container.EntityUnregistered.Subscribe(e => Record("unregistered", e));
    }

    private void Record(string what, Entity e)
    {
        // Sorting by ordinal name makes the line independent of the order in which components were
        // enabled: CB enabled before CA still gives [CA,CB].
        var set = string.Join(",", e.EnabledComponents.Select(t => t.Name).Order(StringComparer.Ordinal));
        var line = $"{Time.FrameCount} {what} {e.Name} [{set}]";
        _signals.Add(line);
        Journal.Lines.Add(line);
    }

    [Fact]
    public void An_authored_object_with_two_components_gets_an_entity_and_one_registration_update()
    {
        SceneObject enemy = null!;
        Build(() => enemy = Object("Enemy", typeof(CA), typeof(CB)));

        Assert.Equal(["CA created", "CA enabled", "CB created", "CB enabled"], Journal.Lines);
        // Building runs the components' hooks but creates no entity yet; that happens in the first
        // frame.
        Assert.Null(enemy.GetScript<Entity>());

        Host.RunFrame();
        // Three more frames without a change must add no lines, which shows that an update answers
        // a change and is not repeated per frame.
        Host.RunFrames(3);

        // The entity is registered with an empty set, and its components are reported by the
        // update in the same frame. A listener that needs the components must therefore wait for
        // the update.
        Assert.Equal(
        [
            "CA created", "CA enabled", "CB created", "CB enabled",
            "1 registered Enemy []",
            "1 updated Enemy [CA,CB]",
        ], Journal.Lines);
        var entity = enemy.GetScript<Entity>()!;
        Assert.Same(entity, enemy.GetScript<CA>()!.Entity);
        Assert.Same(entity, enemy.GetScript<CB>()!.Entity);
        Assert.Contains(entity, EntitiesContainer.Instance!.RegisteredEntities);
    }

    /// <summary>
    /// The expected set is the state after the last change, not a history. Enabling CA first
    /// changes nothing, as it is already on, so "enable,disable" ends at [CB]. "disable,enable"
    /// returns to the starting set and still gives an update.
    /// </summary>
    [Theory]
    [InlineData("disable,enable", "[CA,CB]")]
    [InlineData("enable,disable", "[CB]")]
    [InlineData("disable,enable,disable", "[CB]")]
    [InlineData("disable", "[CB]")]
    public void Any_number_of_changes_within_a_frame_give_one_update_at_its_end(string changes, string expected)
    {
        var o = Object("Crate", typeof(CA), typeof(CB));
        Host.RunFrame();
        _signals.Clear();
        var a = o.GetScript<CA>()!;

        foreach (var change in changes.Split(','))
            if (change == "enable") a.Enable();
            else a.Disable();
        // Nothing is announced during the calls themselves; the line comes in frame 2, and the
        // extra frame after it must stay silent.
        Assert.Empty(_signals);
        Host.RunFrames(2);

        Assert.Equal([$"2 updated Crate {expected}"], _signals);
    }

    [Fact]
    public void A_change_made_while_updates_are_announced_is_announced_the_next_frame()
    {
        var o = Object("Enemy", typeof(CA), typeof(CB));
        var once = false;
        // The recorder from the constructor subscribed earlier and writes [CA,CB] before this
        // handler disables CB. The change misses the round in progress and appears as [CA] in
        // frame 2.
        EntitiesContainer.Instance!.EntityRegistrationUpdated.Subscribe(e =>
        {
            if (once) return;
            once = true;
            e.DisableComponent<CB>();
        });

        Host.RunFrames(3);

        Assert.Equal(["1 registered Enemy []", "1 updated Enemy [CA,CB]", "2 updated Enemy [CA]"], _signals);
        Assert.NotNull(o);
    }

    [Fact]
    public void Deactivating_and_reactivating_the_object_unregisters_and_registers_the_entity()
    {
        var o = Object("Barrel", typeof(CA), typeof(CB));
        Host.RunFrame();
        _signals.Clear();

        o.SetActive(false);
        // No frame has run since SetActive, so the line still carries frame 1: unregistering is
        // immediate and reports the components the entity had.
        Assert.Equal(["1 unregistered Barrel [CA,CB]"], _signals);
        Assert.Empty(EntitiesContainer.Instance!.RegisteredEntities);
        Host.RunFrame();

        o.SetActive(true);
        Host.RunFrame();

        // Reactivation registers at once, in frame 2, with the set kept from before, and the
        // update follows in frame 3. The set is not empty here as it is for a new entity.
        Assert.Equal(
        [
            "1 unregistered Barrel [CA,CB]",
            "2 registered Barrel [CA,CB]",
            "3 updated Barrel [CA,CB]",
        ], _signals);
    }

    [Fact]
    public void Component_changes_while_the_entity_is_off_are_applied_once_it_is_back()
    {
        var o = Object("Prop", typeof(CA), typeof(CB));
        Host.RunFrame();
        var entity = o.GetScript<Entity>()!;
        entity.Enabled = false;
        // CB goes off while the entity is off, so the entity's set is left stale on purpose: it
        // returns in frame 3 with [CA,CB] and drops CB in the update of frame 4.
        o.GetScript<CB>()!.Disable();
        Host.RunFrames(2);
        _signals.Clear();

        entity.Enabled = true;
        Host.RunFrame();

        Assert.Equal(["3 registered Prop [CA,CB]", "4 updated Prop [CA]"], _signals);
    }

    [Fact]
    public void Enabling_a_missing_component_attaches_it_and_disabling_a_missing_one_does_nothing()
    {
        var o = Object("Enemy", typeof(CA));
        Host.RunFrame();
        var entity = o.GetScript<Entity>()!;
        _signals.Clear();

        // Disabling must not attach the class as a side effect, hence the null check before the
        // enabling call.
        entity.DisableComponent<CB>();
        Assert.Null(entity.EComponent<CB>());
        entity.EnableComponent<CB>();
        var b = entity.EComponent<CB>();

        Assert.NotNull(b);
        Assert.True(b.Enabled);
        Assert.Same(b, o.GetScript<CB>());
        // Adding a class the entity already has returns the existing component, so no second
        // instance appears.
        Assert.Same(b, entity.AddEComponent<CB>());
        Host.RunFrame();
        Assert.Equal(["2 updated Enemy [CA,CB]"], _signals);
        Assert.Same(entity, b.Entity);
    }

    [Fact]
    public void A_disabled_component_is_still_found_but_not_counted()
    {
        var o = Object("Enemy", typeof(CA), typeof(CB));
        Host.RunFrame();
        var entity = o.GetScript<Entity>()!;

        entity.DisableComponent<CA>();
        Host.RunFrame();

        // Lookup by class ignores the enabled state, while the enabled set and the lists per class
        // leave the component out.
        Assert.Same(o.GetScript<CA>(), entity.EComponent<CA>());
        Assert.Equal([typeof(CB)], entity.EnabledComponents);
        Assert.Empty(CA.GetAllEntities());
        Assert.Equal([entity], CB.GetAllEntities());
    }

    [Fact]
    public void GetAllEntities_lists_registered_entities_with_exactly_that_class_enabled()
    {
        var a1 = Object("a1", typeof(CA));
        var a2 = Object("a2", typeof(CA), typeof(CB));
        var derived = Object("derived", typeof(CDerived));
        var off = Object("off", typeof(CA));
        Host.RunFrame();
        // Switching the entity off is enough to drop it from the list, although its CA component
        // was not disabled.
        off.GetScript<Entity>()!.Enabled = false;

        Assert.Equal(["a1", "a2"], CA.GetAllEntities().Select(e => e.Name).Order(StringComparer.Ordinal));
        // The list is kept by exact class: an enabled CDerived component does not make its entity
        // appear under CBase.
        Assert.Empty(CBase.GetAllEntities());
        Assert.Equal([derived.GetScript<Entity>()!], EntitiesContainer.Instance!.GetAllEntitiesWithComponent(typeof(CDerived)));
        // One buffer for every call: the previous answer is gone.
        var first = CA.GetAllEntities();
        Assert.Same(first, CB.GetAllEntities());
        Assert.Equal([a2.GetScript<Entity>()!], first);
        Assert.NotNull(a1);
    }

    [Fact]
    public void GetAllComponents_lists_enabled_components_of_the_class_in_order_of_enabling()
    {
        var x = Object("x", typeof(CA)).GetScript<CA>()!;
        var y = Object("y", typeof(CA)).GetScript<CA>()!;
        var z = Object("z", typeof(CA)).GetScript<CA>()!;

        // The enabled list starts as x, y, z. Disabling x removes it and enabling it again appends
        // it, giving y, z, x; disabling y leaves z, x. No frame is run, so the list follows the
        // calls directly.
        x.Disable();
        x.Enable();
        y.Disable();

        Assert.Equal([z, x], CA.GetAllComponents());
    }

    [Fact]
    public void A_component_authored_disabled_takes_its_entity_only_once_first_enabled()
    {
        var o = new SceneObject("Door");
        CA a = null!;
        Build(() =>
        {
            o.AddScript<CB>();
            a = o.AddScript<CA>();
            // Switched off inside the build, the component has not been enabled by the time the
            // frame runs. That first enabling is what connects it to the entity, so a.Entity stays
            // null until then.
            a.Enabled = false;
        });
        Host.RunFrame();

        Assert.Null(a.Entity);
        Assert.Equal([typeof(CB)], o.GetScript<Entity>()!.EnabledComponents);

        a.Enable();
        Host.RunFrame();
        Host.RunFrame();

        Assert.Same(o.GetScript<Entity>(), a.Entity);
        Assert.Equal(2, o.GetScript<Entity>()!.EnabledComponents.Count);
    }

    [Fact]
    public void A_component_added_to_the_object_later_joins_the_entity()
    {
        var o = Object("Enemy", typeof(CA));
        Host.RunFrame();
        _signals.Clear();

        // The entity exists since frame 1, so the new component joins it and no second
        // registration is announced.
        o.AddScript<CB>();
        Host.RunFrame();

        Assert.Same(o.GetScript<CB>(), o.GetScript<Entity>()!.EComponent<CB>());
        Assert.Equal(["2 updated Enemy [CA,CB]"], _signals);
    }

    [Fact]
    public void A_destroyed_component_stops_counting_as_enabled()
    {
        var o = Object("Enemy", typeof(CA), typeof(CB));
        Host.RunFrame();
        _signals.Clear();

        SceneScript.Destroy(o.GetScript<CB>());
        // Two frames are needed: the update for a destroyed component comes in frame 3, one frame
        // later than the update for a disabled one would.
        Host.RunFrames(2);

        Assert.Equal(["3 updated Enemy [CA]"], _signals);
        Assert.Null(o.GetScript<Entity>()!.EComponent<CB>());
    }

    [Fact]
    public void A_second_component_of_a_class_on_one_object_is_reported_and_left_out()
    {
        var o = new SceneObject("Twice");
        Build(() =>
        {
            o.AddScript<CA>();
            o.AddScript<CA>();
        });
        Host.RunFrame();

        Assert.Equal(["Twice has two Tollmark.Tests.ECS.CA components; only the first belongs to its entity."], Errors);
        // Scripts[0] is the CA added first; the entity keeps that one, and the duplicate stays on
        // the object without belonging to it.
        Assert.Same(o.Scripts[0], o.GetScript<Entity>()!.EComponent<CA>());
    }

    [Fact]
    public void Redeclared_hooks_of_a_component_are_each_reported_and_it_still_works()
    {
        var c = new SceneObject("Bad").AddScript<CRedeclaring>();
        Host.RunFrame();

        // The errors are sorted before comparing, so the order in which the hooks are reported is
        // not part of the contract.
        Assert.Equal(
        [
            "[EntityComponent]: Prohibited method declared! EntityComponent = Tollmark.Tests.ECS.CRedeclaring; methodName = OnEnabled",
            "[EntityComponent]: Prohibited method declared! EntityComponent = Tollmark.Tests.ECS.CRedeclaring; methodName = OnPhysicsStep",
            "[EntityComponent]: Prohibited method declared! EntityComponent = Tollmark.Tests.ECS.CRedeclaring; methodName = OnUpdate",
        ], Errors.Order(StringComparer.Ordinal));
        Assert.NotNull(c.Entity);
    }

    [Fact]
    public void Disabling_a_component_clears_its_lifetime_subscriptions()
    {
        var a = Object("Enemy", typeof(CA)).GetScript<CA>()!;
        var disposed = 0;
        a.LifetimeDisposables.Add(new ActionDisposable(() => disposed++));

        // The second call finds the component already off. One disposal and a single "CA disabled"
        // line show that the clean-up and the hook run once per actual change.
        a.Disable();
        a.Disable();

        Assert.Equal(1, disposed);
        Assert.Equal(["CA created", "CA enabled", "CA disabled"], Journal.Lines);
    }
}
