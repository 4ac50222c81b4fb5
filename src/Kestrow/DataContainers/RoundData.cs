// Interim: the full version comes with the application flow work.
using Engine;

namespace Kestrow.DataContainers;

/// <summary>Values of the round in play.</summary>
public static class RoundData
{
    /// <summary>The shooting position the player is walking to.</summary>
    public static readonly ObservableValue<Transform?> CurrentPlayerPathTargetT = new(null);
}
