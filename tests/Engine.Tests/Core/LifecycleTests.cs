/*
 * Checks when scripts are created, enabled, updated, disabled and destroyed, and in which order
 * across a tree of objects. Probe scripts write a tagged line for each hook into one list per
 * test, and tests compare that list after building objects, loading a scene or running frames of a
 * headless host. Which hooks get recorded depends on when a probe receives its list: on an active
 * object at run time the creation hooks run inside AddScript, before the list is set.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = [];

    public void Dispose() => _host.Dispose();

    private sealed class Probe : SceneScript
    {
        /// <summary>
        /// May be null because hooks can run before the caller has a chance to set it; such calls
        /// go unrecorded.
        /// </summary>
        public List<string>? Log;
        public string Tag = "";

        protected override void OnCreated() => Log?.Add($"{Tag}.created");
        protected override void OnEnabled() => Log?.Add($"{Tag}.enabled");
        protected override void OnFirstFrame() => Log?.Add($"{Tag}.first");
        protected override void OnUpdate() => Log?.Add($"{Tag}.update");
        protected override void OnDisabled() => Log?.Add($"{Tag}.disabled");
        protected override void OnDestroyed() => Log?.Add($"{Tag}.destroyed");
    }

    /// <summary>
    /// Overrides no hook, which keeps it out of the loop's update list.
    /// </summary>
    private sealed class Passive : SceneScript
    {
    }

    private Probe AddProbe(SceneObject o, string tag)
    {
        // While a scene loads, or on an inactive object, creation hooks wait, so the list and tag
        // set below arrive in time to record them.
        var p = o.AddScript<Probe>();
        p.Log = _log;
        p.Tag = tag;
        return p;
    }

    [Fact]
    public void Script_added_at_run_time_to_an_active_object_is_created_and_enabled_at_once()
    {
        var o = new SceneObject("a");
        var p = o.AddScript<Probe>();
        Assert.True(p.IsActiveAndEnabled);
        p.Log = _log;
        p.Tag = "a";
        _host.RunFrames(2);
        // Created and enabled are absent since they ran before Log was set; IsActiveAndEnabled
        // above vouches for them.
        Assert.Equal(["a.first", "a.update", "a.update"], _log);
    }

    [Fact]
    public void Scene_load_runs_every_creation_hook_before_any_first_frame_hook()
    {
        Scenes.Register("Test", _ =>
        {
            var root = new SceneObject("root");
            AddProbe(root, "r");
            var child = new SceneObject("child", root.Transform);
            AddProbe(child, "c");
            AddProbe(new SceneObject("other"), "o");
            // No hook may run until the builder returns, so scripts can be set up fully before
            // they wake.
            Assert.Empty(_log);
        });

        Scenes.Load("Test");
        // Each object is created and enabled as a pair, parent before child, and the next root
        // follows after the whole tree.
        Assert.Equal(["r.created", "r.enabled", "c.created", "c.enabled", "o.created", "o.enabled"], _log);
        _log.Clear();
        _host.RunFrame();
        // All first-frame hooks come before any update, so an update can rely on the other scripts
        // having started.
        Assert.Equal(["r.first", "c.first", "o.first", "r.update", "c.update", "o.update"], _log);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_children_first()
    {
        var root = new SceneObject("root");
        AddProbe(root, "r");
        AddProbe(new SceneObject("child", root.Transform), "c");
        _host.RunFrame();
        _log.Clear();

        SceneObject.Destroy(root);
        // The flag changes at once, while the hooks wait for the end of the next frame. That frame
        // logs no update for the doomed objects.
        Assert.True(root.IsDestroyed);
        Assert.Empty(_log);
        _host.RunFrame();
        Assert.Equal(["c.disabled", "c.destroyed", "r.disabled", "r.destroyed"], _log);
        Assert.Empty(Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void Destroying_many_at_once_keeps_the_survivors_in_order_everywhere()
    {
        // Roots, siblings and the update list each lose every third entry in one batch (the
        // removals are swept in one pass); what remains must keep its order and its updates.
        var parent = new SceneObject("parent");
        var roots = new List<SceneObject>();
        var children = new List<SceneObject>();
        // Ten of the thirty indices are multiples of three, so 20 roots and 20 children survive.
        for (var i = 0; i < 30; i++)
        {
            var root = new SceneObject($"root{i}");
            AddProbe(root, $"r{i}");
            roots.Add(root);
            children.Add(new SceneObject($"child{i}", parent.Transform));
        }

        _host.RunFrame();
        for (var i = 0; i < 30; i += 3)
        {
            SceneObject.Destroy(roots[i]);
            SceneObject.Destroy(children[i]);
        }

        _host.RunFrame();
        // Clears the frame that did the removal, so the next one shows the update list as it was
        // left.
        _log.Clear();
        _host.RunFrame();

        var kept = Enumerable.Range(0, 30).Where(i => i % 3 != 0).ToList();
        Assert.Equal(kept.Select(i => $"r{i}.update"), _log);
        Assert.Equal(["parent", .. kept.Select(i => $"root{i}")], Scenes.ActiveScene.Roots.Select(o => o.Name));
        Assert.Equal(kept.Select(i => $"child{i}"), parent.Transform.Children.Select(t => t.SceneObject.Name));
        // Sibling indices close up over the gaps: child1 gets 0, child2 gets 1 and child4 gets 2.
        Assert.All(kept, i => Assert.Equal(kept.IndexOf(i), children[i].Transform.GetSiblingIndex()));
        Assert.Null(children[0].Transform.Parent);
        // Only the surviving roots carry a probe; the parent and the children have no script to
        // count.
        Assert.Equal(20, _host.Runtime.Loop.UpdatingScriptCount);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them_without_a_second_creation()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        AddProbe(child, "c");
        _host.RunFrame();
        _log.Clear();

        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // This frame adds nothing to the log, because an inactive object is not updated.
        _host.RunFrame();
        root.SetActive(true);
        _host.RunFrame();
        // Neither created nor first appears again: those two belong to the script's life, not to
        // each activation.
        Assert.Equal(["c.disabled", "c.enabled", "c.update"], _log);
    }

    [Fact]
    public void Template_instance_runs_its_hooks_inside_instantiate_and_is_placed()
    {
        var template = new ObjectTemplate("Crate", root =>
        {
            AddProbe(root, "t");
            // The root stays inactive while the template builds it, so the probe has its log
            // before its hooks run.
            Assert.False(root.ActiveInHierarchy);
        });
        var o = template.Instantiate(new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal("Crate", o.Name);
        Assert.Equal(new Vector3(1, 2, 3), o.Transform.Position);
        // No frame has run, so both entries come from within Instantiate.
        Assert.Equal(["t.created", "t.enabled"], _log);
    }

    [Fact]
    public void Disabled_script_is_created_but_not_enabled()
    {
        var o = new SceneObject("a");
        // Inactive first, so that the script can be disabled before its creation hooks would run.
        o.SetActive(false);
        var p = AddProbe(o, "a");
        p.Enabled = false;
        o.SetActive(true);
        _host.RunFrame();
        // Creation depends on the object being active, but enabling, the first frame and updates
        // also need the script enabled.
        Assert.Equal(["a.created"], _log);
    }

    [Fact]
    public void Passive_scripts_are_not_in_the_update_list()
    {
        var o = new SceneObject("a");
        for (var i = 0; i < 10; i++) o.AddScript<Passive>();
        AddProbe(o, "p");
        _host.RunFrame();
        Assert.Equal(1, _host.Runtime.Loop.UpdatingScriptCount);
    }

    [Fact]
    public void Objects_marked_to_survive_outlive_a_scene_load()
    {
        Scenes.Register("A", _ => { });
        var keeper = new SceneObject("keeper");
        keeper.MarkSurviveSceneLoads();
        var doomed = new SceneObject("doomed");
        AddProbe(doomed, "d");
        // The load itself destroys what is not marked: the checks below hold without running a
        // frame.
        Scenes.Load("A");
        Assert.False(keeper.IsDestroyed);
        Assert.True(doomed.IsDestroyed);
        Assert.Contains("d.destroyed", _log);
    }

    [Fact]
    public void Exception_in_a_hook_is_logged_and_the_frame_goes_on()
    {
        var o = new SceneObject("faulty");
        // Added before the probe on the same object, so the probe's update shows that the loop
        // goes on after the exception.
        o.AddScript<Thrower>();
        AddProbe(o, "p");
        _host.RunFrame();
        Assert.Contains("p.update", _log);
        Assert.Contains(_host.LogCapture.Errors, e => e.Message.Contains("boom", StringComparison.Ordinal));
    }

    private sealed class Thrower : SceneScript
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }
}
