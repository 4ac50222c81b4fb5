using R3;

namespace Kestrow.UI;

/// <summary>
/// The run's adverts as the screens see them: empty (no adverts) until the advert manager sets
/// <see cref="Current"/>, which may happen late (it waits for the advert network). The screens
/// read it when they show and follow it when it changes, so a missing or late advert manager
/// never blocks them.
/// </summary>
public sealed class ScreenAdverts : IEngineService
{
    private readonly ReactiveProperty<IScreenAdverts?> _current = new(null);

    /// <summary>The adverts of the running game, or null while there are none.</summary>
    public ReactiveProperty<IScreenAdverts?> Current => _current;

    /// <summary>The running game's adverts service.</summary>
    public static ScreenAdverts OfCurrentRun => EngineRuntime.Current.GetService<ScreenAdverts>();

    public void Attach(EngineRuntime runtime)
    {
    }

    public void Dispose() => _current.Dispose();
}
