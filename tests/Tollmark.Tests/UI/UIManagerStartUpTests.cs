/*
 * Covers how a UI manager comes up, from its node hierarchy to the registry of entities by class,
 * and how it refuses or gives up. Tests describe the entities in a config, call StartUI, which
 * runs two frames, and step further frames where creation is spread out or slow. Results are read
 * from the manager, the journal's frame numbers and the logged errors, often as complete lists so
 * that an extra error fails the test. The facade tests call UIM before a manager exists, to see
 * which calls wait and which fail at once.
 */
using System.Numerics;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI;
using Tollmark.Core.UI.Manager;

namespace Tollmark.Tests.UI;

/// <summary>Start-up: the hierarchy, entity creation and registration by class, awaited resolution, refusals.</summary>
public sealed class UIManagerStartUpTests : UITest
{
    [Fact]
    public void The_hierarchy_is_built_in_drawing_order_on_the_ui_layer_and_each_family_goes_under_its_node()
    {
        // One screen per family, plus two that belong to none of the special nodes. StartUI
        // assigns the config before it runs configure, so the transition can be added there.
        StartUI(Config(Entry(Screen<WindowA>()), Entry(Screen<PanelP>()), Entry(Screen<SelfPanelS>()), Entry(Screen<PopUpU>()), Entry(Screen<PlainEntity>()), Entry(Screen<PlainPanel>())),
            configure: m => m.UIConfig!.Transitions.Add("Cover", Screen<SilentTransition>()));

        var nodes = Manager.Transform.Children.Select(t => t.SceneObject).ToList();
        // Later children are drawn over earlier ones, so the order is part of the behaviour:
        // transitions cover the windows and panels, and the fade image covers everything.
        Assert.Equal(["DefaultParent", "Windows", "WindowDependentPanels", "SelfDependentPanels", "PopUpPanels", "Transitions", "FadeImage"], nodes.Select(n => n.Name));
        foreach (var node in nodes)
        {
            Assert.Equal(5, node.Layer);
            var rect = node.GetScript<RectTransform>()!;
            // Anchors from zero to one with zero offsets make each node fill its parent, so
            // screens stretched inside it fill the canvas.
            Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (rect.AnchorMin, rect.AnchorMax, rect.OffsetMin, rect.OffsetMax));
        }

        string ParentOf<T>() where T : SceneScript => Manager.SceneObject.GetScriptInChildren<T>(includeInactive: true)!.Transform.Parent!.SceneObject.Name;
        Assert.Equal("Windows", ParentOf<WindowA>());
        Assert.Equal("WindowDependentPanels", ParentOf<PanelP>());
        Assert.Equal("SelfDependentPanels", ParentOf<SelfPanelS>());
        Assert.Equal("PopUpPanels", ParentOf<PopUpU>());
        Assert.Equal("Transitions", ParentOf<SilentTransition>());
        Assert.Equal("DefaultParent", ParentOf<PlainEntity>());
        Assert.Equal("DefaultParent", ParentOf<PlainPanel>());

        // Every entity and transition starts hidden.
        foreach (var canvas in Manager.SceneObject.GetScriptsInChildren<Canvas>(includeInactive: true).Where(c => c.SceneObject != Manager.SceneObject))
            Assert.False(canvas.Enabled, canvas.Name + " starts hidden");
        Assert.Same(Manager, Managers.Resolve<UIManager>());
        Assert.Same(Manager.GetScript<Canvas>(), Manager.MainCanvas);
        Assert.NotNull(Manager.MainCanvasScaler);
    }

    [Fact]
    public void An_entity_of_neither_kind_is_registered_but_refused_when_shown_and_a_plain_panel_shows_like_any_panel()
    {
        StartUI(Config(Entry(Screen<PlainEntity>()), Entry(Screen<PlainPanel>())));
        var plain = Get<PlainEntity>();

        Await(plain.Show(true));
        Await(plain.Hide(true));
        // One error for Show and one for Hide. Both tasks still complete without a fault, since
        // Await would have rethrown it.
        Assert.Equal(2, Count(LogLevel.Error, Prefixed($"[PlainEntity] {typeof(PlainEntity).FullName} is neither UIWindow nor UIPanel!")));
        Assert.False(plain.IsDrawn);

        Await(Get<PlainPanel>().Show(true));
        Assert.True(Get<PlainPanel>().IsDrawn);
        Await(Get<PlainPanel>().Hide(true));
        Assert.False(Get<PlainPanel>().IsDrawn);
    }

    [Fact]
    public void Start_up_entities_are_created_in_one_frame_and_the_others_one_per_frame_after_it()
    {
        // The late entries are mixed in with the start-up ones, so the test shows that the flag
        // decides first and the list order only within each group.
        StartUI(Config(Entry(Screen<WindowA>(), atStartUp: false), Entry(Screen<PanelP>()), Entry(Screen<WindowB>(), atStartUp: false), Entry(Screen<PanelQ>())),
            configure: m => m.LogEnabled = true);
        Host.RunFrames(3);

        var created = new[] { "PanelP", "PanelQ", "WindowA", "WindowB" }.Select(n => UIJournal.FrameOf(n + ".Creation")).ToArray();
        // If the two panels are created in frame n, WindowA follows in n + 1 and WindowB in n + 2.
        Assert.Equal(created[0], created[1]);
        Assert.Equal(created[1] + 1, created[2]);
        Assert.Equal(created[2] + 1, created[3]);
        Assert.Contains(Messages(LogLevel.Info), m => m.StartsWith("<b>[UIManager]:</b> WindowB => instantiated at ", StringComparison.Ordinal) && m.EndsWith($" -> frame = {created[3]}", StringComparison.Ordinal));
        Assert.Contains(Messages(LogLevel.Info), m => m.StartsWith("<b>[UIManager]:</b> WindowB => registered at ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_entity_of_a_registered_class_is_refused_and_destroyed()
    {
        // Second is refused in the start-up batch and Third in a later frame, which gives the two
        // errors and shows that both ways of loading check for duplicates.
        StartUI(Config(Entry(Screen<PanelP>(name: "First")), Entry(Screen<PanelP>(name: "Second")), Entry(Screen<PanelP>(name: "Third"), atStartUp: false)));
        Host.RunFrames(3);

        Assert.Equal("First", Get<PanelP>().Name);
        Assert.Equal(2, Count(LogLevel.Error, Prefixed($"Couldn't register ui entity {typeof(PanelP).FullName} -> Another instance of this entity is already registered.")));
        // Searches inactive objects too, so a refused copy that was merely hidden would be found.
        var left = Manager.SceneObject.GetScriptsInChildren<PanelP>(includeInactive: true);
        Assert.Equal(["First"], left.Select(p => p.Name));
    }

    [Fact]
    public void A_second_instance_announced_while_the_first_is_still_being_created_is_refused_when_it_finishes()
    {
        // Neither is registered while both are being created, so the clash can show up only at the
        // end: Slow finishes after 3 frames and takes the class, and Slower is turned away after
        // 5.
        StartUI(Config(
            Entry(Screen<PanelP>((p, _) => p.CreationFrames = 3, "Slow")),
            Entry(Screen<PanelP>((p, _) => p.CreationFrames = 5, "Slower"))));
        Host.RunFrames(8);

        Assert.Equal("Slow", Get<PanelP>().Name);
        Assert.Single(Errors);
        Assert.Single(Manager.SceneObject.GetScriptsInChildren<PanelP>(includeInactive: true));
    }

    [Fact]
    public void ShowWindow_of_a_class_registered_five_seconds_later_shows_it_then_and_one_never_registered_times_out_after_thirty_seconds()
    {
        StartUI(Config(Entry(Screen<LateWindow>())));
        var start = Time.RealtimeSinceStartup;
        // Both requests wait side by side, so the one that cannot be met must not hold up the
        // other.
        var late = Manager.ShowWindow<LateWindow>(true);
        var never = Manager.ShowWindow<NeverWindow>(true);

        Host.RunUntil(() => late.IsCompleted, 6f);
        Assert.InRange(Time.RealtimeSinceStartup, 5f, 5.1f);
        Assert.IsType<LateWindow>(Manager.CurrentWindow.CurrentValue);
        Assert.False(never.IsCompleted);

        // About 5 s have passed already, so 26 more take the wait just beyond the 30 s limit
        // measured from the start.
        Host.RunUntil(() => never.IsCompleted, 26f);
        Assert.InRange(Time.RealtimeSinceStartup - start, 30f, 30.1f);
        // The single entry also proves that the late window's wait logged no error.
        Assert.Equal([Prefixed($"Awaiting for UI Entity ({typeof(NeverWindow).FullName}) registration timed out!")], Errors);
        Assert.IsType<LateWindow>(Manager.CurrentWindow.CurrentValue);
    }

    [Fact]
    public void Awaited_resolution_matches_the_exact_class_and_counts_real_time_while_the_game_is_paused()
    {
        StartUI(Config(Entry(Screen<WindowA>())));
        Time.TimeScale = 0f;
        Assert.Same(Get<WindowA>(), Host.RunUntil(Manager.ResolveUIEntityAsync<WindowA>(1f), 0.1f));

        // WindowA is registered, but a lookup for RecordingWindow must not accept it. The 2 s wait
        // has to run out while game time stands still.
        var baseClass = Manager.ResolveUIEntityAsync(typeof(RecordingWindow), 2f);
        Host.RunUntil(() => baseClass.IsCompleted, 3f);
        // The task is already complete, so a limit of zero only reads its result, which is null
        // rather than an exception.
        Assert.Null(Host.RunUntil(baseClass, 0f));
        Assert.Equal([Prefixed($"Awaiting for UI Entity ({typeof(RecordingWindow).FullName}) registration timed out!")], Errors);
        Assert.Null(Manager.ResolveUIEntity(typeof(RecordingWindow)));
    }

    [Fact]
    public void Without_a_configuration_the_manager_destroys_itself_and_builds_nothing()
    {
        StartUI(null);

        Assert.Equal([Prefixed("UIConfig should be stated!"), Prefixed("Self destructed.")], Errors);
        // The manager gives up before building any node, and it is gone from the registry as well,
        // so later lookups do not find a dead instance.
        Assert.Empty(Manager.SceneObject.Transform.Children);
        Assert.True(Manager.IsDestroyed);
        Assert.Null(Managers.Resolve<UIManager>());
    }

    [Fact]
    public void The_facade_sets_the_fade_colour_only_with_a_manager()
    {
        UIM.SetFadeColor(Color.Red);
        // Setting the colour does not wait for a manager as the fade and resolve calls do: it logs
        // an error and drops the request.
        Assert.Equal(["[MUI]: Action failed. UI Manager is not initialized yet."], Errors);

        StartUI(Config());
        UIM.SetFadeColor(new Color(0.2f, 0.4f, 0.6f, 0.1f));
        var fade = Manager.Transform.Children[^1].SceneObject.GetScript<Image>()!;
        // The given alpha of 0.1 is ignored, so choosing a colour cannot alter how strongly the
        // fade covers.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), fade.Color);
    }

    [Fact]
    public void Facade_calls_wait_for_a_manager_that_arrives_later()
    {
        var fade = UIM.Fade(0f);
        var resolve = UIM.ResolveUIEntityAsync<WindowA>(1f);
        // Half a second passes with no manager, and even a fade of zero duration stays pending.
        Host.RunFrames(30);
        Assert.False(fade.IsCompleted);

        StartUI(Config(Entry(Screen<WindowA>())));

        // The waiting fade is carried out within the two frames StartUI runs, and the screen ends
        // up covered.
        Assert.True(fade.IsCompletedSuccessfully);
        Assert.Equal(1f, Manager.FadeAlpha);
        Assert.Same(Get<WindowA>(), Host.RunUntil(resolve, 0f));
    }

    [Fact]
    public void Facade_calls_without_a_manager_end_after_the_registry_time_out_and_do_nothing_more()
    {
        var show = UIM.ShowWindow<WindowA>(true);
        var resolve = UIM.ResolveUIEntityAsync<WindowA>(1f);
        Host.RunUntil(() => show.IsCompleted && resolve.IsCompleted, 31f);

        Assert.True(show.IsCompletedSuccessfully);
        Assert.Null(Host.RunUntil(resolve, 0f));
        // The show and the resolve each log one registry time-out. All passes on an empty list, so
        // the count below is what proves the errors exist.
        Assert.All(Errors, e => Assert.Equal($"[ManagersContainer]: Awaiting for {typeof(UIManager).FullName} Manager timed out!", e));
        Assert.Equal(2, Errors.Count);
    }

    [Fact]
    public void Disabling_the_manager_unregisters_it_and_stops_registering_new_entities()
    {
        // Late entities come one per frame, so after StartUI's two frames WindowB is registered
        // while PanelR, the last in line, is not.
        StartUI(Config(Entry(Screen<WindowA>()), Entry(Screen<WindowB>(), atStartUp: false), Entry(Screen<PanelP>(), atStartUp: false), Entry(Screen<PanelQ>(), atStartUp: false), Entry(Screen<PanelR>(), atStartUp: false)));
        Assert.NotNull(Manager.ResolveUIEntity<WindowB>());
        Assert.Null(Manager.ResolveUIEntity<PanelR>());

        Manager.Enabled = false;
        // Four frames would be enough for the three remaining panels at one per frame, so PanelR's
        // absence is due to the disabled manager and not to stopping too early.
        Host.RunFrames(4);

        Assert.Null(Managers.Resolve<UIManager>());
        Assert.Null(Manager.ResolveUIEntity<PanelR>());
    }
}
