using Engine.UI;

namespace Engine.Input;

/// <summary>
/// A click for an overlay that holds all input (an advert, the dev panel), read from its
/// capture's pointer events: a press and a release on the same target, where the owner says
/// what target a point is. The canvases' <see cref="EventSystem"/> does the same for UI that
/// does not hold the input; this is its rule for the two owners that do.
/// </summary>
internal sealed class CaptureClick
{
    /// <summary>No target under the pointer.</summary>
    public const int None = int.MinValue;

    private int _pressed = None;

    /// <summary>Marks a press that the owner took before it held the input (the press that opened it).</summary>
    public void Press(int target) => _pressed = target;

    /// <summary>Forgets the press (the overlay closed).</summary>
    public void Reset() => _pressed = None;

    /// <summary>Feeds one pointer event and the target under it; the target clicked, or <see cref="None"/>.</summary>
    public int Feed(PointerEventType type, int target)
    {
        switch (type)
        {
            case PointerEventType.Down:
                _pressed = target;
                return None;
            case PointerEventType.Up:
                var clicked = target == _pressed ? target : None;
                _pressed = None;
                return clicked;
            default:
                return None;
        }
    }
}
