namespace Tollmark.Modules.Input;

// Authored settings. Distances are in pixels of the 1920 × 1080 reference screen; each binding
// scales its own into the working fields (the ones the algorithms read), so the authored values
// survive and a second initialisation does not scale them twice.
public sealed partial class MInput
{
    private float _tapMaxHoldTime = 1f;
    private bool _usePresetAnchorPosition;
    private RectTransform? _presetAnchor;
    private bool _useSmoothAnchorMovement = true;
    private float _horizontalSwipeSensitivity = 0.7f;
    private float _verticalSwipeSensitivity = 0.7f;
    private float _directionalSwipeSensitivity = 0.6f;
    private float _secondHorizontalSwipeSensitivity = 0.55f;
    private float _secondVerticalSwipeSensitivity = 0.55f;
    private float _secondDirectionalSwipeSensitivity = 0.5f;
    private float _swipeResetDistanceXCoef = 0.6f;
    private float _swipeResetDistanceYCoef = 1f;
    private float _pointerPositionTimeAgoTime = 0.5f;

    // Working distances, scaled to this screen at binding.
    private float _sJoystickMinInputDistanceFromAnchor;
    private float _sJoystickMaxInputDistanceFromAnchor;
    private float _dJoystickMinInputDistanceFromAnchor;
    private float _dJoystickMaxInputDistanceFromAnchor;
    private float _anchorPointMaxDistance;
    private float _anchorPointVelocity;
    private float _swipeResetDistance;

    /// <summary>Longest press, in seconds of unscaled time, that still counts as a tap.</summary>
    public float TapMaxHoldTime
    {
        get => _tapMaxHoldTime;
        set => _tapMaxHoldTime = value;
    }

    /// <summary>Static joystick dead zone (reference pixels).</summary>
    public float SJoystickMinInputDistanceFromAnchor { get; set; } = 10f;

    /// <summary>Static joystick full deflection (reference pixels).</summary>
    public float SJoystickMaxInputDistanceFromAnchor { get; set; } = 150f;

    /// <summary>Static joystick anchored at <see cref="PresetAnchor"/> instead of where the finger goes down.</summary>
    public bool UsePresetAnchorPosition
    {
        get => _usePresetAnchorPosition;
        set => _usePresetAnchorPosition = value;
    }

    /// <summary>Read-only view of <see cref="UsePresetAnchorPosition"/>, for the joystick's drawing.</summary>
    public bool StaticJoystickUsePresetAnchorPosition => _usePresetAnchorPosition;

    /// <summary>
    /// The fixed static anchor: its anchored position is used directly as a screen position, so
    /// place it where its anchored position equals its pixel position.
    /// </summary>
    public RectTransform? PresetAnchor
    {
        get => _presetAnchor;
        set => _presetAnchor = value;
    }

    /// <summary>Dynamic joystick dead zone (reference pixels).</summary>
    public float DJoystickMinInputDistanceFromAnchor { get; set; } = 10f;

    /// <summary>Dynamic joystick full deflection (reference pixels).</summary>
    public float DJoystickMaxInputDistanceFromAnchor { get; set; } = 150f;

    /// <summary>How far the finger may get from the dynamic anchor before the anchor follows (reference pixels).</summary>
    public float AnchorPointMaxDistance { get; set; } = 180f;

    /// <summary>The dynamic anchor follows step by step each frame (true) or jumps (false).</summary>
    public bool UseSmoothAnchorMovement
    {
        get => _useSmoothAnchorMovement;
        set => _useSmoothAnchorMovement = value;
    }

    /// <summary>Reference pixels per frame of the smooth anchor step.</summary>
    public float AnchorPointVelocity { get; set; } = 7f;

    /// <summary>First horizontal swipe of a gesture: its length is (1 − this) × the screen width.</summary>
    public float HorizontalSwipeSensitivity
    {
        get => _horizontalSwipeSensitivity;
        set => _horizontalSwipeSensitivity = value;
    }

    /// <summary>First vertical swipe: (1 − this) × the screen width.</summary>
    public float VerticalSwipeSensitivity
    {
        get => _verticalSwipeSensitivity;
        set => _verticalSwipeSensitivity = value;
    }

    /// <summary>First free-direction swipe: (1 − this) × the screen width.</summary>
    public float DirectionalSwipeSensitivity
    {
        get => _directionalSwipeSensitivity;
        set => _directionalSwipeSensitivity = value;
    }

    /// <summary>Later horizontal swipes of the same gesture.</summary>
    public float SecondHorizontalSwipeSensitivity
    {
        get => _secondHorizontalSwipeSensitivity;
        set => _secondHorizontalSwipeSensitivity = value;
    }

    /// <summary>Later vertical swipes; 0 makes them need the full screen height.</summary>
    public float SecondVerticalSwipeSensitivity
    {
        get => _secondVerticalSwipeSensitivity;
        set => _secondVerticalSwipeSensitivity = value;
    }

    /// <summary>Later free-direction swipes.</summary>
    public float SecondDirectionalSwipeSensitivity
    {
        get => _secondDirectionalSwipeSensitivity;
        set => _secondDirectionalSwipeSensitivity = value;
    }

    /// <summary>Weight of x in the free-direction re-arm test.</summary>
    public float SwipeResetDistanceXCoef
    {
        get => _swipeResetDistanceXCoef;
        set => _swipeResetDistanceXCoef = value;
    }

    /// <summary>Weight of y in the free-direction re-arm test.</summary>
    public float SwipeResetDistanceYCoef
    {
        get => _swipeResetDistanceYCoef;
        set => _swipeResetDistanceYCoef = value;
    }

    /// <summary>Movement below which a swipe re-arms (reference pixels).</summary>
    public float SwipeResetDistance { get; set; } = 100f;

    /// <summary>Seconds of game time the axis re-arm test looks back.</summary>
    public float PointerPositionTimeAgoTime
    {
        get => _pointerPositionTimeAgoTime;
        set => _pointerPositionTimeAgoTime = value;
    }

    // The distances in pixels of this screen, as the bindings scaled them.
    internal float ScaledSwipeResetDistance => _swipeResetDistance;

    internal float ScaledSJoystickMaxInputDistanceFromAnchor => _sJoystickMaxInputDistanceFromAnchor;

    internal float ScaledAnchorPointMaxDistance => _anchorPointMaxDistance;

    internal float ScaledAnchorPointVelocity => _anchorPointVelocity;
}
