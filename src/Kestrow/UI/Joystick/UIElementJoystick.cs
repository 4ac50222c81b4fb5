using System.Numerics;
using Tollmark.Utilities;

namespace Kestrow.UI;

/// <summary>
/// The drawn joystick: a base placed at the joystick's anchor and a handle inside it. Anchors
/// arrive as screen pixels (as the input module reports them) and are turned into the base's
/// canvas position here, so the joystick sits under the finger at any window size.
/// </summary>
public sealed class UIElementJoystick : MBWithLog
{
    public SceneObject? JoystickObject { get; set; }

    /// <summary>The base; anchored at the lower-left corner of a rectangle that covers the screen.</summary>
    public RectTransform? WholeJoystickRT { get; set; }

    public RectTransform? JoystickHandleRT { get; set; }

    /// <summary>Its height sets how far the handle travels: a full deflection puts the handle half of it from the centre.</summary>
    public RectTransform? HandleZone { get; set; }

    public bool IsShown => JoystickObject?.ActiveSelf == true;

    public void ShowJoystick(Vector2 screenPosition)
    {
        JoystickObject?.SetActive(true);
        SetPosition(screenPosition);
    }

    public void HideJoystick() => JoystickObject?.SetActive(false);

    public void SetPosition(Vector2 screenPosition)
    {
        if (WholeJoystickRT == null) return;
        var canvas = WholeJoystickRT.Canvas;
        WholeJoystickRT.AnchoredPosition = canvas != null ? canvas.ScreenToCanvas(screenPosition) : screenPosition;
    }

    public void SetHandle(Vector2 normalizedOffset)
    {
        if (JoystickHandleRT == null || HandleZone == null) return;
        var h = HandleZone.Rect.Height;
        JoystickHandleRT.AnchoredPosition = normalizedOffset * h * 0.5f;
    }

    protected override void OnEnabled() => HideJoystick();
}
