/*
 * Builds in code the small UI that the window tests render. Config gathers the entity templates
 * and one transition stored under a string key; a template stretches its root, adds the script and
 * hands both to a build function, which creates the graphics and names the panels that accompany a
 * window. The colours are public so that the tests can compare rendered pixels with them.
 * DemoCoverTransition decides when the old window closes and the next one opens while its cover
 * hides the screen.
 */
using System.Numerics;
using Tollmark.Core.UI;
using Tollmark.Utilities;

namespace Kestrow.WindowTests.UIFramework;

/// <summary>A small UI of two windows, their panels, a pop-up and a covering transition, as a game would author it.</summary>
public static class DemoScreens
{
    public static readonly Color MainBackground = Color.FromBytes(30, 60, 140);
    public static readonly Color GameBackground = Color.FromBytes(120, 30, 70);
    public static readonly Color LevelBar = Color.FromBytes(250, 150, 30);
    public static readonly Color HudBar = Color.FromBytes(40, 210, 220);
    public static readonly Color Toast = Color.FromBytes(245, 245, 245);
    public static readonly Color Cover = Color.FromBytes(15, 15, 15);
    /// <summary>
    /// BuildMain does not assign this colour: it is what the tests expect the button's face to
    /// show, so changing it moves the expectation and not the picture.
    /// </summary>
    public static readonly Color ButtonFace = Color.FromBytes(164, 225, 0);

    public static UIConfig Config()
    {
        var config = new UIConfig();
        config.UIEntities.Add(new UIEntityData { Template = Template<DemoMainWindow>(BuildMain), LoadAtStartUp = true });
        config.UIEntities.Add(new UIEntityData { Template = Template<DemoGameWindow>(BuildGame), LoadAtStartUp = true });
        config.UIEntities.Add(new UIEntityData { Template = Template<DemoLevelBar>((_, root) => Bar(root, LevelBar, top: true)), LoadAtStartUp = true });
        // The HUD and the pop-up are not loaded at start-up; they come in as accompanying panels
        // of the game window and the main window.
        config.UIEntities.Add(new UIEntityData { Template = Template<DemoHud>((_, root) => Bar(root, HudBar, top: false)), LoadAtStartUp = false });
        config.UIEntities.Add(new UIEntityData { Template = Template<DemoToast>((_, root) => BuildToast(root)), LoadAtStartUp = false });
        config.Transitions.Add("CrossFade", Template<DemoCoverTransition>((_, root) => Fill(root, "Cover", Cover)));
        return config;
    }

    private static ObjectTemplate Template<T>(Action<T, SceneObject> build) where T : SceneScript, new() =>
        new(typeof(T).Name, root =>
        {
            // The root is stretched and the script attached before build runs, because the build
            // functions anchor children to the root and set properties on the script.
            UiObjects.RequireRect(root).Stretch();
            build(root.AddScript<T>(), root);
        });

    private static Image Fill(SceneObject root, string name, Color color)
    {
        var image = UiObjects.CreateStretched(root.Transform, name).With<Image>();
        image.Color = color;
        return image;
    }

    private static void BuildMain(DemoMainWindow window, SceneObject root)
    {
        Fill(root, "Background", MainBackground);
        var rect = UiObjects.CreateChild(root.Transform, "PlayButton", new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(700, 220));
        var shadow = UiObjects.CreateStretched(rect.Transform, "Shadow").With<RoundedImage>();
        var face = UiObjects.CreateStretched(rect.Transform, "Face").With<RoundedImage>();
        var label = UiObjects.CreateStretched(face.Transform, "Label").With<Text>();
        label.Value = "PLAY";
        label.FontSize = 100;
        // The label covers the whole face, so it is left out of pointer hits to let them reach the
        // button's graphic.
        label.RaycastTarget = false;
        var button = rect.With<PIButton>();
        button.MainPartPI = face;
        button.ShadowPartPI = shadow;
        button.TargetGraphic = face;
        window.Play = button;
        window.AddAccompanyingPanel<DemoLevelBar>();
        window.AddAccompanyingPanel<DemoToast>();
    }

    private static void BuildGame(DemoGameWindow window, SceneObject root)
    {
        Fill(root, "Background", GameBackground);
        window.AddAccompanyingPanel<DemoHud>();
    }

    private static void Bar(SceneObject root, Color color, bool top)
    {
        var rect = UiObjects.CreateStretched(root.Transform, "Bar");
        // The anchors are fractions of the parent's height: 0.88 to 1 on a 1920-unit canvas is the
        // top 230.4 units, and 0 to 0.12 the bottom 230.4.
        rect.AnchorMin = new Vector2(0, top ? 0.88f : 0f);
        rect.AnchorMax = new Vector2(1, top ? 1f : 0.12f);
        rect.With<Image>().Color = color;
    }

    private static void BuildToast(SceneObject root)
    {
        // On a 1080 × 1920 canvas the right-middle anchor is (1080, 960), so the offset leads to
        // (930, 1260), which is pixel (465, 630) at half size.
        var toast = UiObjects.CreateChild(root.Transform, "Toast", new Vector2(1, 0.5f), new Vector2(-150, 300), new Vector2(200, 200)).With<RoundedImage>();
        toast.Color = Toast;
        toast.CornerRadius = 40;
    }
}

public sealed class DemoMainWindow : UIWindow
{
    public PIButton? Play { get; set; }
}

public sealed class DemoGameWindow : UIWindow
{
}

public sealed class DemoLevelBar : UIWindowDependentPanel
{
}

public sealed class DemoHud : UIWindowDependentPanel
{
}

/// <summary>A pop-up shown with the main window that stays on screen across window changes.</summary>
public sealed class DemoToast : UIPopUpPanel
{
}

/// <summary>Covers the screen, closes the old window, awaits the work, opens the new one and uncovers.</summary>
public sealed class DemoCoverTransition : UITransition
{
    protected override void BeforeStart() => CG.Alpha = 0f;

    /// <summary>
    /// The old window closes only at full cover, and the next one opens before the cover fades. If
    /// the work throws, the last two steps are not reached and the exception leaves through the
    /// returned task.
    /// </summary>
    protected override async Task Transition(UIWindow? currentWindow, UIWindow? nextWindow, Func<Task> taskToAwait)
    {
        await CG.TweenAlpha(1f, 0.25f, Ease.Linear).Task;
        CloseCurrentWindow.Fire();
        await taskToAwait();
        OpenNextWindow.Fire();
        await CG.TweenAlpha(0f, 0.25f, Ease.Linear).Task;
    }
}
