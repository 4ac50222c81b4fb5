using System.Numerics;

namespace Kestrow.UI;

/// <summary>The templates of the panels and transitions that are not built next to their class.</summary>
public static class UITemplates
{
    public static ObjectTemplate CrossFade { get; } = new("CrossFade", root =>
    {
        UiObjects.RequireRect(root).Stretch();
        root.AddScript<UITCrossFade>();
        // Invisible, but it takes every touch while the screens change.
        var blocker = UiObjects.CreateStretched(root.Transform, "Blocker").With<Image>();
        blocker.Color = new Color(0f, 0f, 0f, 0f);
    });

    public static ObjectTemplate Iris { get; } = new("Iris", root =>
    {
        UiObjects.RequireRect(root).Stretch();
        var transition = root.AddScript<UITImageWithEmptyCenter>();
        // The sprite's hole is a fifth of its side, so at this size of 2400 the opening is 480
        // units across before any scaling. Anchors and pivot are centred, so scaling keeps the
        // hole in the middle of the screen.
        var scaled = UiObjects.RequireRect(new SceneObject("Hole", root.Transform)).Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(2400f, 2400f));
        var image = scaled.With<Image>();
        image.Sprite = HoleSprite();
        image.Color = Color.FromBytes(16, 18, 30);
        var filled = UiObjects.CreateStretched(root.Transform, "Filled").With<Image>();
        // The same colour as the area around the hole, so the solid cover and the holed image
        // match when one takes over from the other.
        filled.Color = Color.FromBytes(16, 18, 30);
        transition.ScaledRT = scaled;
        transition.FilledO = filled.SceneObject;
    });

    public static ObjectTemplate Wipe { get; } = new("Wipe", root =>
    {
        UiObjects.RequireRect(root).Stretch();
        var transition = root.AddScript<UITTransitionEffect>();
        var effect = UiObjects.CreateStretched(root.Transform, "Effect").With<TransitionEffect>();
        effect.Color = Color.FromBytes(16, 18, 30);
        effect.Mode = TransitionEffectMode.Wipe;
        transition.Effect = effect;
    });

    public static ObjectTemplate Joystick { get; } = new(nameof(UIPJoystick), root =>
    {
        UiObjects.RequireRect(root).Stretch();
        var panel = root.AddScript<UIPJoystick>();
        // Two scripts share the root: the element gets the joystick's parts, and the panel gets
        // only the element.
        var element = root.AddScript<UIElementJoystick>();
        // The base is anchored at the lower-left corner of this full-screen panel: positions are the finger's.
        var whole = UiObjects.RequireRect(new SceneObject("Joystick", root.Transform)).Place(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(300f, 300f));
        var ring = UIIcon.On(UiObjects.CreateStretched(whole.Transform, "Base"), UIIcons.Kind.AimRing, new Color(1f, 1f, 1f, 0.5f));
        ring.RaycastTarget = false;
        var zone = UiObjects.CreateStretched(whole.Transform, "HandleZone");
        // Insets the zone by 40 on each side, leaving 220 of the base's 300 units.
        zone.OffsetMin = new Vector2(40f);
        zone.OffsetMax = new Vector2(-40f);
        var handle = UiObjects.RequireRect(new SceneObject("Handle", whole.Transform)).Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(120f, 120f));
        // The radius of 60 is half the handle's side of 120, which turns the rounded square into a
        // circle.
        UILayout.Rounded(handle, new Color(1f, 1f, 1f, 0.85f), 60f);
        (element.JoystickObject, element.WholeJoystickRT, element.JoystickHandleRT, element.HandleZone) = (whole.SceneObject, whole, handle, zone);
        panel.JoystickElement = element;
    });

    public static ObjectTemplate TutorFinger { get; } = new(nameof(UIPTutorFinger), root =>
    {
        UiObjects.RequireRect(root).Stretch();
        var panel = root.AddScript<UIPTutorFinger>();
        // Anchored at the lower-left corner, like the joystick. The pivot is off centre: a
        // position given to the finger lands 92.4 units from its left edge and 187 from its bottom
        // edge (0.42 and 0.85 of 220).
        var finger = UiObjects.RequireRect(new SceneObject("Finger", root.Transform)).Place(Vector2.Zero, Vector2.Zero, new Vector2(0.42f, 0.85f), Vector2.Zero, new Vector2(220f, 220f));
        panel.FingerRT = finger;
        panel.FingerImage1 = UIIcon.On(finger, UIIcons.Kind.Finger);
        // Starts fully transparent, so the finger stays unseen until something raises its alpha.
        panel.FingerImage1.Color = Color.White.WithAlpha(0f);
    });

    // Drawn once per process (a 512-pixel raster takes a noticeable moment) and shared, as the icons are:
    // the template is built more than once at start-up (its check, then the screens' instance).
    private static readonly Lazy<Sprite> Hole = new(static () =>
        IconRaster.Draw("IrisHole", 512, [new IconLayer(p => Sdf.Subtract(Sdf.Box(p, new Vector2(0.5f), new Vector2(0.6f)), Sdf.Circle(p, new Vector2(0.5f), 0.1f)), Color.White)]));

    /// <summary>A square with a round hole in its middle (a fifth of its side), soft-edged.</summary>
    private static Sprite HoleSprite() => Hole.Value;
}
