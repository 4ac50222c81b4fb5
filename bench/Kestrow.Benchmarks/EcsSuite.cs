/*
 * Builds a fixed scene in a headless host, then times it in two conditions that must run in this
 * order: first untouched, then with components being switched. Run creates the pair systems before
 * the entities, lets a few frames pass, and only then reads how many entities each system holds.
 * The local ChangingFrame drives the switching, and the pair systems report back through one
 * static counter that Run reads before and after a block of frames. The container query is
 * measured last, on the scene as the switching left it.
 */
using Tollmark.Core.ECS;

namespace Kestrow.Benchmarks;

/// <summary>
/// Entities and systems at scale: 5 000 entities with 3 to 6 of 8 component classes, 20
/// entity systems requiring pairs of them. Measures whole headless frames when nothing
/// changes and when 100 entities switch a component every frame, and the shared-buffer query.
/// </summary>
public sealed class EcsSuite : IBenchmarkSuite
{
    private const int EntityCount = 5000;
    private const int ChangesPerFrame = 100;

    public string Name => "ecs";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        // The fixed seed gives the same component mix on each run, so binding counts and timings
        // can be compared between runs.
        var rng = new Random(7);
        var systems = CreateSystems();
        var entities = new List<Entity>(EntityCount);
        var toggled = new List<EntityComponent>(EntityCount);
        for (var i = 0; i < EntityCount; i++)
        {
            var o = new SceneObject("Entity " + i);
            // The upper bound is exclusive, so this draws 3 to 6. The loop below redraws
            // duplicates and can finish only while that count stays within the 8 component types.
            var count = rng.Next(3, 7);
            var picked = new List<int>();
            while (picked.Count < count)
            {
                var c = rng.Next(ComponentTypes.Length);
                if (!picked.Contains(c)) picked.Add(c);
            }

            foreach (var c in picked) o.AddScript(ComponentTypes[c]);
            toggled.Add((EntityComponent)o.Scripts[0]);
        }

        host.RunFrames(3);
        foreach (var o in host.Runtime.Scenes.ActiveScene.Roots)
            if (o.GetScript<Entity>() is { } e) entities.Add(e);

        // Counts entity and system pairs, not entities: one entity held by three systems adds
        // three.
        var bound = 0;
        foreach (var s in systems) bound += s.AffectedEntities.Count;
        report.Add("ecs entities", entities.Count, "");
        report.Add("ecs bindings (20 systems)", bound, "");

        report.Add("ecs frame, nothing changes", Measure.MedianMilliseconds(host.RunFrame, 300), "ms");
        report.Add("ecs frame, nothing changes, allocated", Measure.AllocatedBytesPerCall(host.RunFrame, 300), "B/frame");

        var next = 0;
        void ChangingFrame()
        {
            // Each frame 100 entities switch their first component: off, and back on 25 frames later.
            for (var i = 0; i < ChangesPerFrame; i++)
            {
                var c = toggled[next];
                if (c.Enabled) c.Disable();
                else c.Enable();
                // Wraps at 100 * 25 = 2500, so only the first half of the entities is ever
                // switched. Slot 0 comes up in frames 0, 25, 50 and so on.
                next = (next + 1) % (ChangesPerFrame * 25);
            }

            host.RunFrame();
        }

        var callsBefore = _pairCalls;
        // 100 frames are four passes over the 2500 slots, two off and two on, so the average
        // weighs both directions equally and every component ends enabled again.
        for (var i = 0; i < 100; i++) ChangingFrame();
        report.Add("ecs bind + unbind calls per changing frame", (_pairCalls - callsBefore) / 100.0, "");
        report.Add("ecs frame, 100 entities change", Measure.MedianMilliseconds(ChangingFrame, 300), "ms");
        report.Add("ecs frame, 100 entities change, allocated", Measure.AllocatedBytesPerCall(ChangingFrame, 300), "B/frame");

        var container = EntitiesContainer.Instance!;
        report.Add("ecs GetAllEntitiesWithComponent (5 000 entities)",
            Measure.MedianMilliseconds(() => container.GetAllEntitiesWithComponent(ComponentTypes[0]), 300), "ms");
        report.Add("ecs GetAllEntitiesWithComponent, allocated",
            Measure.AllocatedBytesPerCall(() => container.GetAllEntitiesWithComponent(ComponentTypes[0]), 300), "B/call");
    }

    /// <summary>
    /// Kept outside PairSystem because a static field in a generic class exists once per pair of
    /// type arguments, which would split the count over 20 fields.
    /// </summary>
    private static long _pairCalls;

    private static readonly Type[] ComponentTypes =
        [typeof(C0), typeof(C1), typeof(C2), typeof(C3), typeof(C4), typeof(C5), typeof(C6), typeof(C7)];

    /// <summary>
    /// Takes pairs with a &lt; b in order and stops at 20 of the 28 possible: 7 with C0, 6 with C1,
    /// 5 with C2, then C3 with C4 and C5.
    /// </summary>
    private static List<OnEntitySystem> CreateSystems()
    {
        var holder = new SceneObject("Systems");
        var systems = new List<OnEntitySystem>();
        for (var a = 0; a < ComponentTypes.Length && systems.Count < 20; a++)
        {
            for (var b = a + 1; b < ComponentTypes.Length && systems.Count < 20; b++)
            {
                var type = typeof(PairSystem<,>).MakeGenericType(ComponentTypes[a], ComponentTypes[b]);
                systems.Add((OnEntitySystem)holder.AddScript(type));
            }
        }

        return systems;
    }

    private sealed class C0 : EntityComponent<C0>;

    private sealed class C1 : EntityComponent<C1>;

    private sealed class C2 : EntityComponent<C2>;

    private sealed class C3 : EntityComponent<C3>;

    private sealed class C4 : EntityComponent<C4>;

    private sealed class C5 : EntityComponent<C5>;

    private sealed class C6 : EntityComponent<C6>;

    private sealed class C7 : EntityComponent<C7>;

    /// <summary>Binds entities with both component classes; counts its calls, as a light real system would.</summary>
    private sealed class PairSystem<TFirst, TSecond> : OnEntitySystem
        where TFirst : EntityComponent
        where TSecond : EntityComponent
    {
        /// <summary>
        /// One array per closed generic type, so asking for the requirements allocates nothing
        /// during the measured frames.
        /// </summary>
        private static readonly Type[] Required = [typeof(TFirst), typeof(TSecond)];

        protected override IReadOnlyList<Type> AdditionalRequiredComponents() => Required;

        protected override void OnEntityRegistered(Entity entity) => _pairCalls++;

        protected override void OnEntityUnregistered(Entity entity) => _pairCalls++;
    }
}
