using Tollmark.Utilities;

namespace Tollmark.Core.UI;

/// <summary>
/// An animation component of a UI entity, listed in the entity's open or close list. It
/// captures its default state once (<see cref="OnCreation"/>), is put into its start state
/// before its list plays (<see cref="BeforeStart"/>), plays from start to end state
/// (<see cref="Play"/>) and can be put back to the default state
/// (<see cref="ResetDefaultState"/>). Every step does nothing by default.
/// </summary>
public class UIAnimation : MBWithLog
{
    /// <summary>Called once while the owning entity is created; capture the default state here.</summary>
    public virtual Task OnCreation() => Task.CompletedTask;

    /// <summary>Puts the animated property into its start state.</summary>
    public virtual void BeforeStart()
    {
    }

    /// <summary>Puts the animated property back into the state captured by <see cref="OnCreation"/>.</summary>
    public virtual void ResetDefaultState()
    {
    }

    /// <summary>Runs from start to end state; ends with a cancellation when <paramref name="token"/> is cancelled.</summary>
    public virtual Task Play(CancellationToken token) => Task.CompletedTask;
}
