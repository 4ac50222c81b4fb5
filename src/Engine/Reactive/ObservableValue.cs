using R3;

namespace Engine.Reactive;

/// <summary>
/// Holds one value. Setting a different value notifies subscribers synchronously, in
/// subscription order; subscribing delivers the current value at once.
/// </summary>
public class ObservableValue<T> : ReactiveProperty<T>
{
    public ObservableValue()
        : base(default!)
    {
    }

    public ObservableValue(T value)
        : base(value)
    {
    }

    public ObservableValue(T value, IEqualityComparer<T>? comparer)
        : base(value, comparer)
    {
    }

    public override string ToString() => Value?.ToString() ?? "null";
}
