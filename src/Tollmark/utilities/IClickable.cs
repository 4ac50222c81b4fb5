using R3;

namespace Tollmark.Utilities;

/// <summary>Anything the player can click or tap: a UI button exposes its clicks through this.</summary>
public interface IClickable
{
    /// <summary>One event per completed click, delivered on the main loop.</summary>
    Observable<Unit> Clicked { get; }
}
