using Tollmark.Modules.Input;

namespace Kestrow.UI;

/// <summary>
/// The touch surface of the game: a root canvas under every screen holding the input module and
/// its full-screen invisible image. Screens draw above it, so a press on a button (the settings
/// gear, a round-end button) never reaches the game, and every other press does. It also links
/// the advert manager to the screens (<see cref="UIAdvertsLink"/>).
/// </summary>
public static class UIInputSurface
{
    public const int SortOrder = -100;

    public static MInput Create()
    {
        var canvas = UiObjects.CreateCanvas("InputCanvas", matchWidthOrHeight: 0f, sortOrder: SortOrder);
        var image = UiObjects.CreateStretched(canvas.Transform, "InputImage").With<Image>();
        image.Color = new Color(0f, 0f, 0f, 0f);
        var input = canvas.SceneObject.AddScript<MInput>();
        input.InputImage = image;
        canvas.SceneObject.AddScript<UIAdvertsLink>();
        return input;
    }
}
