using Engine.Core;
using Engine.Reactive;
using Engine.Tween;
using R3;

namespace Engine.UI;

/// <summary>The visual states of a selectable control.</summary>
public enum SelectionState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Selected = 3,
    Disabled = 4,
}

public enum SelectableTransition
{
    None,

    /// <summary>Tints the target graphic with the state's colour (<see cref="Selectable.Colors"/>).</summary>
    ColorTint,
}

/// <summary>State colours of a colour-tint transition, multiplied with the graphic's own colour.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float ColorMultiplier = 1f, float FadeDuration = 0.1f)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// A control with visual states: disabled when not interactable (itself or through a canvas
/// group above it), pressed while a pointer is held on it, selected while it holds the event
/// system's selection (given by code), highlighted while the pointer is over it, normal
/// otherwise. A press also selects the control, but that selection is not shown: on a touch
/// screen there is no focus to see, and a tapped button that stayed tinted would look stuck.
/// Every re-evaluation calls <see cref="DoStateTransition"/>, which subclasses may replace.
/// </summary>
public class Selectable : SceneScript, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private ValueTween<Color>? _tintTween;
    private bool _selectedByPointer;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value && EventSystemOrNull?.CurrentSelected == SceneObject) EventSystemOrNull.SetSelected(null);
            RefreshVisualState(instant: false);
        }
    }

    /// <summary>The graphic the colour tint applies to (the object's own graphic unless set).</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ??= GetScript<Graphic>();
        set => _targetGraphic = value;
    }

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    public bool HasSelection { get; private set; }

    /// <summary>The state as the rules give it now.</summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown) return SelectionState.Pressed;
            if (HasSelection && !_selectedByPointer) return SelectionState.Selected;
            return IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    private EventSystem? EventSystemOrNull => SceneObject.Runtime.TryGetService<EventSystem>();

    /// <summary>Interactable itself and not switched off by a canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetScript<CanvasGroup>();
            if (g == null || !g.IsActiveAndEnabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }

        return true;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        // Down first, so selecting on the way shows pressed rather than a one-call selected state.
        IsPointerDown = true;
        if (IsInteractable())
        {
            var events = SceneObject.Runtime.GetService<EventSystem>();
            // Already selected by code: the press keeps that visible selection.
            if (events.CurrentSelected != SceneObject) _selectedByPointer = true;
            events.SetSelected(SceneObject);
        }

        RefreshVisualState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPointerDown = false;
        RefreshVisualState(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        RefreshVisualState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        RefreshVisualState(instant: false);
    }

    internal void SetSelection(bool selected)
    {
        if (!selected) _selectedByPointer = false;
        if (HasSelection == selected) return;
        HasSelection = selected;
        RefreshVisualState(instant: false);
    }

    /// <summary>Re-evaluates the state and runs the transition for it.</summary>
    public void RefreshVisualState(bool instant)
    {
        if (!IsActiveAndEnabled) return;
        DoStateTransition(CurrentState, instant);
    }

    /// <summary>Shows <paramref name="state"/>: by default a colour tint of the target graphic, faded over <see cref="ColorBlock.FadeDuration"/> of unscaled time.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        var g = TargetGraphic;
        if (Transition != SelectableTransition.ColorTint || g == null) return;
        var colors = Colors;
        var target = colors.For(state) * colors.ColorMultiplier;
        _tintTween?.Dispose();
        _tintTween = null;
        if (instant || colors.FadeDuration <= 0f || g.TintColor == target)
        {
            g.TintColor = target;
            return;
        }

        _tintTween = Tweens.Color(g.TintColor, target, colors.FadeDuration, c => g.TintColor = c, Ease.Linear, TimeClock.Unscaled, owner: this);
    }

    protected override void OnCreated() => UiObjects.RequireRect(SceneObject);

    protected override void OnEnabled() => RefreshVisualState(instant: true);

    protected override void OnDisabled()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        _tintTween?.Dispose();
        if (EventSystemOrNull?.CurrentSelected == SceneObject) EventSystemOrNull.SetSelected(null);
        HasSelection = false;
        _selectedByPointer = false;
        if (Transition == SelectableTransition.ColorTint && TargetGraphic != null) TargetGraphic.TintColor = Colors.Normal * Colors.ColorMultiplier;
    }
}

/// <summary>
/// A selectable that fires <see cref="OnClick"/> when it is clicked: pressed and released on
/// this same button, while it is interactable.
/// </summary>
public class Button : Selectable, IPointerClickHandler, IClickable
{
    private readonly Signal _clicked = new();

    public Observable<Unit> OnClick => _clicked;

    /// <summary>The same stream as <see cref="OnClick"/>, through the common clickable interface.</summary>
    public Observable<Unit> Clicked => _clicked;

    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks the button from code: fires only when it is active and interactable.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        _clicked.Fire();
    }
}
