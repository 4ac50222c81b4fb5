using System.ComponentModel;
using Kestrow.AppManagers;
using Kestrow.DataContainers;
using Tollmark.Core.ManagersCore;

namespace Kestrow.AppCore;

// Interim: the full version comes with the services work (the debug options).

/// <summary>What the debug panel lists until the game's debug options land: the saved level and the round's outcome.</summary>
public sealed class StartUpDevOptions
{
    [Category("Round")]
    public int Level
    {
        get => Managers.Resolve<MData>()?.Level.Value ?? 0;
        set
        {
            if (Managers.Resolve<MData>() is { } data) data.Level.Value = Math.Max(0, value);
        }
    }

    [Category("Round")]
    public void Win() => Events.WinConditionReached.Fire();

    [Category("Round")]
    public void Lose() => Events.LoseConditionReached.Fire();
}
