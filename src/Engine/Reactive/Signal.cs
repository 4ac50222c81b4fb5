using R3;

namespace Engine;

/// <summary>A stateless event stream: <see cref="Fire"/> calls the current subscribers in subscription order.</summary>
public sealed class Signal : Observable<Unit>
{
    private readonly Subject<Unit> _subject = new();

    public void Fire() => _subject.OnNext(Unit.Default);

    // The outer Subscribe assigns the observer's subscription itself, so the subject gets a
    // forwarding observer rather than the same one (which would be assigned twice and throw).
    protected override IDisposable SubscribeCore(Observer<Unit> observer) =>
        _subject.Subscribe(observer.OnNext, observer.OnErrorResume, observer.OnCompleted);
}

/// <summary>A stateless event stream of values: <see cref="Fire"/> calls the current subscribers in subscription order.</summary>
public sealed class Signal<T> : Observable<T>
{
    private readonly Subject<T> _subject = new();

    public void Fire(T value) => _subject.OnNext(value);

    protected override IDisposable SubscribeCore(Observer<T> observer) =>
        _subject.Subscribe(observer.OnNext, observer.OnErrorResume, observer.OnCompleted);
}
