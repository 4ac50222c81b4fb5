/*
 * Checks the helpers for sequences, random picks, type tests, first clicks, released tasks and
 * objects kept across scene loads, together with the engine's animation curves. The tests do not
 * build on one another; they share the host from HostTest, whose captured log is read through
 * Count and Errors. Several use hand-made sources, such as iterators that record or change what
 * they yield, to reveal how a helper walks its input.
 */
using R3;
using Tollmark.Utilities;

namespace Tollmark.Tests.Utilities;

public sealed class CollectionTests : HostTest
{
    [Fact]
    public void ForEach_on_a_list_sees_elements_appended_by_the_action()
    {
        var list = new List<int> { 1, 2 };
        var seen = new List<int>();
        // List<T> has its own ForEach (which forbids changes): call the extension by name.
        IEnumerableExtension.ForEach(list, x =>
        {
            seen.Add(x);
            // 1 appends 3, 2 appends 4 and 3 appends 5, while 4 and 5 append nothing, so the walk
            // ends after five elements. A length read once at the start would stop at 2.
            if (x < 4) list.Add(x + 2);
        });

        Assert.Equal([1, 2, 3, 4, 5], seen);
    }

    public static TheoryData<IEnumerable<int>> Sequences() => new()
    {
        new[] { 3, 1, 2 },
        new HashSet<int> { 3, 1, 2 },
        new Queue<int>([3, 1, 2]),
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void ForEach_visits_every_element_of_any_sequence_in_its_order(IEnumerable<int> source)
    {
        var seen = new List<int>();
        source.ForEach(seen.Add);
        // Compares with the source's own enumeration, because a HashSet promises no particular
        // order.
        Assert.Equal(source.ToList(), seen);
    }

    /// <summary>
    /// An empty target is fully contained but has no item in common, hence true and false. For {3,
    /// 4} the 4 is missing, so the first answer is false, while the 3 is enough for the second.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, new int[0], true, false)]
    [InlineData(new[] { 1, 2, 3 }, new[] { 3, 1 }, true, true)]
    [InlineData(new[] { 1, 2, 3 }, new[] { 3, 4 }, false, true)]
    [InlineData(new[] { 1, 2, 3 }, new[] { 4, 5 }, false, false)]
    [InlineData(new int[0], new[] { 1 }, false, false)]
    public void ContainsAll_and_ContainsAny(int[] source, int[] target, bool all, bool any)
    {
        Assert.Equal(all, source.ContainsAllItems(target));
        Assert.Equal(any, source.ContainsAnyItems(target));
    }

    [Fact]
    public void ContainsAll_stops_at_the_first_missing_item()
    {
        var pulled = new List<int>();
        IEnumerable<int> Target()
        {
            // The 9 is not in the source, so the 2 behind it must not be pulled.
            foreach (var x in new[] { 1, 9, 2 })
            {
                pulled.Add(x);
                yield return x;
            }
        }

        Assert.False(new[] { 1, 2 }.ContainsAllItems(Target()));
        Assert.Equal([1, 9], pulled);
    }

    [Fact]
    public void GetRandomElement_of_one_element_is_that_element()
    {
        // Repeated because the index is random; a range that reached past the end would most
        // likely fail within 20 draws.
        for (var i = 0; i < 20; i++) Assert.Equal("only", new[] { "only" }.GetRandomElement());
        Assert.Equal(7, Enumerable.Repeat(7, 1).GetRandomElement());
    }

    [Fact]
    public void GetRandomElement_of_an_empty_sequence_is_logged_and_raised()
    {
        Assert.Throws<IndexOutOfRangeException>(() => Array.Empty<int>().GetRandomElement());
        Assert.Throws<IndexOutOfRangeException>(() => Enumerable.Empty<int>().GetRandomElement());
        Assert.Equal(2, Count(LogLevel.Error, "Couldn't get random element. Source IEnumerable is empty."));
    }

    [Fact]
    public void GetRandomElement_of_a_sequence_that_shrinks_while_walked_is_logged_and_raised()
    {
        var walks = 0;
        IEnumerable<int> Shrinking()
        {
            // The iterator body runs anew on each walk: the first yields 1000 items, later ones
            // none. A helper that counts first and then walks again finds nothing at its chosen
            // index, which is a different error from an empty source.
            var n = walks++ == 0 ? 1000 : 0;
            for (var i = 0; i < n; i++) yield return i;
        }

        Assert.Throws<KeyNotFoundException>(() => Shrinking().GetRandomElement());
        Assert.Equal(1, Count(LogLevel.Error, "Couldn't get random element. Reason = unknown."));
    }

    [Fact]
    public void GetRandomElement_is_uniform_enough_and_follows_the_seed()
    {
        var source = new[] { 0, 1, 2, 3 };
        var counts = new int[4];
        for (var i = 0; i < 4000; i++) counts[source.GetRandomElement()]++;
        // 4000 draws over four values give about 1000 each, with a standard deviation near 27, so
        // a margin of 150 leaves chance failures very unlikely.
        Assert.All(counts, c => Assert.InRange(c, 850, 1150));

        Rng.Reseed(5);
        // ToList makes the ten draws happen now. A lazy query would draw after the next Reseed and
        // compare nothing useful.
        var a = Enumerable.Range(0, 10).Select(_ => source.GetRandomElement()).ToList();
        Rng.Reseed(5);
        var b = Enumerable.Range(0, 10).Select(_ => source.GetRandomElement()).ToList();
        Assert.Equal(a, b);
    }

    /// <summary>
    /// A type counts as its own match, indirect bases count too, and the direction matters, as the
    /// swapped exception pair shows.
    /// </summary>
    [Theory]
    [InlineData(typeof(string), typeof(string), true)]
    [InlineData(typeof(ArgumentNullException), typeof(Exception), true)]
    [InlineData(typeof(Exception), typeof(ArgumentNullException), false)]
    [InlineData(typeof(int), typeof(string), false)]
    public void IsSameOrSubclassOf(Type descendant, Type potentialBase, bool expected) =>
        Assert.Equal(expected, descendant.IsSameOrSubclassOf(potentialBase));

    /// <summary>
    /// Lets a test raise clicks by hand through Clicks. Inside this class the name hides the
    /// engine's Button, which therefore has to be written out in full.
    /// </summary>
    private sealed class Button : IClickable
    {
        public readonly Subject<Unit> Clicks = new();

        public Observable<Unit> Clicked => Clicks;
    }

    [Fact]
    public void The_engine_button_and_the_raised_button_give_their_first_click_only()
    {
        var canvas = UiObjects.CreateCanvas();
        var plain = UiObjects.CreateChild(canvas.Transform, "Plain", new System.Numerics.Vector2(0.5f, 0.5f), default, new System.Numerics.Vector2(200, 200)).With<Engine.UI.Button>();
        var raised = UiObjects.CreateChild(canvas.Transform, "Raised", new System.Numerics.Vector2(0.5f, 0.5f), default, new System.Numerics.Vector2(200, 200)).With<PIButton>();
        var clicks = new List<string>();
        using var a = plain.OnFirstClickAsObservable().Subscribe(_ => clicks.Add("plain"));
        using var b = raised.OnFirstClickAsObservable().Subscribe(_ => clicks.Add("raised"));

        plain.Press();
        raised.Press();
        plain.Press();
        raised.Press();

        Assert.Equal(["plain", "raised"], clicks);
    }

    [Fact]
    public void First_click_stream_delivers_one_click_then_completes()
    {
        var button = new Button();
        var clicks = 0;
        var completed = false;
        // Clicks itself is not completed by the test, so the completion seen here comes from the
        // first-click stream ending after its one item.
        using var _ = button.OnFirstClickAsObservable().Subscribe(_ => clicks++, _ => completed = true);

        button.Clicks.OnNext(Unit.Default);
        button.Clicks.OnNext(Unit.Default);

        Assert.Equal(1, clicks);
        Assert.True(completed);
    }

    [Fact]
    public void RunParallel_logs_a_failure_of_the_task_it_lets_go()
    {
        var source = new TaskCompletionSource();
        source.Task.RunParallel();
        // The task fails after RunParallel has returned, and no frame is run before the check, so
        // the error must be logged as soon as the task faults.
        source.SetException(new InvalidOperationException("boom"));

        Assert.Contains(Errors, m => m.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void DontDestroyOnSceneLoad_keeps_its_object_across_a_scene_load()
    {
        Host.Runtime.Scenes.Register("Next", _ => { });
        var kept = new SceneObject("Kept");
        kept.AddScript<DontDestroyOnSceneLoad>();
        // Serves as the control: without it the test would also pass if the load removed nothing.
        var dropped = new SceneObject("Dropped");

        Scenes.Load("Next");

        Assert.True(kept.IsAlive());
        Assert.False(dropped.IsAlive());
    }

    /// <summary>
    /// The values fit 3t² - 2t³: for 0.25 that is 0.1875 - 0.03125 = 0.15625. Times before 0 and
    /// after 1 take the value of the nearer end.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(-1f, 0f)]
    [InlineData(1.5f, 1f)]
    public void EaseInOut_curve_is_flat_at_its_ends_and_held_outside_them(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 4);

    [Fact]
    public void Linear_curve_is_a_straight_line()
    {
        // Runs from value 2 at time 0 to value 6 at time 2, a slope of 2, so time 0.5 gives 3 and
        // time 1.5 gives 5.
        var line = AnimationCurve.Linear(0f, 2f, 2f, 6f);
        Assert.Equal(3f, line.Evaluate(0.5f), 4);
        Assert.Equal(5f, line.Evaluate(1.5f), 4);
    }
}
