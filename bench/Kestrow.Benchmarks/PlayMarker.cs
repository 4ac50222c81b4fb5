using System.Diagnostics.Tracing;

namespace Kestrow.Benchmarks;

/// <summary>
/// Marks, for an EventPipe trace (provider Kestrow-Bench), when the measured stretch starts and
/// stops, so that the runtime's allocation samples with their stacks can be read for those frames
/// alone: <c>dotnet-trace collect --providers Microsoft-Windows-DotNETRuntime:0x1:5,Kestrow-Bench -- ...</c>.
/// </summary>
[EventSource(Name = "Kestrow-Bench")]
internal sealed class PlayMarker : EventSource
{
    public static readonly PlayMarker Log = new();
    private bool _measuring;

    /// <summary>Writes a mark when the state changes; nothing while no trace listens.</summary>
    [NonEvent]
    public void Measuring(bool measuring)
    {
        if (measuring == _measuring) return;
        _measuring = measuring;
        if (IsEnabled()) Mark(measuring ? 1 : 0);
    }

    [Event(1)]
    private void Mark(int measuring) => WriteEvent(1, measuring);
}
