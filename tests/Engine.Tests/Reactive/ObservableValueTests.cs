/*
 * Pins down how observable values, signals and disposable bags deliver and clean up. The tests
 * subscribe callbacks that append to a list, push values, and compare the whole list, so order,
 * repeats and omissions all count. No host or frame loop is involved: everything is expected to
 * have happened by the time the call returns.
 */
using R3;

namespace Engine.Tests.Reactive;

public sealed class ObservableValueTests
{
    [Fact]
    public void Subscribing_delivers_the_current_value_at_once_then_only_changes()
    {
        var value = new ObservableValue<int>(3);
        var seen = new List<int>();
        using var sub = value.Subscribe(seen.Add);
        Assert.Equal([3], seen);

        // Each assignment is compared with the current value, not with everything seen: 3 equals 3
        // and is dropped, 4 passes, the second 4 is dropped, and the last 3 passes because the
        // value is then 4.
        value.Value = 3;
        value.Value = 4;
        value.Value = 4;
        value.Value = 3;
        Assert.Equal([3, 4, 3], seen);
    }

    [Fact]
    public void A_given_comparer_decides_what_counts_as_equal()
    {
        var value = new ObservableValue<string>("a", StringComparer.OrdinalIgnoreCase);
        var seen = new List<string>();
        using var sub = value.Subscribe(seen.Add);
        value.Value = "A";
        value.Value = "b";
        Assert.Equal(["a", "b"], seen);
    }

    [Fact]
    public void Subscribers_are_called_synchronously_in_subscription_order()
    {
        var value = new ObservableValue<int>();
        var calls = new List<string>();
        using var a = value.Subscribe(v => calls.Add($"a{v}"));
        var b = value.Subscribe(v => calls.Add($"b{v}"));
        using var c = value.Subscribe(v => calls.Add($"c{v}"));
        // Drops the three entries that subscribing itself produced, so the list holds only what
        // the assignments deliver.
        calls.Clear();

        value.Value = 1;
        Assert.Equal(["a1", "b1", "c1"], calls);
        b.Dispose();
        value.Value = 2;
        Assert.Equal(["a1", "b1", "c1", "a2", "c2"], calls);
    }

    [Fact]
    public void Signals_call_their_current_subscribers_in_order_and_hold_no_value()
    {
        var signal = new Signal<int>();
        var plain = new Signal();
        var calls = new List<string>();
        // Fired with nobody listening. The later Assert.Empty proves that it is not replayed to a
        // new subscriber.
        signal.Fire(0);
        using var a = signal.Subscribe(v => calls.Add($"a{v}"));
        using var b = signal.Subscribe(v => calls.Add($"b{v}"));
        using var p = plain.Subscribe(_ => calls.Add("plain"));
        Assert.Empty(calls);

        signal.Fire(1);
        signal.Fire(1);
        plain.Fire();
        Assert.Equal(["a1", "b1", "a1", "b1", "plain"], calls);
    }

    [Fact]
    public void A_disposable_bag_clears_into_a_usable_bag_and_disposes_late_additions_once_disposed()
    {
        var bag = new DisposableBag();
        var disposed = new List<int>();
        bag.Add(R3.Disposable.Create(() => disposed.Add(1)));
        bag.Add(R3.Disposable.Create(() => disposed.Add(2)));
        Assert.Equal(2, bag.Count);

        bag.Clear();
        Assert.Equal([1, 2], disposed);
        Assert.Equal(0, bag.Count);
        // Clear leaves the bag open, so item 3 waits until Dispose. Item 4 is added after Dispose
        // and must be disposed inside Add itself.
        bag.Add(R3.Disposable.Create(() => disposed.Add(3)));
        bag.Dispose();
        bag.Add(R3.Disposable.Create(() => disposed.Add(4)));
        Assert.Equal([1, 2, 3, 4], disposed);
        Assert.True(bag.IsDisposed);
    }
}
