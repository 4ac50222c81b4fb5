using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>
/// Objects built while a scene loads are enabled in creation order, each tree fully before the
/// next, also when an enable hook builds more objects from a template.
/// </summary>
public sealed class ConstructionOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = [];

    public void Dispose() => _host.Dispose();

    /// <summary>Logs its enable, then runs the hook it was given.</summary>
    private sealed class Recorder : SceneScript
    {
        public List<string> Log = [];
        public string Tag = "";
        public Action? OnEnable;

        protected override void OnEnabled()
        {
            Log.Add(Tag);
            OnEnable?.Invoke();
        }
    }

    private SceneObject Make(string tag, Transform? parent = null, Action? onEnable = null)
    {
        var o = new SceneObject(tag, parent);
        var r = o.AddScript<Recorder>();
        r.Log = _log;
        r.Tag = tag;
        r.OnEnable = onEnable;
        return o;
    }

    /// <summary>A template of a root "name" with one child "name1".</summary>
    private ObjectTemplate Tree(string name, Action? onEnable = null) =>
        new(name, root =>
        {
            var r = root.AddScript<Recorder>();
            r.Log = _log;
            r.Tag = name;
            r.OnEnable = onEnable;
            Make(name + "1", root.Transform);
        });

    public static TheoryData<string, string> Cases() => new()
    {
        // Three roots, the second with a child: creation order, depth first.
        { "plain", "a a1 b b1 c" },
        // The builder itself instantiates a template between two roots.
        { "template-in-builder", "a a1 t t1 b b1 c" },
        // An enable hook of the first root builds from a template: the hook's tree is enabled as the
        // hook makes it (so the hook can use it), then the rest of the first tree, then the roots
        // made after it; none of those comes early.
        { "template-in-hook", "a t t1 a1 b b1 c" },
        // The hook's tree itself builds from a template in its own enable hook.
        { "template-in-hook-of-hook", "a t u u1 t1 a1 b b1 c" },
        // A hook of a child builds from a template.
        { "template-in-child-hook", "a a1 t t1 b b1 c" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Objects_built_while_a_scene_loads_are_enabled_in_creation_order_tree_by_tree(string shape, string expected)
    {
        Scenes.Register("Order", _ =>
        {
            var inner = Tree("u");
            var hookTree = shape == "template-in-hook-of-hook"
                ? Tree("t", () => inner.Instantiate(Vector3.Zero, Quaternion.Identity))
                : Tree("t");
            void Spawn() => hookTree.Instantiate(Vector3.Zero, Quaternion.Identity);

            var a = Make("a", onEnable: shape is "template-in-hook" or "template-in-hook-of-hook" ? Spawn : null);
            Make("a1", a.Transform, shape == "template-in-child-hook" ? Spawn : null);
            if (shape == "template-in-builder") hookTree.Instantiate(Vector3.Zero, Quaternion.Identity);
            var b = Make("b");
            Make("b1", b.Transform);
            Make("c");
            Assert.Empty(_log);
        });

        Scenes.Load("Order");

        Assert.Equal(expected, string.Join(' ', _log));
    }
}
