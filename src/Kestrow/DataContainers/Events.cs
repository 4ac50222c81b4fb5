using Engine;

namespace Kestrow.DataContainers;

// Interim: the full version comes with the application flow work.
public static class Events
{
    public static readonly Signal RoundStarted = new();
    public static readonly Signal<bool> RoundFinished = new();
    public static readonly Signal WinConditionReached = new();
    public static readonly Signal LoseConditionReached = new();
}
