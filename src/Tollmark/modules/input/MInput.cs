using System.Numerics;
using R3;
using Tollmark.Core.ManagersCore;

namespace Tollmark.Modules.Input;

/// <summary>
/// The touch-input manager. It turns the pointer events of one full-screen, invisible UI image
/// into taps (split by screen half), holds, axis and free-direction swipes, a static and a
/// dynamic virtual joystick, the pointer's movement per drag event and the raw pointer events.
/// Positions are screen pixels from the bottom-left corner. Distance settings are authored for
/// a 1920 × 1080 reference screen and scaled at binding by the ratio of the screen's pixel area
/// to the reference area. Only the pointer that pressed first is followed until it is released;
/// further fingers on the image are ignored meanwhile.
/// </summary>
public sealed partial class MInput : Manager<MInput>
{
    /// <summary>The pixel area of the reference screen, 1920 × 1080.</summary>
    public const float ReferenceScreenArea = 2073600f;

    private const int NoPointer = -1;

    public readonly Signal OnTap = new();
    public readonly Signal OnLeftTap = new();
    public readonly Signal OnRightTap = new();
    public readonly Signal<Vector2> OnTapWithPosition = new();
    public readonly Signal<Vector2> OnSwipe = new();
    public readonly Signal OnSwipeUp = new();
    public readonly Signal OnSwipeDown = new();
    public readonly Signal OnSwipeLeft = new();
    public readonly Signal OnSwipeRight = new();
    public readonly Signal OnHoldStarted = new();
    public readonly Signal<float> OnHoldReleased = new();
    public readonly ObservableValue<bool> IsPressed = new(false);
    public readonly ObservableValue<Vector2> CurrentPointerMovement = new(Vector2.Zero);
    public readonly ObservableValue<bool> StaticJoystickInputActive = new(false);
    public readonly ObservableValue<Vector2> StaticJoystickInputStartPoint = new(Vector2.Zero);
    public readonly ObservableValue<Vector2> CurrentStaticJoystickInput = new(Vector2.Zero);
    public readonly ObservableValue<bool> DynamicJoystickInputActive = new(false);
    public readonly ObservableValue<Vector2> DynamicJoystickInputStartPoint = new(Vector2.Zero);
    public readonly ObservableValue<Vector2> CurrentDynamicJoystickInput = new(Vector2.Zero);
    public readonly Signal<Vector2> OnPointerDown = new();
    public readonly Signal<Vector2> OnPointerUp = new();
    public readonly Signal<Vector2> OnDragBegin = new();
    public readonly Signal<Vector2> OnDrag = new();
    public readonly Signal<Vector2> OnDragEnd = new();
    public readonly Signal<Vector2> DragMovement = new();

    private Image? _inputImage;
    private EventTrigger? _trigger;
    private int _activePointer = NoPointer;
    private PointerEventData? _activePointerData;

    public enum SwipeDirection
    {
        None = 0,
        Right = 1,
        Left = 2,
        Up = 3,
        Down = 4,
    }

    /// <summary>The full-screen raycast target whose pointer events are the only input (authored).</summary>
    public Image? InputImage
    {
        get => _inputImage;
        set => _inputImage = value;
    }

    /// <summary>Area ratio of the screen to the 1920 × 1080 reference: the factor applied to distance settings.</summary>
    public static float ScreenFactor => (Screen.Width * Screen.Height) / ReferenceScreenArea;

    protected override Task ManagerInitialization()
    {
        if (!_inputImage.IsAlive())
        {
            LogError("The input image is not assigned!");
            AbortRegistration();
            return Task.CompletedTask;
        }

        _trigger = _inputImage.SceneObject.GetScript<EventTrigger>() ?? _inputImage.SceneObject.AddScript<EventTrigger>();
        _activePointer = NoPointer;
        _activePointerData = null;
        // Enabled again while the finger is still on the image: follow it, so its release is seen.
        var held = EventSystem.Current.GetPointer(0);
        if (held is { IsPressed: true } && held.PointerPress == _inputImage.SceneObject) TakePointer(held);
        // First in, so every binding below sees the pointer it follows.
        Event(EventTriggerType.PointerDown).Subscribe(this, static (e, m) => m.TakePointer(e)).AddTo(LifetimeDisposables);
        BindSwipeInput();
        BindHoldInput();
        BindTapInput();
        BindJoystickInput();
        BindPointerMovementInput();
        BindDragDirectionalInput();
        BindInputEvents();
        // Last out: the pointer is let go after every binding has seen its release.
        Event(EventTriggerType.PointerUp).Subscribe(this, static (e, m) => m.ReleasePointer(e, onEndDrag: false)).AddTo(LifetimeDisposables);
        Event(EventTriggerType.EndDrag).Subscribe(this, static (e, m) => m.ReleasePointer(e, onEndDrag: true)).AddTo(LifetimeDisposables);
        return Task.CompletedTask;
    }

    protected override void OnManagerDisable()
    {
        _watchingStillness = false;
        _movementDropPending = false;
        _positionsTimeAgo.Clear();
        _activePointer = NoPointer;
        _activePointerData = null;
    }

    /// <summary>A distance setting of the reference screen in pixels of this screen.</summary>
    private static float Scaled(float distance) => distance / ReferenceScreenArea * (Screen.Width * Screen.Height);

    /// <summary>A maximum distance that scales to exactly 0 would divide by zero: it becomes 1.</summary>
    private static float ScaledMax(float distance)
    {
        var d = Scaled(distance);
        return d == 0f ? 1f : d;
    }

    /// <summary>One event of the image, for every pointer.</summary>
    private Observable<PointerEventData> Event(EventTriggerType type) => _trigger!.Observe(type);

    /// <summary>One event of the image, for the pointer followed only.</summary>
    private Observable<PointerEventData> Followed(EventTriggerType type) =>
        Event(type).Where(this, static (e, m) => e.PointerId == m._activePointer);

    /// <summary>The positions of one event of the pointer followed.</summary>
    private Observable<Vector2> Positions(EventTriggerType type) => Followed(type).Select(static e => e.Position);

    private void TakePointer(PointerEventData e)
    {
        if (_activePointer != NoPointer) return;
        _activePointer = e.PointerId;
        _activePointerData = e;
    }

    private void ReleasePointer(PointerEventData e, bool onEndDrag)
    {
        if (e.PointerId != _activePointer) return;
        // A dragging pointer still sends its end drag after the up.
        if (!onEndDrag && e.Dragging) return;
        _activePointer = NoPointer;
        _activePointerData = null;
    }

    /// <summary>The followed pointer's movement during the last frame, as the event system reports it.</summary>
    private Vector2 PressedPointerDelta => _activePointerData is { IsPressed: true } p ? p.Delta : Vector2.Zero;

    /// <summary>Unit vector times clamp((D − min) / (max − min), 0, 1); zero inside the dead zone.</summary>
    private static Vector2 Deflection(Vector2 anchor, Vector2 pointer, float min, float max)
    {
        var offset = pointer - anchor;
        var d = offset.Length();
        if (d < min || d == 0f) return Vector2.Zero;
        var amount = max > min ? Math.Clamp((d - min) / (max - min), 0f, 1f) : 1f;
        return offset / d * amount;
    }
}
