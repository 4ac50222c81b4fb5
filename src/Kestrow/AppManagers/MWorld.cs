// Interim: the full version comes with the application flow work.
using Engine;
using Kestrow.Components;
using Tollmark.Core.ManagersCore;

namespace Kestrow.AppManagers;

/// <summary>The level in play and the player spawned for it.</summary>
public sealed class MWorld : Manager<MWorld>
{
    /// <summary>The player character spawned for the level, or empty.</summary>
    public readonly ObservableValue<CPlayer?> Player = new(null);

    /// <summary>True once a level has loaded and until its round starts.</summary>
    public readonly ObservableValue<bool> LevelLoaded = new(false);
}
