namespace Engine.Reactive;

/// <summary>
/// Subscriptions and other disposables released together. <see cref="Clear"/> disposes the
/// contents and leaves the bag usable; after <see cref="Dispose"/> anything added is disposed at once.
/// </summary>
public sealed class DisposableBag : IDisposable
{
    private List<IDisposable> _items = [];
    private List<IDisposable>? _spare = [];
    private bool _disposed;

    public int Count => _items.Count;

    public bool IsDisposed => _disposed;

    public void Add(IDisposable item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (_disposed)
        {
            item.Dispose();
            return;
        }

        _items.Add(item);
    }

    public void Clear()
    {
        if (_items.Count == 0) return;
        // Disposing may add to or clear this bag: the contents move out first and the bag goes
        // on with the spare list (a new one only for a clear inside a clear), so clearing a
        // reused bag allocates nothing.
        var items = _items;
        _items = _spare ?? [];
        _spare = null;
        List<Exception>? errors = null;
        for (var i = 0; i < items.Count; i++)
        {
            try
            {
                items[i].Dispose();
            }
            catch (Exception e)
            {
                (errors ??= []).Add(e);
            }
        }

        items.Clear();
        _spare ??= items;
        if (errors != null) throw new AggregateException("Disposing the bag's contents failed.", errors);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Clear();
    }
}

public static class DisposableBagExtensions
{
    /// <summary>Adds a subscription to a bag and returns it, for fluent subscription code.</summary>
    public static T AddTo<T>(this T disposable, DisposableBag bag) where T : IDisposable
    {
        bag.Add(disposable);
        return disposable;
    }
}
