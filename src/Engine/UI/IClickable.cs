using R3;

namespace Engine.UI;

/// <summary>
/// Anything the player can click or tap. Every button of the UI (the engine's own and the
/// framework's raised one) exposes its clicks through this, so code that wants "the first
/// click only" or "any of these buttons" works the same for all of them.
/// </summary>
public interface IClickable
{
    /// <summary>One event per completed click, delivered on the main loop.</summary>
    Observable<Unit> Clicked { get; }
}
