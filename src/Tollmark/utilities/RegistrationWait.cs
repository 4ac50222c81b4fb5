using R3;

namespace Tollmark.Utilities;

/// <summary>
/// The one "wait for a registration, with a time-out" of the framework: the manager registry
/// and the UI manager both wait for the next item of an exact class to register. The caller
/// checks what is registered already; this watches the stream of new registrations (whose
/// current value counts, so the item that registered last is found at once) for at most
/// <c>timeOut</c> seconds of real time.
/// </summary>
public static class RegistrationWait
{
    /// <summary>
    /// The next item of exactly <paramref name="type"/> in <paramref name="registrations"/>, or
    /// null after <paramref name="timeOut"/> real seconds (then <paramref name="onTimedOut"/>
    /// runs, to log it). Never throws for a time-out.
    /// </summary>
    public static async Task<T?> ForExactType<T>(Observable<T?> registrations, Type type, float timeOut, Action onTimedOut)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(registrations);
        ArgumentNullException.ThrowIfNull(type);
        using var timeout = Frames.CancelAfter(timeOut, TimeClock.Realtime);
        var found = new TaskCompletionSource<T?>();
        var context = SynchronizationContext.Current;
        IDisposable? watch = null;
        // On time-out, stop watching at once but go on only later (next frame on the main
        // loop): every wait that times out in this frame stops before any of them continues,
        // so two items that wait for each other both time out, instead of one of them being
        // handed the other's registration made in the same frame.
        using var cancel = timeout.Token.Register(() =>
        {
            watch?.Dispose();
            if (context != null) context.Post(static s => ((TaskCompletionSource<T?>)s!).TrySetCanceled(), found);
            else found.TrySetCanceled();
        });
        watch = registrations
            .Where(type, static (item, t) => item != null && item.GetType() == t)
            .Take(1)
            .Subscribe(found, static (item, tcs) => tcs.TrySetResult(item));
        try
        {
            return await found.Task;
        }
        catch (OperationCanceledException)
        {
            onTimedOut();
            return null;
        }
        finally
        {
            watch.Dispose();
        }
    }
}
