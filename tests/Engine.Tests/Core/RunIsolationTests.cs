/*
 * Checks with headless hosts that static state lives and ends with a run. The first test sets
 * gravity, a layer name, the application identifier and shaders under one host, lets it be
 * disposed, then reads the same statics under a second host and finally with no host at all. The
 * second tries to alter a texture and a mesh that callers share. The third sets one canvas group
 * from inside another group's change, using the two nested button types to cause the nested change
 * and to record transitions.
 */
using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>
/// State reached through static members belongs to one run: what a run sets is gone when the
/// next one starts, and what the engine shares between runs cannot be changed by one caller.
/// </summary>
public sealed class RunIsolationTests
{
    private const string GameShader = "#shader Test/RunScoped\n#pass\n#fragment\nout vec4 c; void main() { c = vec4(1.0); }\n";

    [Fact]
    public void What_one_run_sets_is_not_what_the_next_run_sees()
    {
        // Fetched before any host exists, so this instance can be compared by reference: the first
        // run must see another one after its override, the second run this very one again.
        var lit = Shader.Get("Engine/Lit");
        using (var first = new HeadlessHost(new EngineOptions { ApplicationId = "com.example.first" }))
        {
            Assert.Equal("com.example.first", Engine.Platform.Platform.ApplicationIdentifier);
            ParticleSystem.Gravity = new Vector3(0f, 3f, 0f);
            Layers.SetName(8, "Enemies");
            Engine.Platform.Platform.ApplicationIdentifier = "com.example.changed";
            Shader.Register(GameShader, "test");
            // Reuses a name that already resolves, so within this run the lookup must return the
            // new shader in place of the shared one.
            Shader.Register("#shader Engine/Lit\n#pass\n#fragment\nout vec4 c; void main() { c = vec4(0.0); }\n", "test");

            Assert.Equal(new Vector3(0f, 3f, 0f), ParticleSystem.Gravity);
            Assert.Equal(8, Layers.NameToLayer("Enemies"));
            Assert.Equal("com.example.changed", Engine.Platform.Platform.ApplicationIdentifier);
            Assert.NotNull(Shader.Find("Test/RunScoped"));
            Assert.NotSame(lit, Shader.Find("Engine/Lit"));

            // A particle system of this run falls the run's way.
            var o = new SceneObject("Sparks");
            var p = o.AddScript<ParticleSystem>();
            p.Looping = false;
            // With no start speed, upward velocity can only come from gravity. At 3 m/s² and about
            // 60 frames a second, 30 frames give roughly 1.5 m/s, which clears the threshold of 1;
            // the ten-second lifetime keeps the particle alive until then.
            p.StartSpeed = 0f;
            p.StartLifetime = 10f;
            p.GravityModifier = 1f;
            p.Emit(1);
            first.RunFrames(30);
            // Starting from the lowest float makes the assertion fail if no particle was emitted,
            // as the loop then leaves it unchanged.
            var fastest = float.MinValue;
            foreach (var particle in p.Particles) fastest = MathF.Max(fastest, particle.Velocity.Y);
            Assert.True(fastest > 1f, $"the fastest particle rises at {fastest} m/s");
        }

        // The first host is already disposed here, and this one gets default options, so a
        // leftover value could only come from the earlier run.
        using (var second = new HeadlessHost())
        {
            Assert.Equal(new Vector3(0f, -9.81f, 0f), ParticleSystem.Gravity);
            Assert.Null(Layers.LayerToName(8));
            Assert.Equal(-1, Layers.NameToLayer("Enemies"));
            Assert.Equal(new EngineOptions().ApplicationId, Engine.Platform.Platform.ApplicationIdentifier);
            Assert.Null(Shader.Find("Test/RunScoped"));
            Assert.Same(lit, Shader.Find("Engine/Lit"));
        }

        // Outside any run: the defaults, and nothing to set.
        Assert.Equal(Engine.Platform.Platform.DefaultApplicationIdentifier, Engine.Platform.Platform.ApplicationIdentifier);
        Assert.Equal("UI", Layers.LayerToName(Layers.UI));
        // Reading falls back to defaults without a run, but writing throws, since there is no run
        // to own the value.
        Assert.Throws<InvalidOperationException>(() => Layers.SetName(9, "Props"));
        Assert.Throws<InvalidOperationException>(() => ParticleSystem.Gravity = Vector3.Zero);
    }

    [Fact]
    public void Caches_shared_by_every_caller_cannot_be_changed_by_one()
    {
        var white = Texture2D.White;
        Assert.True(white.IsReadOnly);
        Assert.Throws<InvalidOperationException>(() => white.SetPixel(0, 0, Color.Black));
        Assert.Throws<InvalidOperationException>(() => white.Filter = FilterMode.Point);
        Assert.Throws<InvalidOperationException>(() => white.Name = "Black");
        Assert.Equal(Color.White, white.GetPixel(0, 0));

        using var host = new HeadlessHost();
        var a = HumanoidBuilder.Build(new HumanoidOptions { WithPhysics = false });
        var b = HumanoidBuilder.Build(new HumanoidOptions { WithPhysics = false });
        var mesh = a[HumanBone.Head].SceneObject.GetScript<MeshRenderer>()!.Mesh!;
        // Two separately built humanoids hold the same mesh instance, so a change through one
        // would show on the other; that is why the mesh refuses it.
        Assert.Same(mesh, b[HumanBone.Head].SceneObject.GetScript<MeshRenderer>()!.Mesh);
        Assert.Throws<InvalidOperationException>(() => mesh.SetData([], [], [], []));
        Assert.Throws<InvalidOperationException>(() => mesh.Name = "Pumpkin");
    }

    [Fact]
    public void A_group_change_made_by_a_selectable_while_another_group_walks_its_selectables_misses_none()
    {
        using var host = new HeadlessHost();
        var canvas = UiObjects.CreateCanvas("Canvas", 0f, 0);
        var outer = UiObjects.CreateChild(canvas.Transform, "Outer", Vector2.Zero, new Vector2(540, 960), new Vector2(400, 400)).With<CanvasGroup>();
        // A child of the canvas and not of Outer, so Outer's change can reach this group only
        // through the trigger button.
        var inner = UiObjects.CreateChild(canvas.Transform, "Inner", Vector2.Zero, new Vector2(540, 400), new Vector2(400, 200)).With<CanvasGroup>();
        var trigger = UiObjects.CreateChild(outer.Transform, "Trigger", Vector2.Zero, new Vector2(540, 900), new Vector2(100, 100)).With<NestingButton>();
        trigger.Other = inner;
        var later = UiObjects.CreateChild(outer.Transform, "Later", Vector2.Zero, new Vector2(540, 1100), new Vector2(100, 100)).With<RecordingButton>();
        UiObjects.CreateChild(inner.Transform, "InnerButton", Vector2.Zero, new Vector2(540, 400), new Vector2(100, 100)).With<RecordingButton>();
        host.RunFrame();
        // Drops whatever was recorded during setup, leaving only the transitions caused by the
        // change below.
        later.States.Clear();

        outer.Interactable = false;

        Assert.False(inner.Interactable); // the nested change happened
        Assert.Equal([SelectionState.Disabled], later.States); // and the outer walk still reached the last selectable
    }

    private sealed class NestingButton : Button
    {
        public CanvasGroup? Other;

        protected override void DoStateTransition(SelectionState state, bool instant)
        {
            // Runs while the outer group is still notifying its selectables, which makes the
            // second group walk its own in the middle of that. The null check covers transitions
            // that happen before the test has assigned Other.
            if (state == SelectionState.Disabled && Other != null) Other.Interactable = false;
        }
    }

    private sealed class RecordingButton : Button
    {
        public List<SelectionState> States { get; } = [];

        /// <summary>
        /// Records the state without calling the base, so a repeated or missing transition shows up
        /// directly in the list.
        /// </summary>
        protected override void DoStateTransition(SelectionState state, bool instant) => States.Add(state);
    }
}
