using R3;

namespace Engine.Reactive;

/// <summary>A stateless event stream: <see cref="Fire"/> calls the current subscribers in subscription order.</summary>
public sealed class Signal : Observable<Unit>
{
    private readonly Subject<Unit> _subject = new();

    public void Fire() => _subject.OnNext(Unit.Default);

    protected override IDisposable SubscribeCore(Observer<Unit> observer) => _subject.Subscribe(observer.Wrap());
}

/// <summary>A stateless event stream of values: <see cref="Fire"/> calls the current subscribers in subscription order.</summary>
public sealed class Signal<T> : Observable<T>
{
    private readonly Subject<T> _subject = new();
    private int _subscribers;

    /// <summary>True while someone listens: a sender may skip building a value nobody receives.</summary>
    public bool HasSubscribers => _subscribers > 0;

    public void Fire(T value) => _subject.OnNext(value);

    protected override IDisposable SubscribeCore(Observer<T> observer)
    {
        _subscribers++;
        return new Subscription(this, _subject.Subscribe(observer.Wrap()));
    }

    private sealed class Subscription(Signal<T> owner, IDisposable inner) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            owner._subscribers--;
            inner.Dispose();
        }
    }
}
