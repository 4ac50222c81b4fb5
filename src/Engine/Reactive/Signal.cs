using R3;

namespace Engine;

/// <summary>A stateless event stream: <see cref="Fire"/> calls the current subscribers in subscription order.</summary>
public sealed class Signal : Observable<Unit>
{
    private readonly Subject<Unit> _subject = new();

    public void Fire() => _subject.OnNext(Unit.Default);

    // The subject gets its own observer: handing it ours would assign our observer's
    // subscription twice (R3 sets it from this method's result too).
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
