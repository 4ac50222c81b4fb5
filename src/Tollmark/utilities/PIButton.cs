using System.Collections;
using System.Numerics;
using R3;

namespace Tollmark.Utilities;

/// <summary>
/// A button with a raised look: a rounded face over a rounded shadow part of the same shape,
/// coloured by whether the button is interactable, that scales down slightly while pressed.
/// The shadow is either its own colour or the face colour darkened (HSV value lowered).
/// </summary>
public class PIButton : Button
{
    private readonly DisposableBag _pressedAnimationsDisposable = new();
    private readonly ObservableValue<SelectionState> _currentSelectionState = new(SelectionState.Normal);
    private Color _buttonColor = Color.FromBytes(164, 225, 0);
    private Color _notInteractableColor = Color.FromBytes(165, 165, 165);
    private float _buttonRoundness = 75f;
    private float _shadowHeight = 18f;
    private int _shadowDarkeningAmount = 20;
    private TypeOfShadow _shadowType = TypeOfShadow.CustomColor;
    private Color _interactableShadowColor = Color.FromBytes(113, 184, 1);
    private Color _notInteractableShadowColor = Color.FromBytes(138, 138, 138);
    private Vector3 _defaultScale = Vector3.One;
    private float _onPressScaleDown = 0.95f;
    private float _pressAnimationDuration = 0.1f;
    private RectTransform? _scaledRT;

    public PIButton() => Transition = SelectableTransition.None;

    public enum TypeOfShadow
    {
        Darkening = 1,
        CustomColor = 2,
    }

    /// <summary>The face.</summary>
    public RoundedImage? MainPartPI { get; set; }

    /// <summary>The shadow part, revealed below the face.</summary>
    public RoundedImage? ShadowPartPI { get; set; }

    public Color ButtonColor
    {
        get => _buttonColor;
        set => SetAndUpdate(ref _buttonColor, value);
    }

    public Color NotInteractableColor
    {
        get => _notInteractableColor;
        set => SetAndUpdate(ref _notInteractableColor, value);
    }

    /// <summary>Percentage points of brightness removed from the face colour for the shadow in <see cref="TypeOfShadow.Darkening"/> mode.</summary>
    public int ShadowDarkeningAmount
    {
        get => _shadowDarkeningAmount;
        set => SetAndUpdate(ref _shadowDarkeningAmount, value);
    }

    /// <summary>How far the face's lower edge sits above the button's, revealing the shadow part.</summary>
    public float ShadowHeight
    {
        get => _shadowHeight;
        set => SetAndUpdate(ref _shadowHeight, value);
    }

    /// <summary>Corner radius of both parts.</summary>
    public float ButtonRoundness
    {
        get => _buttonRoundness;
        set => SetAndUpdate(ref _buttonRoundness, value);
    }

    public TypeOfShadow ShadowType
    {
        get => _shadowType;
        set => SetAndUpdate(ref _shadowType, value);
    }

    public Color InteractableShadowColor
    {
        get => _interactableShadowColor;
        set => SetAndUpdate(ref _interactableShadowColor, value);
    }

    public Color NotInteractableShadowColor
    {
        get => _notInteractableShadowColor;
        set => SetAndUpdate(ref _notInteractableShadowColor, value);
    }

    /// <summary>Scale factor while pressed.</summary>
    public float OnPressScaleDown
    {
        get => _onPressScaleDown;
        set => _onPressScaleDown = value;
    }

    /// <summary>Seconds of game time of the press and release scaling.</summary>
    public float PressAnimationDuration
    {
        get => _pressAnimationDuration;
        set => _pressAnimationDuration = value;
    }

    /// <summary>The latest visual state.</summary>
    public ReadOnlyReactiveProperty<SelectionState> CurrentSelectionState => _currentSelectionState;

    /// <summary>The scale the button rests at (its scale when it was created).</summary>
    public Vector3 DefaultScale => _defaultScale;

    /// <summary>Applies the roundness, the shadow height and the colours to the two parts.</summary>
    public void UpdateView()
    {
        UpdateRoundness();
        UpdateShadowHeight();
        UpdateColors();
    }

    /// <summary>Replaces the colour tint: remembers the state, scales down while pressed (and back after), recolours.</summary>
    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        _currentSelectionState.Value = state;
        if (state == SelectionState.Pressed)
        {
            _pressedAnimationsDisposable.Clear();
            StartScale(_defaultScale * _onPressScaleDown);
            _currentSelectionState
                .Where(static s => s != SelectionState.Pressed)
                .Take(1)
                .Subscribe(this, static (_, button) =>
                {
                    button._pressedAnimationsDisposable.Clear();
                    button.StartScale(button._defaultScale);
                })
                .AddTo(_pressedAnimationsDisposable);
        }

        UpdateColors();
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        _scaledRT = UiObjects.RequireRect(SceneObject);
        _defaultScale = Transform.LocalScale;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        UpdateView();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        _pressedAnimationsDisposable.Clear();
        Transform.LocalScale = _defaultScale;
    }

    private void SetAndUpdate<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        UpdateView();
    }

    private void UpdateColors()
    {
        var interactable = IsInteractable();
        var face = interactable ? _buttonColor : _notInteractableColor;
        var shadow = _shadowType switch
        {
            TypeOfShadow.CustomColor => interactable ? _interactableShadowColor : _notInteractableShadowColor,
            TypeOfShadow.Darkening => Darken(face, _shadowDarkeningAmount),
            _ => throw new ArgumentOutOfRangeException(nameof(ShadowType), _shadowType, "Unknown shadow type."),
        };
        if (MainPartPI != null) MainPartPI.Color = face;
        if (ShadowPartPI != null) ShadowPartPI.Color = shadow;
    }

    /// <summary>The colour with its HSV value lowered by <paramref name="amount"/> percentage points (not below 0), opaque.</summary>
    internal static Color Darken(Color color, int amount)
    {
        Color.RgbToHsv(color, out var h, out var s, out var v);
        return Color.HsvToRgb(h, s, MathF.Max(0f, v - amount / 100f), 1f);
    }

    private void UpdateRoundness()
    {
        if (MainPartPI != null) MainPartPI.CornerRadius = _buttonRoundness;
        if (ShadowPartPI != null) ShadowPartPI.CornerRadius = _buttonRoundness;
    }

    private void UpdateShadowHeight()
    {
        if (MainPartPI == null) return;
        var rect = MainPartPI.RectTransform;
        rect.OffsetMin = new Vector2(rect.OffsetMin.X, _shadowHeight);
    }

    private void StartScale(Vector3 target)
    {
        if (!IsActiveAndEnabled) return;
        _pressedAnimationsDisposable.Add(StartRoutine(ScaleCor(target, _pressAnimationDuration)));
    }

    /// <summary>Linear from the current scale to <paramref name="targetScale"/> on game time; the frame past the end sets exactly the target.</summary>
    private IEnumerator ScaleCor(Vector3 targetScale, float duration)
    {
        var rect = _scaledRT ??= UiObjects.RequireRect(SceneObject);
        var from = rect.Transform.LocalScale;
        var start = Time.TimeSinceStart;
        while (Time.TimeSinceStart - start <= duration)
        {
            var t = duration > 0f ? Math.Clamp((Time.TimeSinceStart - start) / duration, 0f, 1f) : 1f;
            rect.Transform.LocalScale = Vector3.Lerp(from, targetScale, t);
            yield return null;
        }

        // Without this write a frame rate that does not land on the end would leave the button
        // resting a little off its target (at 24 fps a release stops at 99 % of its size).
        rect.Transform.LocalScale = targetScale;
    }
}
