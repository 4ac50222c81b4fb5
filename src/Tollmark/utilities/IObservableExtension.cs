using R3;

namespace Tollmark.Utilities;

public static class IObservableExtension
{
    /// <summary>The button's first click only; the stream then completes (for "continue" buttons that must not fire twice).</summary>
    public static Observable<Unit> OnFirstClickAsObservable(this IClickable button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return button.Clicked.Take(1);
    }

    /// <summary>The first event of a click stream; the stream then completes.</summary>
    public static Observable<Unit> OnFirstClickAsObservable(this Observable<Unit> clicks)
    {
        ArgumentNullException.ThrowIfNull(clicks);
        return clicks.Take(1);
    }
}
